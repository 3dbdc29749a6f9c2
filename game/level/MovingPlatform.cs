using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>
/// Turns its object endlessly about the vertical axis, one full turn per <see cref="speed"/>
/// seconds, and reports contacts with its trigger volume. Contacts do not affect the level.
/// </summary>
public sealed class MovingPlatform : Component
{
    internal Transform? _positionMove;
    public float speed = 4f;

    public static event Action? FindPengiuns;

    protected override void Start()
    {
        if (!(speed > 0f) || !float.IsFinite(speed))
        {
            Log.Error($"MovingPlatform: '{Name}' needs a positive turn time, has {speed}; it stands still.");
            return;
        }
        Transform.TweenLocalRotation(Transform.LocalEulerAngles + new Vector3(0f, 360f, 0f), speed, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    protected override void OnTriggerEnter(Collider other) => FindPengiuns?.Invoke();

    protected override void OnDestroy() => Tweens.KillAll(Transform);
}
