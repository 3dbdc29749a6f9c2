using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.World;

/// <summary>Eases the world's motions use.</summary>
public enum MotionEase { Linear, OutQuad, OutQuart, InOutQuart, OutBack, InOutBack, OutElastic }

/// <summary>What a looping motion does at the end of each loop.</summary>
public enum MotionLoop { Restart, Yoyo, Incremental }

/// <summary>
/// One running motion: a value driven from 0 to 1 over a duration in game time, eased, with loops,
/// a delay and a completion callback. Routines can wait for it (<c>yield return motion</c>).
/// </summary>
public sealed class Motion : IWait
{
    internal object? Target;
    internal float Duration, Elapsed, Delay;
    internal MotionEase Ease = MotionEase.OutQuad;
    internal int Loops;          // total loops; -1 endless
    internal MotionLoop LoopType;
    internal int LoopIndex;
    internal Action<float, int>? Apply; // eased progress within the loop, loop index
    Action? _onComplete;

    public bool IsDone { get; private set; }
    public bool IsActive => !IsDone;
    public bool KeepWaiting => !IsDone;

    public Motion SetEase(MotionEase ease) { Ease = ease; return this; }
    public Motion SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Motion SetLoops(int loops, MotionLoop type = MotionLoop.Restart) { Loops = loops; LoopType = type; return this; }
    public Motion OnComplete(Action action) { _onComplete = action; return this; }

    /// <summary>Stops the motion; completing jumps to its end values and runs the completion (endless ones just stop).</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        IsDone = true;
        if (complete && Loops >= 0)
        {
            int last = Loops > 1 ? Loops - 1 : 0;
            Apply?.Invoke(EndProgress(last), last);
            _onComplete?.Invoke();
        }
    }

    float EndProgress(int loop) => LoopType == MotionLoop.Yoyo && (loop & 1) == 1 ? 0f : 1f;

    internal void Step(float dt)
    {
        if (IsDone) return;
        if (Motions.TargetGone(Target)) { IsDone = true; return; }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return;
            dt = -Delay;
            Delay = 0f;
        }
        Elapsed += dt;
        if (Duration <= 0f) { Finish(); return; }
        while (Elapsed >= Duration)
        {
            int total = Loops == 0 ? 1 : Loops;
            if (total > 0 && LoopIndex + 1 >= total) { Finish(); return; }
            Elapsed -= Duration;
            LoopIndex++;
        }
        float t = Elapsed / Duration;
        if (LoopType == MotionLoop.Yoyo && (LoopIndex & 1) == 1) t = 1f - t;
        Apply?.Invoke(Motions.Evaluate(Ease, t), LoopIndex);
    }

    void Finish()
    {
        IsDone = true;
        Apply?.Invoke(EndProgress(LoopIndex), LoopIndex);
        _onComplete?.Invoke();
    }
}

/// <summary>
/// The world's motion runner: turns, rises, flights and pops of the enemies, fish, chests and
/// screen effects, ticked once per frame in the engine's tween phase.
/// </summary>
public static class Motions
{
    static readonly List<Motion> Running = new();
    static bool _hooked;

    static Motions() { Engine.Resetting += static () => { Running.Clear(); _hooked = false; }; }

    public static int Count => Running.Count;

    static Motion Add(Motion m)
    {
        if (!_hooked) { _hooked = true; Engine.AddTweenHook(Tick); }
        Running.Add(m);
        return m;
    }

    static void Tick()
    {
        float dt = Time.DeltaTime;
        int n = Running.Count;
        for (int i = 0; i < n; i++) Running[i].Step(dt);
        Running.RemoveAll(static m => m.IsDone);
    }

    internal static bool TargetGone(object? target) => target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed || c.SceneObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Stops every motion of a target (completing them when asked).</summary>
    public static void KillAll(object target, bool complete = false)
    {
        for (int i = 0; i < Running.Count; i++)
            if (ReferenceEquals(Running[i].Target, target)) Running[i].Kill(complete);
    }

