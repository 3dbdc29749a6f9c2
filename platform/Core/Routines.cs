using System.Collections;

namespace Floeshot.Platform;

/// <summary>Anything a routine can wait on until it says it is done.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits game seconds (stands still while the time scale is 0). Reusable: the routine keeps its own clock.</summary>
public sealed class WaitForSeconds { public WaitForSeconds(float seconds) { Seconds = seconds; } public float Seconds { get; } }

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime { public WaitForSecondsRealtime(float seconds) { Seconds = seconds; } public float Seconds { get; } }

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame { public static readonly WaitForEndOfFrame Instance = new(); }

public sealed class WaitUntil : IWait
{
    readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IWait
{
    readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => _condition();
}

/// <summary>A running routine: an iterator advanced by the engine between its waits.</summary>
public sealed class Routine : IWait
{
    /// <summary>
    /// Yielded by the body of a <see cref="RoutineLoop"/> at the end of each run: the routine is done,
    /// and the body stays where it is so the next run carries on after this point.
    /// </summary>
    public static readonly object EndOfRun = new();

    internal readonly List<IEnumerator> Stack = new(2);
    internal Component? Owner;
    internal double WaitGameUntil = double.NegativeInfinity;
    internal double WaitRealUntil = double.NegativeInfinity;
    internal IWait? WaitOn;
    internal bool AtEndOfFrame;
    /// <summary>In the scheduler's running list (a done routine stays there until the end of the tick).</summary>
    internal bool Listed;
    /// <summary>The body stopped at <see cref="EndOfRun"/>, not midway: it may run again.</summary>
    internal bool EndedRun;

    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;
}

/// <summary>Schedules routines: per-frame step after Update, and the end-of-frame resumptions.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> _running = new();
    readonly List<Routine> _endOfFrame = new();
    readonly List<Routine> _endOfFrameBatch = new();

    public int Count => _running.Count;

    public Routine Start(Component? owner, IEnumerator body) => Launch(new Routine(), owner, body);

    /// <summary>Starts <paramref name="r"/> afresh on the body; the routine must have left the running list.</summary>
    internal Routine Launch(Routine r, Component? owner, IEnumerator body)
    {
        r.Owner = owner;
        r.Stack.Clear();
        r.Stack.Add(body);
        r.WaitGameUntil = double.NegativeInfinity;
        r.WaitRealUntil = double.NegativeInfinity;
        r.WaitOn = null;
        r.IsDone = false;
        r.EndedRun = false;
        if (owner != null && !owner.IsActiveAndEnabled && owner.Awoken && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine cannot start: '{owner.Name}' is inactive.", owner);
            r.Stack.Clear();
            r.IsDone = true;
            return r;
        }
        r.Listed = true;
        _running.Add(r);
        Advance(r);
        return r;
    }

