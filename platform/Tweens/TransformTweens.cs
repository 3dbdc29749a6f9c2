using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Tween shortcuts on transforms. Every tween here has the transform as its target, so
/// <c>transform.KillTweens()</c> / <see cref="Tweens.KillAll(object, bool)"/> find them, and a
/// destroyed object ends them quietly. Accessors are static lambdas: creating one captures nothing.
/// </summary>
public static class TransformTweens
{
    static readonly Func<object, Vector3> GetPosition = static o => ((Transform)o).Position;
    static readonly Action<object, Vector3> SetPosition = static (o, v) => ((Transform)o).Position = v;
    static readonly Func<object, Vector3> GetLocalPosition = static o => ((Transform)o).LocalPosition;
    static readonly Action<object, Vector3> SetLocalPosition = static (o, v) => ((Transform)o).LocalPosition = v;
    static readonly Func<object, Vector3> GetLocalScale = static o => ((Transform)o).LocalScale;
    static readonly Action<object, Vector3> SetLocalScale = static (o, v) => ((Transform)o).LocalScale = v;
    static readonly Func<object, Quaternion> GetRotation = static o => ((Transform)o).Rotation;
    static readonly Action<object, Quaternion> SetRotation = static (o, v) => ((Transform)o).Rotation = v;
    static readonly Func<object, Quaternion> GetLocalRotation = static o => ((Transform)o).LocalRotation;
    static readonly Action<object, Quaternion> SetLocalRotation = static (o, v) => ((Transform)o).LocalRotation = v;
    static readonly Func<object, Vector3> GetEuler = static o => ((Transform)o).EulerAngles;
    static readonly Action<object, Vector3> SetEuler = static (o, v) => ((Transform)o).EulerAngles = v;
    static readonly Func<object, Vector3> GetLocalEuler = static o => ((Transform)o).LocalEulerAngles;
    static readonly Action<object, Vector3> SetLocalEuler = static (o, v) => ((Transform)o).LocalEulerAngles = v;
    static readonly Func<object, float> GetY = static o => ((Transform)o).Position.Y;
    static readonly Action<object, float> SetY = static (o, v) => { var t = (Transform)o; var p = t.Position; p.Y = v; t.Position = p; };
    static readonly Func<object, float> GetLocalY = static o => ((Transform)o).LocalPosition.Y;
    static readonly Action<object, float> SetLocalY = static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; };
    static readonly Func<object, float> GetX = static o => ((Transform)o).Position.X;
    static readonly Action<object, float> SetX = static (o, v) => { var t = (Transform)o; var p = t.Position; p.X = v; t.Position = p; };
    static readonly Func<object, float> GetZ = static o => ((Transform)o).Position.Z;
    static readonly Action<object, float> SetZ = static (o, v) => { var t = (Transform)o; var p = t.Position; p.Z = v; t.Position = p; };

    /// <summary>World position.</summary>
    public static Tween TweenPosition(this Transform t, Vector3 end, float duration) => Tween.To(t, GetPosition, SetPosition, end, duration);
    public static Tween TweenLocalPosition(this Transform t, Vector3 end, float duration) => Tween.To(t, GetLocalPosition, SetLocalPosition, end, duration);
    /// <summary>World height only.</summary>
    public static Tween TweenMoveY(this Transform t, float endY, float duration) => Tween.To(t, GetY, SetY, endY, duration);
    public static Tween TweenMoveX(this Transform t, float endX, float duration) => Tween.To(t, GetX, SetX, endX, duration);
    public static Tween TweenMoveZ(this Transform t, float endZ, float duration) => Tween.To(t, GetZ, SetZ, endZ, duration);
    /// <summary>Local height only.</summary>
    public static Tween TweenLocalMoveY(this Transform t, float endY, float duration) => Tween.To(t, GetLocalY, SetLocalY, endY, duration);

    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tween.To(t, GetLocalScale, SetLocalScale, end, duration);
    public static Tween TweenScale(this Transform t, float end, float duration) => Tween.To(t, GetLocalScale, SetLocalScale, new Vector3(end), duration);

    /// <summary>World rotation to Euler degrees. Fast takes the shortest way; FastBeyond360 turns the
    /// angles themselves, so a target of current + (0, 360, 0) makes a full turn.</summary>
    public static Tween TweenRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Tween.To(t, GetEuler, SetEuler, endEuler, duration)
            : Rotation(t, GetRotation, SetRotation, endEuler, duration);

    public static Tween TweenLocalRotation(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.FastBeyond360
            ? Tween.To(t, GetLocalEuler, SetLocalEuler, endEuler, duration)
            : Rotation(t, GetLocalRotation, SetLocalRotation, endEuler, duration);

    public static Tween TweenRotation(this Transform t, Quaternion end, float duration) => Tween.To(t, GetRotation, SetRotation, end, duration);
    public static Tween TweenLocalRotation(this Transform t, Quaternion end, float duration) => Tween.To(t, GetLocalRotation, SetLocalRotation, end, duration);

    // Euler "to" in fast mode goes to the quaternion of those angles; "by" (SetRelative) turns by them.
    static Tween Rotation(Transform t, Func<object, Quaternion> get, Action<object, Quaternion> set, Vector3 endEuler, float duration) =>
        Tween.To(t, get, set, MathX.FromEuler(endEuler), duration);

    /// <summary>Shakes the local position (strength in units per axis); ends where it started.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(t, GetLocalPosition, SetLocalPosition, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween ShakePosition(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) => ShakePosition(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation (strength in degrees per Euler axis).</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        ShakeTween.CreateRotation(t, true, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        Tween.Shake(t, GetLocalScale, SetLocalScale, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, float strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) => ShakeScale(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Moves along a curve through world points at constant speed over duration. See
    /// <see cref="PathType"/> for which points a cubic Bézier path passes through. resolution is
    /// the number of samples per curve piece. With fromCurrent the object's position at the start
    /// becomes the first point (for a cubic Bézier path an anchor, so points[0] and points[1] are then
    /// its control points); otherwise the path starts at points[0] (a jump if the object is elsewhere).
    /// </summary>
    public static Tween TweenPath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.CatmullRom,
        int resolution = 10, PathMode mode = PathMode.Full3D, bool fromCurrent = false) =>
        PathTween.Create(t, false, points, duration, type, resolution, mode, fromCurrent);

    /// <summary>As TweenPath, in the parent's space.</summary>
    public static Tween TweenLocalPath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.CatmullRom,
        int resolution = 10, PathMode mode = PathMode.Full3D, bool fromCurrent = false) =>
        PathTween.Create(t, true, points, duration, type, resolution, mode, fromCurrent);

    /// <summary>Ends the transform's tweens; with complete they jump to their ends and run completion callbacks.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.KillAll(t, complete);
}