    public static float Evaluate(MotionEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case MotionEase.Linear: return t;
            case MotionEase.OutQuad: return 1f - (1f - t) * (1f - t);
            case MotionEase.OutQuart: { float u = 1f - t; return 1f - u * u * u * u; }
            case MotionEase.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case MotionEase.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case MotionEase.InOutBack:
            {
                const float c2 = 1.70158f * 1.525f;
                return t < 0.5f
                    ? (2f * t) * (2f * t) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case MotionEase.OutElastic:
            {
                if (t <= 0f || t >= 1f) return t;
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            default: return t;
        }
    }

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; incremental loops keep adding the step.</summary>
    public static Motion Float(object target, float from, float to, float duration, Action<float> set)
    {
        var m = new Motion { Target = target, Duration = duration };
        m.Apply = (e, loop) => set(from + (to - from) * (m.LoopType == MotionLoop.Incremental ? loop + e : e));
        return Add(m);
    }

    public static Motion Vector2(object target, Vector2 from, Vector2 to, float duration, Action<Vector2> set)
    {
        var m = new Motion { Target = target, Duration = duration };
        m.Apply = (e, loop) => set(from + (to - from) * (m.LoopType == MotionLoop.Incremental ? loop + e : e));
        return Add(m);
    }

    public static Motion Vector3(object target, Vector3 from, Vector3 to, float duration, Action<Vector3> set)
    {
        var m = new Motion { Target = target, Duration = duration };
        m.Apply = (e, loop) => set(from + (to - from) * (m.LoopType == MotionLoop.Incremental ? loop + e : e));
        return Add(m);
    }

    // ---- transform shortcuts ----

    public static Motion MoveWorldY(Transform t, float y, float duration)
    {
        float from = t.Position.Y;
        return Float(t, from, y, duration, v => { var p = t.Position; t.Position = new System.Numerics.Vector3(p.X, v, p.Z); });
    }

    public static Motion MoveLocalY(Transform t, float y, float duration)
    {
        float from = t.LocalPosition.Y;
        return Float(t, from, y, duration, v => { var p = t.LocalPosition; t.LocalPosition = new System.Numerics.Vector3(p.X, v, p.Z); });
    }

    public static Motion Move(Transform t, System.Numerics.Vector3 to, float duration) =>
        Vector3(t, t.Position, to, duration, v => t.Position = v);

    public static Motion MoveLocal(Transform t, System.Numerics.Vector3 to, float duration) =>
        Vector3(t, t.LocalPosition, to, duration, v => t.LocalPosition = v);

    public static Motion Scale(Transform t, System.Numerics.Vector3 to, float duration) =>
        Vector3(t, t.LocalScale, to, duration, v => t.LocalScale = v);

    /// <summary>Turns the local Euler angles by the given degrees, the whole way round (no shortest path).</summary>
    public static Motion TurnLocalBy(Transform t, System.Numerics.Vector3 byDegrees, float duration)
    {
        var from = t.LocalEulerAngles;
        return Vector3(t, from, from + byDegrees, duration, v => t.LocalEulerAngles = v);
    }

    /// <summary>Turns the local rotation to the given Euler angles the shortest way.</summary>
    public static Motion RotateLocalTo(Transform t, System.Numerics.Vector3 toDegrees, float duration)
    {
        var from = t.LocalRotation;
        var to = MathX.FromEuler(toDegrees);
        return Float(t, 0f, 1f, duration, k => t.LocalRotation = Quaternion.Slerp(from, to, k));
    }

    /// <summary>
    /// Moves along a Catmull-Rom curve through the points (from where the transform stands), sampled
    /// with <paramref name="resolution"/> segments between points and travelled at an even speed.
    /// </summary>
    public static Motion Path(Transform t, IReadOnlyList<System.Numerics.Vector3> points, float duration, int resolution = 10)
    {
        var samples = CatmullRom(t.Position, points, resolution);
        var lengths = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) lengths[i] = lengths[i - 1] + System.Numerics.Vector3.Distance(samples[i - 1], samples[i]);
        float total = lengths[^1];
        return Float(t, 0f, 1f, duration, k => t.Position = Sample(samples, lengths, total * k));
    }

    static System.Numerics.Vector3 Sample(System.Numerics.Vector3[] s, float[] len, float at)
    {
        if (s.Length == 1 || at <= 0f) return s[0];
        int lo = 0, hi = len.Length - 1;
        if (at >= len[hi]) return s[hi];
        while (hi - lo > 1) { int mid = (lo + hi) >> 1; if (len[mid] <= at) lo = mid; else hi = mid; }
        float seg = len[hi] - len[lo];
        return System.Numerics.Vector3.Lerp(s[lo], s[hi], seg > 1e-6f ? (at - len[lo]) / seg : 0f);
    }

    /// <summary>Points of a Catmull-Rom curve through start and the given points, ends extended straight.</summary>
    public static System.Numerics.Vector3[] CatmullRom(System.Numerics.Vector3 start, IReadOnlyList<System.Numerics.Vector3> points, int resolution)
    {
        resolution = Math.Max(1, resolution);
        var all = new List<System.Numerics.Vector3>(points.Count + 1) { start };
        for (int i = 0; i < points.Count; i++) if (i > 0 || System.Numerics.Vector3.DistanceSquared(points[i], start) > 1e-10f) all.Add(points[i]);
        if (all.Count == 1) return new[] { start };
        var result = new List<System.Numerics.Vector3>((all.Count - 1) * resolution + 1) { all[0] };
        for (int i = 0; i < all.Count - 1; i++)
        {
            var p0 = i > 0 ? all[i - 1] : all[i] * 2f - all[i + 1];
            var p1 = all[i];
            var p2 = all[i + 1];
            var p3 = i + 2 < all.Count ? all[i + 2] : all[i + 1] * 2f - all[i];
            for (int k = 1; k <= resolution; k++)
            {
                float u = k / (float)resolution, u2 = u * u, u3 = u2 * u;
                result.Add(0.5f * (2f * p1 + (-p0 + p2) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (-p0 + 3f * p1 - 3f * p2 + p3) * u3));
            }
        }
        return result.ToArray();
    }
}
