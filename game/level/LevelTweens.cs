using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>
/// The level's motions on the engine's tween facility, in one place so that the eases, loops
/// and kill rules the level relies on read the same everywhere. An ease left out is the
/// facility's default.
/// </summary>
internal static class LevelTweens
{
    static Tween Eased(Tween t, Ease? ease) => ease.HasValue ? t.SetEase(ease.Value) : t;

    /// <summary>Stops every tween of the target; completing ones jump to their end.</summary>
    public static void Kill(object target, bool complete = false) => Tweens.KillAll(target, complete);

    public static bool IsTweening(object target) => Tweens.IsTweening(target);

    /// <summary>A custom motion: <paramref name="apply"/> gets 0 → 1 over the duration.</summary>
    public static Tween Start(object target, float duration, Ease ease, Action<float> apply, Action? onComplete = null)
    {
        float k = 0f;
        return Tween.To(target, () => k, v => { k = v; apply(v); }, 1f, duration).SetEase(ease).OnComplete(onComplete);
    }

    public static Tween ScaleTo(Transform t, Vector3 to, float duration, Ease? ease = null, Action? done = null) =>
        Eased(t.TweenScale(to, duration), ease).OnComplete(done);

    public static Tween MoveTo(Transform t, Vector3 worldTo, float duration, Ease? ease = null, Action? done = null) =>
        Eased(t.TweenPosition(worldTo, duration), ease).OnComplete(done);

    public static Tween LocalMoveY(Transform t, float toY, float duration, Ease ease, Action? done = null) =>
        t.TweenLocalMoveY(toY, duration).SetEase(ease).OnComplete(done);

    /// <summary>Turns the local rotation to the Euler angles the shortest way.</summary>
    public static Tween RotateTo(Transform t, Vector3 euler, float duration, Ease? ease = null) =>
        Eased(t.TweenLocalRotation(euler, duration), ease);

    /// <summary>A full turn by the angles (beyond 360°), linear, restarting without end.</summary>
    public static Tween SpinForever(Transform t, Vector3 byAngles, float duration) =>
        t.TweenLocalRotation(t.LocalEulerAngles + byAngles, duration, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);

    public static Tween ColorTo(object owner, Func<Color> get, Action<Color> set, Color to, float duration, Action? done = null) =>
        Tween.To(owner, get, set, to, duration).SetEase(Ease.Linear).OnComplete(done);

    public static Tween FloatTo(object owner, float from, float to, float duration, Action<float> set, Ease ease = Ease.Linear, Action? done = null)
    {
        float v = from;
        return Tween.To(owner, () => v, x => { v = x; set(x); }, to, duration).SetEase(ease).OnComplete(done);
    }

    public static Tween ShakeScale(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        t.ShakeScale(duration, strength, vibrato, randomness, false, fadeOut);

    /// <summary>An endless position shake: no snapping, no fade-out, restarting when done.</summary>
    public static Tween ShakePositionForever(Transform t, float duration, Vector3 strength, int vibrato, float randomness) =>
        t.ShakePosition(duration, strength, vibrato, randomness, false, false).SetLoops(-1, LoopType.Restart);

    /// <summary>An endless rotation shake without fade-out, restarting when done.</summary>
    public static Tween ShakeRotationForever(Transform t, float duration, Vector3 strengthDegrees, int vibrato, float randomness) =>
        t.ShakeRotation(duration, strengthDegrees, vibrato, randomness, false, false).SetLoops(-1, LoopType.Restart);

    /// <summary>
    /// A point about k (0..1) of the way along a cubic Bézier chain in the facility's convention,
    /// each piece taking an equal share (close to, not exactly, the tween's constant speed).
    /// </summary>
    public static Vector3 EvaluateBezierPath(IReadOnlyList<Vector3> p, float k)
    {
        if (p.Count == 0) return Vector3.Zero;
        if (p.Count == 1) return p[0];
        k = Math.Clamp(k, 0f, 1f);
        int pieces = (p.Count - 1 + 2) / 3;
        float s = k * pieces;
        int i = Math.Min((int)s, pieces - 1);
        float u = s - i, v = 1 - u;
        int b = i * 3;
        int left = p.Count - 1 - b;
        if (left >= 3) return v * v * v * p[b] + 3 * v * v * u * p[b + 1] + 3 * v * u * u * p[b + 2] + u * u * u * p[b + 3];
        if (left == 2) return v * v * p[b] + 2 * v * u * p[b + 1] + u * u * p[b + 2];
        return Vector3.Lerp(p[b], p[b + 1], u);
    }

    /// <summary>Moves along the points as a cubic Bézier path in full 3D, resolution 10, linear.</summary>
    public static Tween PathBezier(Transform t, IReadOnlyList<Vector3> points, float duration, Action? done = null) =>
        t.TweenPath(points, duration, PathType.CubicBezier, 10, PathMode.Full3D).SetEase(Ease.Linear).OnComplete(done);
}
