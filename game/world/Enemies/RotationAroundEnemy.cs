using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>Turns about its own vertical axis at a constant speed (the set's pivot sits at the platform's centre).</summary>
public sealed class RotationAroundEnemy : Enemy
{
    Tween _turn;

    public override void Rotation()
    {
        // A second call (the end of the rise) replaces the running turn instead of stacking on it.
        _turn.Kill();
        _turn = default;
        if (!FullTurn(speed, out var sign, out _)) return;
        _turn = TurnForeverAt(Transform, new Vector3(0f, 360f * sign, 0f), MathF.Abs(speed));
    }

    public override void StopRotation() { _turn.Kill(); _turn = default; }
    public bool IsTurning => _turn.IsActive;
    protected override void OnDestroy() => StopRotation();
}
