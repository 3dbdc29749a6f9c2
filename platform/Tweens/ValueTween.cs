/*
 * Moves one value from a start to an end by reading and writing it through delegates, with the
 * arithmetic for each value type supplied by a struct type argument. A Create call rents a tween
 * from the pool, fills its accessor and registers it with Tweens. The base class then calls Begin
 * once, when the delay has passed, and Render with the progress of each step. Nothing is read from
 * the object before Begin, so relative and speed-based settings must be made by then. When the
 * tween has ended, Recycle hands it back through ReturnToPool.
 */
using System.Numerics;

namespace Floeshot.Platform;

/// <summary>Arithmetic a value tween needs; static so the generic tween specialises without virtual calls.</summary>
internal interface ITweenMath<T>
{
    /// <summary>
    /// t is eased progress, which a custom curve may push outside 0..1. The component-wise versions
    /// then extrapolate: floats 2 to 6 at t = 1.5 give 8.
    /// </summary>
    static abstract T Lerp(T a, T b, float t);
    /// <summary>a moved by offset d.</summary>
    static abstract T Add(T a, T d);
    /// <summary>The offset that moves start to end: Add(start, Diff(end, start)) == end.</summary>
    static abstract T Diff(T end, T start);
    /// <summary>The offset d applied k times.</summary>
    static abstract T Repeat(T d, int k);
    /// <summary>
    /// Its unit fixes the unit of speed in speed-based tweens, so quaternions answer in degrees.
    /// </summary>
    static abstract float Distance(T a, T b);
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Add(float a, float d) => a + d;
    public static float Diff(float end, float start) => end - start;
    public static float Repeat(float d, int k) => d * k;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Add(Vector2 a, Vector2 d) => a + d;
    public static Vector2 Diff(Vector2 end, Vector2 start) => end - start;
    public static Vector2 Repeat(Vector2 d, int k) => d * k;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Add(Vector3 a, Vector3 d) => a + d;
    public static Vector3 Diff(Vector3 end, Vector3 start) => end - start;
    public static Vector3 Repeat(Vector3 d, int k) => d * k;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static Color Add(Color a, Color d) => new(a.R + d.R, a.G + d.G, a.B + d.B, a.A + d.A);
    public static Color Diff(Color end, Color start) => new(end.R - start.R, end.G - start.G, end.B - start.B, end.A - start.A);
    public static Color Repeat(Color d, int k) => new(d.R * k, d.G * k, d.B * k, d.A * k);
    /// <summary>
    /// Alpha counts like the other channels: a change of 1 in all four is a distance of 2.
    /// </summary>
    public static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B) + (a.A - b.A) * (a.A - b.A));
}

/// <summary>Rotations compose: an offset d turns a by d (applied after a).</summary>
internal struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    public static Quaternion Add(Quaternion a, Quaternion d) => Quaternion.Normalize(Quaternion.Concatenate(a, d));
    /// <summary>
    /// Undoes start, then applies end. From 30° to 90° about one axis this leaves a turn of 60°.
    /// </summary>
    public static Quaternion Diff(Quaternion end, Quaternion start) => Quaternion.Normalize(Quaternion.Concatenate(Quaternion.Inverse(start), end));
    public static Quaternion Repeat(Quaternion d, int k)
    {
        var r = Quaternion.Identity;
        // Render calls this on every incremental step, so the cap bounds the work; past 4096 loops
        // the offset stops growing.
        int n = Math.Min(Math.Abs(k), 4096);
        for (int i = 0; i < n; i++) r = Quaternion.Concatenate(r, d);
        return k < 0 ? Quaternion.Inverse(r) : r;
    }
    public static float Distance(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value. Rounding can lift the dot
        // product just above 1, where Acos would return NaN.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Acos yields half the angle between the rotations: for 90° apart it gives 45°, doubled
        // here.
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }
}

/// <summary>Reads and writes the tweened value: either closures, or target-taking static accessors.</summary>
internal struct Accessor<T>
{
    /// <summary>
    /// Separate from the core's Target: Tween.SetTarget changes what KillAll finds, not the object
    /// written to.
    /// </summary>
    public object? Target;
    public Func<T>? Get;
    public Action<T>? Set;
    public Func<object, T>? TargetGet;
    public Action<object, T>? TargetSet;

