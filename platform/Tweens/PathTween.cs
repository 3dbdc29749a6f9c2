/*
 * Carries a transform along a curve through or near a list of points, evenly by distance unless an
 * ease reshapes the progress. Create takes a pooled core, copies the points and registers it.
 * Begin may put the current position in front, then samples the curve into a table of positions
 * with their running lengths. Render turns eased progress into a distance, looks the position up
 * in that table through At and, when look-ahead is set, lets Orient turn the transform too. Later
 * changes to the caller's list have no effect.
 */
using System.Numerics;

namespace Floeshot.Platform;

/// <summary>Moves a transform along a curve at constant speed (arc length sampled per segment).</summary>
internal sealed class PathTween : TweenCore
{
    static readonly Stack<PathTween> Pool = new();

    /// <summary>
    /// Tops the pool up to this many spare cores, so repeating the call with the same number adds
    /// nothing.
    /// </summary>
    internal static void Reserve(int spare) { while (Pool.Count < spare) Pool.Push(new PathTween()); }

    Transform? _transform;
    bool _local;
    PathType _type;
    PathMode _mode;
    int _resolution;
    bool _fromCurrent;
    /// <summary>
    /// Holds Create's duration argument unchanged; Begin reads it as units per second when
    /// SpeedBased is set, so a length of 12 at 4 lasts 3 seconds.
    /// </summary>
    float _speed;
    /// <summary>
    /// Fraction of the whole length to look ahead; a negative value means the rotation is left
    /// alone.
    /// </summary>
    float _lookAhead = -1f;
    Vector3 _localForward = Vector3.UnitZ;
    Vector3[] _points = new Vector3[16];
    int _pointCount;
    Vector3[] _samples = new Vector3[64];
    /// <summary>
    /// Entry i is the distance from sample 0 to sample i, so the values never fall and At can
    /// search them by halving.
    /// </summary>
    float[] _lengths = new float[64];
    int _sampleCount;

    /// <summary>Total curve length once started.</summary>
    internal float Length => _sampleCount > 0 ? _lengths[_sampleCount - 1] : 0f;

    public static Tween Create(Transform target, bool local, IReadOnlyList<Vector3> points, float duration, PathType type,
        int resolution, PathMode mode, bool fromCurrent)
    {
        var t = Pool.Count > 0 ? Pool.Pop() : new PathTween();
        t.ResetCommon(target, duration, Tweens.DefaultEase);
        t._transform = target;
        t._local = local;
        t._type = type;
        t._mode = mode;
        t._resolution = Math.Clamp(resolution, 1, 1000);
        t._fromCurrent = fromCurrent;
        t._speed = duration;
        t._lookAhead = -1f;
        t._localForward = Vector3.UnitZ;
        int n = points?.Count ?? 0;
        // The extra slot is for the current position that Begin may insert. Old contents need no
        // copying, as the loop below refills the array.
        if (t._points.Length < n + 1) t._points = new Vector3[Math.Max(n + 1, t._points.Length * 2)];
        t._pointCount = 0;
        for (int i = 0; i < n; i++) t._points[t._pointCount++] = points![i];
        if (n == 0) Log.Warning("Tween: path without points; the object stays where it is.");
        return Tweens.Register(t);
    }

    internal void SetLookAhead(float lookAhead, Vector3 localForward)
    {
        _lookAhead = Math.Clamp(float.IsFinite(lookAhead) ? lookAhead : 0.01f, 0.0001f, 1f);
        _localForward = localForward.LengthSquared() > 1e-8f ? Vector3.Normalize(localForward) : Vector3.UnitZ;
    }

    Vector3 Current => _local ? _transform!.LocalPosition : _transform!.Position;

    protected override void Begin()
    {
        if (_transform == null) return;
        if (_fromCurrent || _pointCount == 0)
        {
            var cur = Current;
            // A start within 0.00001 units of the first point is not inserted: the duplicate would
            // add a zero-length piece and, for a Bezier path, shift which points are anchors.
            if (_pointCount == 0 || Vector3.DistanceSquared(cur, _points[0]) > 1e-10f)
            {
                Array.Copy(_points, 0, _points, 1, _pointCount);
                _points[0] = cur;
                _pointCount++;
            }
        }
        BuildSamples();
        // Must follow BuildSamples, which gives Length its value.
        if (SpeedBased) Duration = _speed > 0f && float.IsFinite(_speed) ? Length / _speed : 0f;
    }

    void BuildSamples()
    {
        int segments = SegmentCount();
        // Each segment is sampled from u = 0 up to but not including 1, because the next one
        // begins at the shared point; the extra sample is the end. Three segments at resolution 10
        // need 31.
        int needed = segments * _resolution + 1;
        if (_samples.Length < needed)
        {
            // doubled, so a pooled core that meets paths of slightly different lengths grows once
            int room = Math.Max(needed, _samples.Length * 2);
            _samples = new Vector3[room]; _lengths = new float[room];
        }
        _sampleCount = 0;
        for (int s = 0; s < segments; s++)
            for (int k = 0; k < _resolution; k++)
                AddSample(Evaluate(s, (float)k / _resolution));
        // Added exactly, without evaluating the curve. A single point has no segments, so this
        // becomes the only sample and Length is 0.
        AddSample(_points[_pointCount - 1]);
    }

