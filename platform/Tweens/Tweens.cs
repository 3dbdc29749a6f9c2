using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Runs every tween once per frame in the engine's tween phase (after routines): game-time tweens on
/// <see cref="Time.DeltaTime"/>, real-time ones on <see cref="Time.UnscaledDeltaTime"/>.
/// </summary>
public static class Tweens
{
    static readonly List<TweenCore> Running = new(512);
    static readonly List<TweenCore> Added = new(64);
    static bool _hooked;

    /// <summary>The ease of every tween that names none.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are running or about to start (sequence children not counted).</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Running.Count; i++) if (Running[i].Active && Running[i].Parent == null) n++;
            for (int i = 0; i < Added.Count; i++) if (Added[i].Active && Added[i].Parent == null) n++;
            return n;
        }
    }

    static Tweens()
    {
        Engine.Resetting += Reset;
    }

    internal static Tween Register(TweenCore core)
    {
        if (!_hooked) { _hooked = true; Engine.AddTweenHook(Tick); }
        Added.Add(core);
        return new Tween(core);
    }

    /// <summary>Takes a tween out of the frame loop: a sequence drives it from now on.</summary>
    internal static void Detach(TweenCore core)
    {
        if (!Added.Remove(core)) Running.Remove(core);
    }

    /// <summary>An empty sequence; add tweens, intervals and callbacks, it starts next frame.</summary>
    public static Sequence Sequence(object? target = null) => SequenceCore.Create(target);

    /// <summary>
    /// Tops the pools up to at least this many spare cores of each kind (value tweens per value
    /// type), and the frame list to room for them, so a busy moment later takes spares instead of
    /// making new ones. Call it while loading, not in play.
    /// </summary>
    public static void Reserve(int values, int paths, int shakes, int sequences)
    {
        ValueTween<float, FloatMath>.Reserve(values);
        ValueTween<Vector2, Vector2Math>.Reserve(values);
        ValueTween<Vector3, Vector3Math>.Reserve(values);
        ValueTween<Quaternion, QuaternionMath>.Reserve(values);
        ValueTween<Color, ColorMath>.Reserve(values);
        PathTween.Reserve(paths);
        ShakeTween.Reserve(shakes);
        SequenceCore.Reserve(sequences);
        int most = Running.Count + Added.Count + 5 * values + paths + shakes + sequences;
        Running.EnsureCapacity(most);
        Added.EnsureCapacity(Math.Min(most, 256));
    }

    /// <summary>Spare float tweens in the pool (for tests).</summary>
    internal static int SpareFloatTweens => ValueTween<float, FloatMath>.Spare;

    /// <summary>The tween phase of a frame.</summary>
    internal static void Tick()
    {
        if (Added.Count > 0)
        {
            Running.AddRange(Added);
            Added.Clear();
        }
        float dt = Time.DeltaTime, rdt = Time.UnscaledDeltaTime;
        int n = Running.Count;
        for (int i = 0; i < n; i++)
        {
            var c = Running[i];
            if (!c.Active || c.Parent != null) continue;
            if (c.AnyTargetGone()) { c.EndQuietly(); continue; }
            try { c.Tick(dt, rdt); }
            catch (Exception ex)
            {
                Log.Error("Tween: update failed, tween ended: " + ex.Message);
                c.EndQuietly();
            }
        }
        Compact();
    }

    static void Compact()
    {
        int w = 0;
        for (int i = 0; i < Running.Count; i++)
        {
            var c = Running[i];
            if (c.Parent != null) continue; // now owned by a sequence
            if (c.Active) { Running[w++] = c; continue; }
            c.Recycle();
        }
        Running.RemoveRange(w, Running.Count - w);
    }

    /// <summary>Ends every tween whose target is target; with complete they first jump to their
    /// end values and run their completion callbacks. Returns how many were ended.</summary>
    public static int KillAll(object? target, bool complete = false)
    {
        if (target == null) return 0;
        // tweens that completion callbacks start from here on are new: they survive
        int added = Added.Count;
        int count = KillIn(Running, Running.Count, target, complete);
        count += KillIn(Added, added, target, complete);
        return count;
    }

    static int KillIn(List<TweenCore> list, int n, object target, bool complete)
    {
        int count = 0;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Active || c.Parent != null || !ReferenceEquals(c.Target, target)) continue;
            c.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>Ends every tween there is.</summary>
    public static int KillAll(bool complete = false)
    {
        int count = 0;
        int added = Added.Count;
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? Running : Added;
            int n = pass == 0 ? list.Count : added;
            for (int i = 0; i < n && i < list.Count; i++)
            {
                var c = list[i];
                if (!c.Active || c.Parent != null) continue;
                c.Kill(complete);
                count++;
            }
        }
        return count;
    }

    /// <summary>Whether any running tween has this target.</summary>
    public static bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (int i = 0; i < Running.Count; i++) { var c = Running[i]; if (c.Active && c.Parent == null && ReferenceEquals(c.Target, target)) return true; }
        for (int i = 0; i < Added.Count; i++) { var c = Added[i]; if (c.Active && c.Parent == null && ReferenceEquals(c.Target, target)) return true; }
        return false;
    }

    /// <summary>Destroyed scene objects, their transforms and components end their tweens quietly.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        Component c => !c.IsAlive,
        _ => false,
    };

    internal static void Invoke(Action? action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception($"Tween: {what} callback threw: ", ex); }
    }

    /// <summary>A new engine run starts without the tweens of the last one (no callbacks).</summary>
    static void Reset()
    {
        foreach (var c in Running) if (c.Parent == null) c.EndQuietly();
        foreach (var c in Added) if (c.Parent == null) c.EndQuietly();
        Running.AddRange(Added);
        Added.Clear();
        Compact();
    }
}