    static bool Leave(Routine r)
    {
        if (!r.IsDone) return false;
        r.Listed = false;
        return true;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Owner == owner) _running[i].IsDone = true;
    }

    public void StopAllEverywhere()
    {
        foreach (var r in _running) { r.IsDone = true; r.Listed = false; }
        foreach (var r in _endOfFrame) r.AtEndOfFrame = false;
        _running.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>The routines phase of a frame.</summary>
    public void Tick()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.AtEndOfFrame) continue;
            if (!Ready(r)) continue;
            var probe = Lifecycle.AllocationProbe;
            long before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            var body = probe != null && r.Stack.Count > 0 ? r.Stack[^1] : null;
            Advance(r);
            if (probe != null)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                probe(r.Owner, 3, bytes);
                if (body != null) Lifecycle.RoutineBodyProbe?.Invoke(body.GetType(), bytes);
            }
        }
        _running.RemoveAll(static r => Leave(r));
    }

    public void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // swap in a spare list: routines resumed now may queue themselves for the next end of frame
        var batch = _endOfFrameBatch;
        batch.Clear();
        batch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            r.AtEndOfFrame = false;
            if (!r.IsDone) Advance(r);
        }
        batch.Clear();
        _running.RemoveAll(static r => Leave(r));
    }

    static bool Ready(Routine r)
    {
        if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)) { r.IsDone = true; return false; }
        if (Time.GameTime < r.WaitGameUntil) return false;
        if (Time.RealTime < r.WaitRealUntil) return false;
        if (r.WaitOn != null)
        {
            bool keep;
            try { keep = r.WaitOn.KeepWaiting; }
            catch (Exception ex) { Log.Exception("Routine wait condition threw: ", ex, r.Owner); r.IsDone = true; return false; }
            if (keep) return false;
            r.WaitOn = null;
        }
        return true;
    }

    void Advance(Routine r)
    {
        r.WaitGameUntil = double.NegativeInfinity;
        r.WaitRealUntil = double.NegativeInfinity;
        r.WaitOn = null;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception($"Routine of {(r.Owner != null ? r.Owner.GetType().Name : "engine")} threw: ", ex, r.Owner);
                r.IsDone = true;
                return;
            }
            if (!moved) { r.Stack.RemoveAt(r.Stack.Count - 1); continue; }
            var current = top.Current;
            if (current == Routine.EndOfRun)
            {
                // only a body at the top of the stack can be run again; a nested one just ends the routine
                r.EndedRun = r.Stack.Count == 1;
                r.Stack.Clear();
                r.IsDone = true;
                return;
            }
            switch (current)
            {
                case null: return; // next frame
                case WaitForSeconds w: r.WaitGameUntil = Time.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w: r.WaitRealUntil = Time.RealTime + w.Seconds; return;
                case WaitForEndOfFrame: r.AtEndOfFrame = true; Engine.Routines._endOfFrame.Add(r); return;
                case IEnumerator nested: r.Stack.Add(nested); continue;
                case IWait wait:
                    if (wait.KeepWaiting) { r.WaitOn = wait; return; }
                    continue;
                default: return;
            }
        }
        if (r.Stack.Count == 0) r.IsDone = true;
    }
}

/// <summary>
/// A routine body that never ends: it idles the frame it starts, then calls its step once a frame.
/// One body serves every start (reset it first), so a component's long-lived routine costs
/// nothing per start or per frame.
/// </summary>
public sealed class EveryFrame : IEnumerator
{
    readonly Action _step;
    bool _started;
    public EveryFrame(Action step) { _step = step; }
    public object? Current => null;
    public bool MoveNext()
    {
        if (_started) _step();
        _started = true;
        return true;
    }
    public void Reset() => _started = false;
}

/// <summary>
/// A routine a component runs again and again without a new iterator or <see cref="Routine"/> per
/// run. Its body loops over the work and yields <see cref="Routine.EndOfRun"/> at the end of each
/// run. A run stopped midway (or one that threw, or whose owner went inactive) leaves its body
/// unusable, so the next run gets a fresh body; a run still going when the next is asked for keeps
/// going on its own, and the new run gets a body and a routine of its own, as a second
/// <see cref="Component.StartRoutine"/> would.
/// </summary>
public sealed class RoutineLoop
{
    readonly Component _owner;
    readonly Func<IEnumerator> _makeBody;
    IEnumerator? _body;
    Routine? _routine;

    public RoutineLoop(Component owner, Func<IEnumerator> makeBody)
    {
        _owner = owner;
        _makeBody = makeBody;
    }

    /// <summary>The routine of the latest run (done once that run has ended).</summary>
    public Routine? Current => _routine;
    public bool IsRunning => _routine != null && !_routine.IsDone;

    /// <summary>Starts the next run; its first step runs now.</summary>
    public Routine Run()
    {
        var r = _routine;
        if (r == null || !r.IsDone || !r.EndedRun || _body == null) _body = _makeBody();
        // a routine still in the scheduler's lists cannot be launched again until they let it go
        if (r == null || !r.IsDone || r.Listed || r.AtEndOfFrame) r = new Routine();
        _routine = r;
        return Engine.Routines.Launch(r, _owner, _body);
    }

    /// <summary>Stops the current run, if any; the next run starts the body afresh.</summary>
    public void Stop()
    {
        if (_routine != null && !_routine.IsDone) Engine.Routines.Stop(_routine);
    }
}