    void AddSample(Vector3 p)
    {
        _lengths[_sampleCount] = _sampleCount == 0 ? 0f : _lengths[_sampleCount - 1] + Vector3.Distance(_samples[_sampleCount - 1], p);
        _samples[_sampleCount++] = p;
    }

    int SegmentCount()
    {
        if (_pointCount < 2) return 0;
        if (_type == PathType.CatmullRom) return _pointCount - 1;
        // Whole-number division rounds up: 4 points give 1 segment, while 5, 6 and 7 give 2.
        return (_pointCount - 1 + 2) / 3; // a leftover of one or two points makes one shorter piece
    }

    /// <summary>The point at u in [0, 1] of segment s.</summary>
    Vector3 Evaluate(int s, float u)
    {
        var P = _points;
        int n = _pointCount;
        if (_type == PathType.CatmullRom)
        {
            var p1 = P[s]; var p2 = P[s + 1];
            var p0 = s > 0 ? P[s - 1] : 2f * p1 - p2; // mirrored ends keep the first and last pieces straight-ish
            var p3 = s + 2 < n ? P[s + 2] : 2f * p2 - p1;
            float u2 = u * u, u3 = u2 * u;
            return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
        }
        int a = s * 3;
        // Points remaining after this segment's anchor choose the curve's degree. With 6 points,
        // segment 1 starts at index 3 and has 2 left, so it is quadratic; with 5 points it has 1
        // left and is a straight line.
        int left = n - 1 - a;
        float v = 1f - u;
        if (left >= 3)
            return v * v * v * P[a] + 3f * v * v * u * P[a + 1] + 3f * v * u * u * P[a + 2] + u * u * u * P[a + 3];
        if (left == 2)
            return v * v * P[a] + 2f * v * u * P[a + 1] + u * u * P[a + 2];
        return Vector3.Lerp(P[a], P[a + 1], u);
    }

    /// <summary>The point at distance d along the curve.</summary>
    internal Vector3 At(float d)
    {
        if (_sampleCount == 0) return _transform != null ? Current : Vector3.Zero;
        if (d <= 0f) return _samples[0];
        float total = Length;
        if (d >= total) return _samples[_sampleCount - 1];
        int lo = 0, hi = _sampleCount - 1;
        // Keeps _lengths[lo] <= d < _lengths[hi] until the two are neighbours; the early returns
        // above make this true at the start.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        return span <= 1e-9f ? _samples[lo] : Vector3.Lerp(_samples[lo], _samples[hi], (d - _lengths[lo]) / span);
    }

    protected override void Render(float p, int loop)
    {
        if (_transform == null || _sampleCount == 0) return;
        float total = Length;
        // Eases that overshoot are held at the ends, since the table has nothing beyond them.
        float e = Math.Clamp(EaseValue(p), 0f, 1f);
        float d = e * total;
        var pos = e >= 1f ? _samples[_sampleCount - 1] : At(d);
        if (_local) _transform.LocalPosition = pos; else _transform.Position = pos;
        if (_lookAhead > 0f && total > 1e-6f) Orient(pos, d, total);
    }

    void Orient(Vector3 pos, float d, float total)
    {
        float ahead = _lookAhead * total;
        // Near the end no point lies far enough ahead, so the direction is taken from behind. With
        // length 10 and look-ahead 0.1, distance 9.5 looks from 8.5 to 9.5.
        Vector3 dir = d + ahead <= total ? At(d + ahead) - pos : pos - At(d - ahead);
        if (_mode == PathMode.SideView) dir.Z = 0f;
        // Without a usable direction the last rotation stays; normalizing a zero vector would give
        // NaN.
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        Quaternion look;
        if (_mode == PathMode.SideView)
        {
            // right stays on the view axis; pick its sign so that up points upwards
            var right = Vector3.UnitZ;
            var up = Vector3.Cross(dir, right);
            // Moving towards +X gives up = -Y, so both axes flip. Flipping them together keeps the
            // matrix a pure rotation; flipping one would mirror it.
            if (up.Y < 0f) { right = -right; up = -up; }
            var m = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, dir.X, dir.Y, dir.Z, 0, 0, 0, 0, 1);
            look = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }
        else look = MathX.LookRotation(dir, Vector3.UnitY);
        // Concatenate applies its first argument first: the object's own forward goes onto Z, then
        // Z onto the path direction.
        var rot = Quaternion.Concatenate(FromTo(_localForward, Vector3.UnitZ), look);
        if (_local) _transform!.LocalRotation = rot; else _transform!.Rotation = rot;
    }

    static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot > 0.99999f) return Quaternion.Identity;
        // Opposite vectors have a zero cross product and so no axis; half a turn about any
        // perpendicular axis will do.
        if (dot < -0.99999f)
        {
            var axis = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, axis)), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    protected override void ReturnToPool()
    {
        // Drops the reference so a pooled core does not keep the transform alive; the arrays stay
        // for reuse.
        _transform = null;
        Pool.Push(this);
    }
}
