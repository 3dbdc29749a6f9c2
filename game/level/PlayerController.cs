using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Level;

/// <summary>Places the cannon on each stage and knows the penguin skin in use.</summary>
public sealed class PlayerController : Component
{
    internal Template[] _allPenguins = Array.Empty<Template>();
    internal Template? _penguin;
    internal Vector3 _startPosition;
    internal Quaternion _angleRotation = Quaternion.Identity;
    public float offsetPossitionZOfCenter = -1.2f;
    /// <summary>Height of the penguin above the platform's body origin.</summary>
    public float penguinHeight = 0.9f;
    /// <summary>The cannon's look; it rides to each stage's start position.</summary>
    internal SceneObject? _cannon;

    /// <summary>The active skin changed.</summary>
    public event Action? ChangedPenguin;

    bool _subscribed;

    public Template? GetPenguin() => _penguin;
    public Vector3 GetStartPosition() => _startPosition;
    public Quaternion GetAngle() => _angleRotation;

    public void Initialize(Vector3 startPosition, Quaternion rotationNextPlatfrom)
    {
        _penguin = ActiveSkin();
        _startPosition = startPosition + Vector3.Transform(new Vector3(0f, penguinHeight, offsetPossitionZOfCenter), rotationNextPlatfrom);
        _angleRotation = Quaternion.Concatenate(rotationNextPlatfrom, MathX.FromEuler(0f, 180f, 0f));
        MoveCannon();
        if (!_subscribed)
        {
            _subscribed = true;
            SelectSkinController.ChangedSkin += OnChangedSkin;
        }
    }

    void MoveCannon()
    {
        if (!_cannon.Alive()) return;
        var t = _cannon!.Transform;
        Tweens.KillAll(t);
        if (Vector3.DistanceSquared(t.Position, _startPosition) < 0.01f || !_cannonPlaced)
        {
            _cannonPlaced = true;
            t.SetPositionAndRotation(_startPosition, _angleRotation);
            return;
        }
        // a short hop onto the conquered platform
        _hopFrom = t.Position;
        _hopFromRot = t.Rotation;
        _hopTo = _startPosition;
        _hopToRot = _angleRotation;
        _hopOn = t;
        _hopK = 0f;
        _hopGet ??= () => _hopK;
        _hopSet ??= Hop;
        Tween.To(t, _hopGet, _hopSet, 1f, 0.45f).SetEase(Ease.InOutQuart);
    }

    // the hop's state and tween accessors, kept so that a hop makes no closure
    Vector3 _hopFrom, _hopTo;
    Quaternion _hopFromRot, _hopToRot;
    Transform? _hopOn;
    float _hopK;
    Func<float>? _hopGet;
    Action<float>? _hopSet;

    void Hop(float k)
    {
        _hopK = k;
        var t = _hopOn!;
        var p = Vector3.Lerp(_hopFrom, _hopTo, k);
        p.Y += MathF.Sin(k * MathF.PI) * 1.6f;
        t.Position = p;
        t.Rotation = Quaternion.Slerp(_hopFromRot, _hopToRot, k);
    }

    bool _cannonPlaced;

    /// <summary>Puts the cannon on its start position at once (a level is being built).</summary>
    public void SnapCannon()
    {
        if (!_cannon.Alive()) return;
        var t = _cannon!.Transform;
        Tweens.KillAll(t);
        t.SetPositionAndRotation(_startPosition, _angleRotation);
        _cannonPlaced = true;
    }

    public void OnChangedSkin()
    {
        _penguin = ActiveSkin();
        ChangedPenguin?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SelectSkinController.ChangedSkin -= OnChangedSkin;
        _subscribed = false;
    }

    /// <summary>The stored skin, range-checked: a bad index falls back to skin 0 with a log line.</summary>
    Template? ActiveSkin()
    {
        if (_allPenguins.Length == 0)
        {
            Log.Error("PlayerController: no penguin skins set up.");
            return null;
        }
        int id = Stored.Get(GlobalConstants.ActiveSkinId, 0);
        if (id < 0 || id >= _allPenguins.Length)
        {
            Log.Warning($"PlayerController: stored skin {id} is outside 0..{_allPenguins.Length - 1}; using skin 0.");
            id = 0;
        }
        return _allPenguins[id];
    }
}