    public readonly T Read() => Get != null ? Get() : TargetGet != null ? TargetGet(Target!) : default!;
    public readonly void Write(T value)
    {
        if (Set != null) Set(value);
        else TargetSet?.Invoke(Target!, value);
    }
    /// <summary>
    /// Setters alone decide; without one the tween neither reads nor writes.
    /// </summary>
    public readonly bool IsEmpty => Set == null && TargetSet == null;
}

/// <summary>A tween of one value from its start (read when the tween starts) to an end or by an offset.</summary>
internal sealed class ValueTween<T, TMath> : TweenCore where TMath : struct, ITweenMath<T>
{
    /// <summary>
    /// Static in a generic class, so each pair of type arguments has its own pool.
    /// </summary>
    static readonly Stack<ValueTween<T, TMath>> Pool = new();

    internal static void Reserve(int spare) { while (Pool.Count < spare) Pool.Push(new ValueTween<T, TMath>()); }
    internal static int Spare => Pool.Count;

    Accessor<T> _access;
    /// <summary>
    /// The caller's end value, or an offset if Relative; Begin resolves it into _end.
    /// </summary>
    T _endArg = default!;
    T _start = default!, _end = default!, _delta = default!;
    /// <summary>
    /// The raw duration argument, kept because Begin overwrites Duration when it is really a speed.
    /// </summary>
    float _speed;

    static ValueTween<T, TMath> Rent(object? target, float duration)
    {
        var t = Pool.Count > 0 ? Pool.Pop() : new ValueTween<T, TMath>();
        t.ResetCommon(target, duration, Tweens.DefaultEase);
        t._speed = duration;
        t._access = default;
        return t;
    }

    public static Tween Create(object? target, Func<T> get, Action<T> set, T end, float duration)
    {
        var t = Rent(target, duration);
        t._access = new Accessor<T> { Target = target, Get = get, Set = set };
        t._endArg = end;
        return Tweens.Register(t);
    }

    public static Tween Create(object target, Func<object, T> get, Action<object, T> set, T end, float duration)
    {
        var t = Rent(target, duration);
        t._access = new Accessor<T> { Target = target, TargetGet = get, TargetSet = set };
        t._endArg = end;
        return Tweens.Register(t);
    }

    /// <summary>A tween with nothing to move: an interval.</summary>
    public static Tween CreateIdle(float duration)
    {
        // The accessor stays empty, so only the base class's timing, loops and callbacks run.
        var t = Rent(null, duration);
        t.Ease = Ease.Linear;
        return Tweens.Register(t);
    }

    protected override void Begin()
    {
        if (_access.IsEmpty) return;
        _start = _access.Read();
        _end = Relative ? TMath.Add(_start, _endArg) : _endArg;
        _delta = TMath.Diff(_end, _start);
        if (SpeedBased)
        {
            float dist = TMath.Distance(_start, _end);
            // Goto reads Duration only after Begin, so this counts from the first step. From 2 to
            // 10 at speed 4 takes 2 seconds; an unusable speed gives zero length, which completes
            // at once.
            Duration = _speed > 0f && float.IsFinite(_speed) ? dist / _speed : 0f;
        }
    }

    protected override void Render(float p, int loop)
    {
        if (_access.IsEmpty) return;
        float e = EaseValue(p);
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // Computed from _start each time, so loops skipped in a long frame cause no error. For
            // 0 to 5, loop 2 runs from 10 to 15 and writes 12.5 at e = 0.5.
            var from = TMath.Add(_start, TMath.Repeat(_delta, loop));
            _access.Write(TMath.Lerp(from, TMath.Add(from, _delta), e));
        }
        else
        {
            // the exact end value at e == 1, whatever rounding the lerp would add
            _access.Write(e == 1f ? _end : e == 0f ? _start : TMath.Lerp(_start, _end, e));
        }
    }

    protected override void ReturnToPool()
    {
        // Drops the delegates and target so that a pooled spare does not keep them alive.
        _access = default;
        _endArg = default!; _start = default!; _end = default!; _delta = default!;
        Pool.Push(this);
    }
}
