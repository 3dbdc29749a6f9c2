using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Handle to a running tween (a value tween, shake, path or sequence). Handles are cheap values;
/// once the tween has ended, every call on an old handle is a harmless no-op (the pooled tween
/// behind it may already serve someone else). <c>default(Tween)</c> is the empty handle.
/// A routine can <c>yield return</c> a tween to wait for its end.
/// </summary>
public readonly struct Tween : IWait, IEquatable<Tween>
{
    readonly TweenCore? _core;
    readonly int _version;

    internal Tween(TweenCore core) { _core = core; _version = core.Version; }

    internal TweenCore? Core => _core != null && _core.Version == _version ? _core : null;
    TweenCore? Live => Core is { Active: true } c ? c : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live != null;
    public bool IsPlaying => Live is { Paused: false };
    public bool IsComplete => Core is { Completed: true };
    /// <summary>Length of one loop in seconds (known for speed-based tweens once started).</summary>
    public float Duration => Core?.Duration ?? 0f;
    public object? Target => Core?.Target;
    /// <summary>Number of loops completed so far.</summary>
    public int CompletedLoops => Core is { } c ? c.LoopIndex + (c.Completed ? 1 : 0) : 0;
    bool IWait.KeepWaiting => IsActive;

    public Tween SetEase(Ease ease) { if (Live is { } c) { c.Ease = ease; c.Curve = null; } return this; }
    /// <summary>A custom ease: maps progress 0..1 to eased progress (0 → 0, 1 → 1 expected).</summary>
    public Tween SetEase(Func<float, float>? curve) { if (Live is { } c) c.Curve = curve; return this; }
    public Tween SetDelay(float seconds) { if (Live is { } c) c.Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0; return this; }
    /// <summary>Loops: a count, or −1 for endless. The delay is only waited before the first loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            if (c.Parent != null && loops < 0) { Log.Warning("Tween: endless loops inside a sequence play once."); loops = 1; }
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }
    /// <summary>The end value is an offset from the value at the start ("by" instead of "to").</summary>
    public Tween SetRelative(bool relative = true) { if (Live is { } c) c.Relative = relative; return this; }
    /// <summary>Runs on real time, ignoring the time scale.</summary>
    public Tween SetRealTime(bool realTime = true) { if (Live is { } c) c.RealTime = realTime; return this; }
    /// <summary>The duration argument is a speed (units or degrees per second) instead of seconds.</summary>
    public Tween SetSpeedBased(bool speedBased = true) { if (Live is { } c) c.SpeedBased = speedBased; return this; }
    /// <summary>The object that <see cref="Tweens.KillAll(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object? target) { if (Live is { } c) c.Target = target; return this; }
    public Tween OnComplete(Action? action) { if (Live is { } c) c.CompleteAction = action; return this; }
    public Tween OnUpdate(Action? action) { if (Live is { } c) c.UpdateAction = action; return this; }
    /// <summary>Runs each time a new loop begins.</summary>
    public Tween OnLoop(Action? action) { if (Live is { } c) c.LoopAction = action; return this; }
    /// <summary>Runs once when the tween ends for any reason other than a destroyed target.</summary>
    public Tween OnKill(Action? action) { if (Live is { } c) c.KillAction = action; return this; }

    /// <summary>Turns a path tween's object along the curve, looking this share of the path ahead
    /// (0..1); localForward is the object's own axis that should point along the path.</summary>
    public Tween SetLookAhead(float lookAhead, Vector3? localForward = null)
    {
        if (Live is PathTween p) p.SetLookAhead(lookAhead, localForward ?? Vector3.UnitZ);
        else if (Live != null) Log.Warning("Tween: look-ahead only applies to path tweens.");
        return this;
    }

    public Tween Pause() { if (Live is { } c) c.Paused = true; return this; }
    public Tween Play() { if (Live is { } c) c.Paused = false; return this; }

    /// <summary>Ends the tween. With complete, it first jumps to its end values and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        Live?.Kill(complete);
    }

    /// <summary>Jumps to the end and completes (same as Kill(complete: true)).</summary>
    public void Complete() => Kill(true);

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- the generic core: any value through a getter and a setter ----

    public static Tween To(Func<float> get, Action<float> set, float end, float duration) => To(null, get, set, end, duration);
    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => To(null, get, set, end, duration);
    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => To(null, get, set, end, duration);
    public static Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) => To(null, get, set, end, duration);
    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration) => To(null, get, set, end, duration);

    /// <summary>Tweens a float from its current value (read at the start) to end. target is optional:
    /// it lets KillAll find the tween, and a destroyed Transform/SceneObject/Component target ends it quietly.</summary>
    public static Tween To(object? target, Func<float> get, Action<float> set, float end, float duration) =>
        ValueTween<float, FloatMath>.Create(target, get, set, end, duration);
    public static Tween To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        ValueTween<Vector2, Vector2Math>.Create(target, get, set, end, duration);
    public static Tween To(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        ValueTween<Vector3, Vector3Math>.Create(target, get, set, end, duration);
    /// <summary>Quaternions take the shortest way (spherical interpolation).</summary>
    public static Tween To(object? target, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        ValueTween<Quaternion, QuaternionMath>.Create(target, get, set, end, duration);
    public static Tween To(object? target, Func<Color> get, Action<Color> set, Color end, float duration) =>
        ValueTween<Color, ColorMath>.Create(target, get, set, end, duration);

    /// <summary>
    /// Allocation-free form for shortcuts: the accessors receive the target (pass static lambdas,
    /// e.g. <c>static o => ((Picture)o).Alpha</c>), so nothing is captured per tween.
    /// </summary>
    public static Tween To(object target, Func<object, float> get, Action<object, float> set, float end, float duration) =>
        ValueTween<float, FloatMath>.Create(target, get, set, end, duration);
    public static Tween To(object target, Func<object, Vector2> get, Action<object, Vector2> set, Vector2 end, float duration) =>
        ValueTween<Vector2, Vector2Math>.Create(target, get, set, end, duration);
    public static Tween To(object target, Func<object, Vector3> get, Action<object, Vector3> set, Vector3 end, float duration) =>
        ValueTween<Vector3, Vector3Math>.Create(target, get, set, end, duration);
    public static Tween To(object target, Func<object, Quaternion> get, Action<object, Quaternion> set, Quaternion end, float duration) =>
        ValueTween<Quaternion, QuaternionMath>.Create(target, get, set, end, duration);
    public static Tween To(object target, Func<object, Color> get, Action<object, Color> set, Color end, float duration) =>
        ValueTween<Color, ColorMath>.Create(target, get, set, end, duration);

    /// <summary>
    /// Shakes a Vector3 value around its value at the start and returns to it at the end.
    /// strength is the largest offset per axis, vibrato the shakes per second, randomness (0..180°)
    /// how far each shake turns away from simply reversing the last one, snapping rounds offsets to
    /// whole units, fadeOut lets the offsets die down towards the end.
    /// </summary>
    public static Tween Shake(object? target, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeTween.Create(target, get, set, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween Shake(object target, Func<object, Vector3> get, Action<object, Vector3> set, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeTween.Create(target, get, set, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>A tween that only waits (useful to run callbacks after a time).</summary>
    public static Tween Wait(float seconds, Action? then = null) =>
        ValueTween<float, FloatMath>.CreateIdle(seconds).OnComplete(then);
}
