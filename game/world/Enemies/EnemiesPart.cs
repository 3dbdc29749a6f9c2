using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>A group of enemies that rise out of the sea and sink back together.</summary>
public sealed class EnemiesPart : Component
{
    /// <summary>World height of a risen part: just under the water line, so the bodies sit in it.</summary>
    public const float RisenHeight = -0.27f;
    public const float SunkHeight = -15f;

    internal Enemy?[] _enemies = Array.Empty<Enemy?>();
    Tween _move;
    // made once: a rise or a sink makes no delegate
    Action? _onRisen, _onSunk;

    public bool IsRisen { get; private set; }

    public void MoveUP(bool quickMoveUp)
    {
        SceneObject.SetActive(true);
        RotateAll();
        _move.Kill();
        IsRisen = false;
        _onRisen ??= OnRisen;
        _move = Transform.TweenMoveY(RisenHeight, quickMoveUp ? 0.2f : 0.5f).OnComplete(_onRisen);
    }

    public void Disappear()
    {
        _move.Kill();
        IsRisen = false;
        _onSunk ??= OnSunk;
        _move = Transform.TweenMoveY(SunkHeight, 1f).OnComplete(_onSunk);
    }

    void OnRisen()
    {
        IsRisen = true;
        RotateAll();
    }

    void OnSunk()
    {
        for (int i = 0; i < _enemies.Length; i++)
        {
            var e = _enemies[i];
            if (!e.Alive()) continue;
            e!.DisableCollider();
            e.StopRotation();
        }
        if (IsAlive) SceneObject.SetActive(false);
    }

    void RotateAll()
    {
        for (int i = 0; i < _enemies.Length; i++)
            if (_enemies[i].Alive()) _enemies[i]!.Rotation();
    }

    /// <summary>The frame this part's set came back from the pool.</summary>
    internal long _reusedFrame = -1;

    /// <summary>Makes what a rise and a sink need, while the set is built.</summary>
    internal void Prepare()
    {
        _onRisen ??= OnRisen;
        _onSunk ??= OnSunk;
    }

    internal void ResetForReuse()
    {
        _move.Kill();
        _move = default;
        IsRisen = false;
    }

    protected override void FixedUpdate()
    {
        // A new set has not started in the frame it is placed, so its first physics step is the
        // next frame's: a set from the pool waits as long.
        if (_reusedFrame == Time.FrameCount) return;
        for (int i = 0; i < _enemies.Length; i++)
        {
            var e = _enemies[i];
            if (e != null && !e.IsDestroyed) e.PhysicsStepPart();
        }
    }

    protected override void OnDestroy() => _move.Kill();
}
