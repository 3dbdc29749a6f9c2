using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>Eases used by the level's motion.</summary>
internal enum LevelEase { Linear, InOutQuart, OutQuart, InOutBack, OutBack, OutElastic }

/// <summary>
/// One running motion of the level layer: a value driven from 0 to 1 over a duration, with a
/// completion callback. Kept per target so a target's motions can be stopped (completed or not).
/// </summary>
internal sealed class LevelTween
{
    internal object Target = null!;
    internal float Duration;
    internal float Elapsed;
    internal LevelEase Ease;
    internal Action<float>? Apply;
    internal Action? OnComplete;
    internal int Loops; // -1 endless
    internal bool Done;

    /// <summary>Stops the motion; when completing, it jumps to its end first (endless ones just stop).</summary>
    public void Kill(bool complete)
    {
        if (Done) return;
        Done = true;
        if (complete && Loops >= 0)
        {
            Apply?.Invoke(1f);
            OnComplete?.Invoke();
        }
    }

    public bool IsActive => !Done;
}

/// <summary>
/// The motions the level needs (scales, colours, heights, shakes, flight paths), ticked in the
/// engine's tween phase in game time.
/// </summary>
internal static class LevelTweens
{
    static readonly List<LevelTween> Running = new();
    static readonly List<LevelTween> Added = new();
    static bool _hooked;
    static bool _ticking;

    static LevelTweens() { Engine.Resetting += () => { Running.Clear(); Added.Clear(); _hooked = false; }; }

    public static int Count => Running.Count + Added.Count;

    internal static LevelTween Start(object target, float duration, LevelEase ease, Action<float> apply, Action? onComplete = null, int loops = 0)
    {
        if (!_hooked) { _hooked = true; Engine.AddTweenHook(Tick); }
        var t = new LevelTween { Target = target, Duration = MathF.Max(0f, duration), Ease = ease, Apply = apply, OnComplete = onComplete, Loops = loops };
        if (_ticking) Added.Add(t); else Running.Add(t);
        return t;
    }

    /// <summary>Stops every motion of the target; completing ones jump to their end.</summary>
    public static void Kill(object target, bool complete = false)
    {
        for (int i = 0; i < Running.Count; i++) if (ReferenceEquals(Running[i].Target, target)) Running[i].Kill(complete);
        for (int i = 0; i < Added.Count; i++) if (ReferenceEquals(Added[i].Target, target)) Added[i].Kill(complete);
    }

    public static bool IsTweening(object target)
    {
        for (int i = 0; i < Running.Count; i++) if (!Running[i].Done && ReferenceEquals(Running[i].Target, target)) return true;
        for (int i = 0; i < Added.Count; i++) if (!Added[i].Done && ReferenceEquals(Added[i].Target, target)) return true;
        return false;
    }

    static void Tick()
    {
        float dt = Time.DeltaTime;
        _ticking = true;
        for (int i = 0; i < Running.Count; i++)
        {
            var t = Running[i];
            if (t.Done) continue;
            if (t.Target is Transform tr && tr.SceneObject.IsDestroyed) { t.Done = true; continue; }
            t.Elapsed += dt;
            if (t.Duration <= 0f || t.Elapsed >= t.Duration)
            {
                if (t.Loops != 0)
                {
                    if (t.Loops > 0) t.Loops--;
                    t.Elapsed = t.Duration <= 0f ? 0f : t.Elapsed % t.Duration;
                    Safe(t, Evaluate(t.Ease, t.Duration <= 0f ? 1f : t.Elapsed / t.Duration));
                    continue;
                }
                t.Done = true;
                Safe(t, 1f);
                try { t.OnComplete?.Invoke(); }
                catch (Exception ex) { Log.Error("LevelTweens: completion threw: " + ex); }
                continue;
            }
            Safe(t, Evaluate(t.Ease, t.Elapsed / t.Duration));
        }
        _ticking = false;
        Running.RemoveAll(static t => t.Done);
        if (Added.Count > 0) { Running.AddRange(Added); Added.Clear(); }
    }

