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
    internal readonly List<IEnumerator> Stack = new(2);
    internal Component? Owner;
    internal double WaitGameUntil = double.NegativeInfinity;
    internal double WaitRealUntil = double.NegativeInfinity;
    internal IWait? WaitOn;
    internal bool AtEndOfFrame;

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

    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Add(body);
        if (owner != null && !owner.IsActiveAndEnabled && owner.Awoken && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine cannot start: '{owner.Name}' is inactive.", owner);
            r.IsDone = true;
            return r;
        }
        _running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Owner == owner) _running[i].IsDone = true;
    }

    public void StopAllEverywhere()
    {
        foreach (var r in _running) r.IsDone = true;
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
        _running.RemoveAll(static r => r.IsDone);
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
        _running.RemoveAll(static r => r.IsDone);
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
            catch (Exception ex) { Log.Error($"Routine wait condition threw: {ex}", r.Owner); r.IsDone = true; return false; }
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
                Log.Error($"Routine of {(r.Owner != null ? r.Owner.GetType().Name : "engine")} threw: {ex}", r.Owner);
                r.IsDone = true;
                return;
            }
            if (!moved) { r.Stack.RemoveAt(r.Stack.Count - 1); continue; }
            switch (top.Current)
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
