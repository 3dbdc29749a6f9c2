/*
 * Steps each routine's stack of iterators until one yields a wait, then resumes it from a later
 * Tick or TickEndOfFrame. Launch runs the first step at once and lists the routine in _running;
 * one waiting for the end of the frame is also queued in _endOfFrame. Ending a routine normally
 * just sets IsDone, and a sweep after the pass removes it, so indices stay valid while a list is
 * walked. RoutineLoop reads Listed and AtEndOfFrame to decide whether a Routine object can be
 * launched again.
 */
using System.Collections;

namespace Floeshot.Platform;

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
        // Refuses only an awoken owner whose scene object is inactive in the hierarchy; a disabled
        // component on an active object may still start routines.
        if (owner != null && !owner.IsActiveAndEnabled && owner.Awoken && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine cannot start: '{owner.Name}' is inactive.", owner);
            r.Stack.Clear();
            r.IsDone = true;
            return r;
        }
        r.Listed = true;
        _running.Add(r);
        // The first step runs inside the caller. A body that finishes here still stays listed
        // until the next sweep.
        Advance(r);
        return r;
    }

    /// <summary>
    /// A RemoveAll predicate with a side effect: Listed must be cleared as the routine is dropped,
    /// or RoutineLoop could not reuse it.
    /// </summary>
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
        // Clearing the lists bypasses Leave, so the flags are reset by hand.
        foreach (var r in _running) { r.IsDone = true; r.Listed = false; }
        foreach (var r in _endOfFrame) r.AtEndOfFrame = false;
        _running.Clear();
        _endOfFrame.Clear();
    }

    /// <summary>The routines phase of a frame.</summary>
    public void Tick()
    {
        // The count is fixed first: routines launched during the pass are appended and have
        // already taken their first step, so they wait for the next Tick.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone || r.AtEndOfFrame) continue;
            if (!Ready(r)) continue;
            var probe = Lifecycle.AllocationProbe;
            long before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            // Taken before the step, since Advance may pop this iterator or push another over it.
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
        // An owner that is destroyed or inactive ends the routine for good; reactivating the owner
        // does not resume it.
        if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)) { r.IsDone = true; return false; }
        if (Time.GameTime < r.WaitGameUntil) return false;
        if (Time.RealTime < r.WaitRealUntil) return false;
        if (r.WaitOn != null)
        {
            bool keep;
            // A throwing condition ends only its own routine, and the rest of the tick goes on.
            try { keep = r.WaitOn.KeepWaiting; }
            catch (Exception ex) { Log.Exception("Routine wait condition threw: ", ex, r.Owner); r.IsDone = true; return false; }
            if (keep) return false;
            r.WaitOn = null;
        }
        return true;
    }

    /// <summary>
    /// Runs the innermost iterator until something has to wait. A nested iterator is pushed and
    /// stepped in the same call, and when it finishes its parent carries on at once, so nesting
    /// itself costs no frame.
    /// </summary>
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
                // At game time 10, a wait of 0.5 stores 10.5, and the first Tick at or past that
                // time resumes the routine.
                case WaitForSeconds w: r.WaitGameUntil = Time.GameTime + w.Seconds; return;
                case WaitForSecondsRealtime w: r.WaitRealUntil = Time.RealTime + w.Seconds; return;
                case WaitForEndOfFrame: r.AtEndOfFrame = true; Engine.Routines._endOfFrame.Add(r); return;
                case IEnumerator nested: r.Stack.Add(nested); continue;
                case IWait wait:
                    // A wait that is already over does not cost a frame; the loop steps the
                    // iterator again.
                    if (wait.KeepWaiting) { r.WaitOn = wait; return; }
                    continue;
                // Any other yielded value waits one frame, as null does.
                default: return;
            }
        }
        if (r.Stack.Count == 0) r.IsDone = true;
    }
}
