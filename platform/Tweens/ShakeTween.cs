using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// A shake: a zig-zag of random offsets around the value at the start, ending back at it.
/// Each loop draws new offsets. Offsets are pooled arrays, so running shakes allocate nothing.
/// </summary>
internal sealed class ShakeTween : TweenCore
{
    static readonly Stack<ShakeTween> Pool = new();
    /// <summary>Shakes this quick (zig-zags a second) keep still while motion is reduced.</summary>
    const int StillFromVibrato = 4;

    internal static void Reserve(int spare) { while (Pool.Count < spare) Pool.Push(new ShakeTween()); }

    Accessor<Vector3> _access;
    Transform? _rotationOf; // rotation shakes turn the local rotation by Euler offsets
    bool _rotationLocal;
    Quaternion _startRotation;
    Vector3 _start;
    Vector3 _strength;
    int _vibrato;
    float _randomness;
    bool _snapping, _fadeOut;
    // room for 31 zig-zags (vibrato × seconds): the counters' and menu's shakes fit without growing
    Vector3[] _points = new Vector3[32];
    int _segments;

    static ShakeTween Rent(object? target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Pool.Count > 0 ? Pool.Pop() : new ShakeTween();
        t.ResetCommon(target, duration, Tweens.DefaultEase);
        t._access = default;
        t._rotationOf = null;
        t._strength = strength;
        t._vibrato = Math.Max(1, vibrato);
        t._randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 90f, 0f, 180f);
        t._snapping = snapping;
        t._fadeOut = fadeOut;
        return t;
    }

    public static Tween Create(object? target, Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Rent(target, duration, strength, vibrato, randomness, snapping, fadeOut);
        t._access = new Accessor<Vector3> { Target = target, Get = get, Set = set };
        return Tweens.Register(t);
    }

    public static Tween Create(object target, Func<object, Vector3> get, Action<object, Vector3> set, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Rent(target, duration, strength, vibrato, randomness, snapping, fadeOut);
        t._access = new Accessor<Vector3> { Target = target, TargetGet = get, TargetSet = set };
        return Tweens.Register(t);
    }

    /// <summary>Rotation shake of a transform: strength is in degrees per Euler axis.</summary>
    public static Tween CreateRotation(Transform target, bool local, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Rent(target, duration, strength, vibrato, randomness, snapping, fadeOut);
        t._rotationOf = target;
        t._rotationLocal = local;
        return Tweens.Register(t);
    }

    protected override void Begin()
    {
        if (_rotationOf != null) _startRotation = _rotationLocal ? _rotationOf.LocalRotation : _rotationOf.Rotation;
        else if (!_access.IsEmpty) _start = _access.Read();
        Generate();
    }

    protected override void OnNewLoop(int loop) { if (LoopType != LoopType.Yoyo) Generate(); }

    /// <summary>Draws the offsets: point 0 and the last point are zero; in between each offset turns
    /// away from the previous one by roughly half a turn, give or take the randomness.</summary>
    void Generate()
    {
        _segments = Math.Max(2, (int)MathF.Round(_vibrato * Duration));
        if (_points.Length < _segments + 1) _points = new Vector3[Math.Max(_segments + 1, _points.Length * 2)];
        _points[0] = Vector3.Zero;
        var dir = Rand.OnUnitSphere;
        // With reduced motion a quick shake holds still for its time (slow sways go on).
        bool still = Motion.Reduced && _vibrato >= StillFromVibrato;
        for (int i = 1; i < _segments; i++)
        {
            if (i > 1) dir = Turn(-dir, _randomness);
            float fade = _fadeOut ? 1f - (float)i / _segments : 1f;
            _points[i] = still ? Vector3.Zero : dir * _strength * fade;
        }
        _points[_segments] = Vector3.Zero;
    }

    /// <summary>Turns a unit direction by a random angle up to maxDegrees about a random perpendicular axis.</summary>
    static Vector3 Turn(Vector3 dir, float maxDegrees)
    {
        if (maxDegrees <= 0f) return dir;
        var axis = Vector3.Cross(dir, Rand.OnUnitSphere);
        if (axis.LengthSquared() < 1e-8f) return dir;
        axis = Vector3.Normalize(axis);
        float angle = Rand.Range(-maxDegrees, maxDegrees) * MathX.Deg2Rad;
        var d = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, angle));
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : dir;
    }

    protected override void Render(float p, int loop)
    {
        float e = Math.Clamp(EaseValue(p), 0f, 1f);
        float f = e * _segments;
        int i = Math.Min((int)f, _segments - 1);
        var off = Vector3.Lerp(_points[i], _points[i + 1], f - i);
        if (_snapping) off = new Vector3(MathF.Round(off.X), MathF.Round(off.Y), MathF.Round(off.Z));
        if (e >= 1f) off = Vector3.Zero;
        if (_rotationOf != null)
        {
            var r = off == Vector3.Zero ? _startRotation : Quaternion.Concatenate(_startRotation, MathX.FromEuler(off));
            if (_rotationLocal) _rotationOf.LocalRotation = r; else _rotationOf.Rotation = r;
        }
        else if (!_access.IsEmpty)
        {
            _access.Write(off == Vector3.Zero ? _start : _start + off);
        }
    }

    protected override void ReturnToPool()
    {
        _access = default;
        _rotationOf = null;
        Pool.Push(this);
    }
}
