using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>A flyer looping over: turns about its own sideways axis at a constant speed.</summary>
public sealed class RotationAroundFlyingEnemy : Enemy
{
    Tween _turn;

    public override void Rotation()
    {
        _turn.Kill();
        _turn = default;
        // A negative speed loops the other way round at the same rate.
        if (!FullTurn(speed, out var sign, out _)) return;
        _turn = TurnForeverAt(Transform, new Vector3(360f * sign, 0f, 0f), MathF.Abs(speed));
    }

    public override void StopRotation() { _turn.Kill(); _turn = default; }
    public bool IsTurning => _turn.IsActive;
    protected override void OnDestroy() => StopRotation();
}