    static void Safe(LevelTween t, float k)
    {
        try { t.Apply?.Invoke(k); }
        catch (Exception ex) { Log.Error("LevelTweens: motion threw: " + ex); t.Done = true; }
    }

    public static float Evaluate(LevelEase ease, float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        switch (ease)
        {
            case LevelEase.InOutQuart:
                return x < 0.5f ? 8f * x * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 4f) / 2f;
            case LevelEase.OutQuart:
                return 1f - MathF.Pow(1f - x, 4f);
            case LevelEase.InOutBack:
            {
                const float c2 = 1.70158f * 1.525f;
                return x < 0.5f
                    ? MathF.Pow(2f * x, 2f) * ((c2 + 1f) * 2f * x - c2) / 2f
                    : (MathF.Pow(2f * x - 2f, 2f) * ((c2 + 1f) * (x * 2f - 2f) + c2) + 2f) / 2f;
            }
            case LevelEase.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(x - 1f, 3f) + c1 * MathF.Pow(x - 1f, 2f);
            }
            case LevelEase.OutElastic:
            {
                if (x <= 0f) return 0f;
                if (x >= 1f) return 1f;
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * x) * MathF.Sin((x * 10f - 0.75f) * c4) + 1f;
            }
            default:
                return x;
        }
    }

    // ---- the motions used by the level ----

    public static LevelTween ScaleTo(Transform t, Vector3 to, float duration, LevelEase ease = LevelEase.Linear, Action? done = null)
    {
        var from = t.LocalScale;
        return Start(t, duration, ease, k => t.LocalScale = Vector3.Lerp(from, to, k), done);
    }

    public static LevelTween MoveTo(Transform t, Vector3 worldTo, float duration, LevelEase ease = LevelEase.Linear, Action? done = null)
    {
        var from = t.Position;
        return Start(t, duration, ease, k => t.Position = Vector3.Lerp(from, worldTo, k), done);
    }

    public static LevelTween LocalMoveY(Transform t, float toY, float duration, LevelEase ease, Action? done = null)
    {
        float from = t.LocalPosition.Y;
        return Start(t, duration, ease, k => { var p = t.LocalPosition; p.Y = MathX.Lerp(from, toY, k); t.LocalPosition = p; }, done);
    }

    /// <summary>Turns to the Euler angles the shortest way.</summary>
    public static LevelTween RotateTo(Transform t, Vector3 euler, float duration, LevelEase ease = LevelEase.Linear)
    {
        var from = t.LocalRotation;
        var to = MathX.FromEuler(euler);
        return Start(t, duration, ease, k => t.LocalRotation = Quaternion.Slerp(from, to, k));
    }

    /// <summary>Turns through the given angles, beyond 360°, looping endlessly from the start rotation.</summary>
    public static LevelTween SpinForever(Transform t, Vector3 byAngles, float duration)
    {
        var from = t.LocalEulerAngles;
        return Start(t, duration, LevelEase.Linear, k => t.LocalEulerAngles = from + byAngles * k, null, -1);
    }

    public static LevelTween ColorTo(object owner, Func<Color> get, Action<Color> set, Color to, float duration, Action? done = null)
    {
        var from = get();
        return Start(owner, duration, LevelEase.Linear, k => set(Color.Lerp(from, to, k)), done);
    }

    public static LevelTween FloatTo(object owner, float from, float to, float duration, Action<float> set, LevelEase ease = LevelEase.Linear, Action? done = null) =>
        Start(owner, duration, ease, k => set(MathX.Lerp(from, to, k)), done);

    /// <summary>
    /// A shake around the current value: a random offset per vibration step within the strength
    /// per axis (scaled by randomness in degrees of spread), fading out when asked.
    /// </summary>
    static LevelTween Shake(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, bool loop,
        Func<Vector3> read, Action<Vector3> write)
    {
        var origin = read();
        int steps = Math.Max(1, (int)MathF.Ceiling(vibrato * duration));
        var offsets = new Vector3[steps + 1];
        void Roll()
        {
            float ang = Rand.Range(0f, 360f);
            for (int i = 0; i < steps; i++)
            {
                float f = fadeOut ? 1f - i / (float)steps : 1f;
                ang += 180f + Rand.Range(-randomness, randomness);
                float r = ang * MathX.Deg2Rad;
                offsets[i] = new Vector3(MathF.Cos(r) * strength.X, MathF.Sin(r) * strength.Y, MathF.Sin(r * 0.7f + 1f) * strength.Z) * f;
            }
            offsets[steps] = Vector3.Zero;
        }
        Roll();
        float lastK = 0f;
        return Start(t, duration, LevelEase.Linear, k =>
        {
            if (loop && k < lastK) Roll();
            lastK = k;
            float s = k * steps;
            int i = Math.Min((int)s, steps - 1);
            float f = s - i;
            float smooth = f * f * (3f - 2f * f);
            write(origin + Vector3.Lerp(offsets[i], offsets[i + 1 > steps ? steps : i + 1], smooth));
        }, () => write(origin), loop ? -1 : 0);
    }

    public static LevelTween ShakeScale(Transform t, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        Shake(t, duration, strength, vibrato, randomness, fadeOut, false, () => t.LocalScale, v => t.LocalScale = v);

    public static LevelTween ShakePositionForever(Transform t, float duration, Vector3 strength, int vibrato, float randomness) =>
        Shake(t, duration, strength, vibrato, randomness, false, true, () => t.LocalPosition, v => t.LocalPosition = v);

    public static LevelTween ShakeRotationForever(Transform t, float duration, Vector3 strengthDegrees, int vibrato, float randomness) =>
        Shake(t, duration, strengthDegrees, vibrato, randomness, false, true, () => Vector3.Zero,
            v => t.LocalRotation = RotationFromBase(t, v));

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, StrongBox> BaseRotations = new();
    sealed class StrongBox { public Quaternion Value; }

    static Quaternion RotationFromBase(Transform t, Vector3 euler)
    {
        var box = BaseRotations.GetValue(t, static tr => new StrongBox { Value = tr.LocalRotation });
        return MathX.FromEuler(euler) * box.Value;
    }

    /// <summary>
    /// Moves along points as a chain of cubic Bézier segments: every third point is passed through,
    /// the two between are its handles (a trailing remainder is smoothed into the last segment).
    /// </summary>
    public static LevelTween PathBezier(Transform t, Vector3[] points, float duration, Action? done = null)
    {
        var pts = (Vector3[])points.Clone();
        return Start(t, duration, LevelEase.Linear, k => t.Position = EvaluateBezierPath(pts, k), done);
    }

    public static Vector3 EvaluateBezierPath(Vector3[] p, float k)
    {
        if (p.Length == 0) return Vector3.Zero;
        if (p.Length == 1) return p[0];
        if (p.Length == 2) return Vector3.Lerp(p[0], p[1], k);
        if (p.Length == 3) return Quad(p[0], p[1], p[2], k);
        int segments = (p.Length - 1) / 3;
        int rest = (p.Length - 1) % 3;
        int total = segments + (rest > 0 ? 1 : 0);
        float s = Math.Clamp(k, 0f, 1f) * total;
        int i = Math.Min((int)s, total - 1);
        float u = s - i;
        int b = i * 3;
        if (i < segments) return Cubic(p[b], p[b + 1], p[b + 2], p[b + 3], u);
        return rest == 1 ? Vector3.Lerp(p[b], p[b + 1], u) : Quad(p[b], p[b + 1], p[b + 2], u);
    }

    static Vector3 Quad(Vector3 a, Vector3 b, Vector3 c, float u) { float v = 1 - u; return v * v * a + 2 * v * u * b + u * u * c; }
    static Vector3 Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u)
    {
        float v = 1 - u;
        return v * v * v * a + 3 * v * v * u * b + 3 * v * u * u * c + u * u * u * d;
    }
}
