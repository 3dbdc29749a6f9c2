/*
 * Tracks components from awake to destruction and calls their hooks, so that a component gets
 * Awake, then OnEnable, then Start, before its per-frame hooks. Awake enters a component in the
 * start queue and in the update lists its type needs; RunStarts then opens it to Run, which skips
 * whatever has not started. Flags on the component (Awoken, EnabledCalled, Started, DestroyCalled)
 * keep the hooks from repeating or running unpaired. Destruction only flags components, and
 * ProcessDestroyQueue later removes them from the lists in one sweep. Exceptions from hooks are
 * logged and the walk goes on.
 */
using System.Reflection;

namespace Floeshot.Platform;

/// <summary>Runs the fixed moments of components in the engine's order.</summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Bits, so one value can name several lists: a type overriding Update and FixedUpdate gets 1 |
    /// 4 = 5.
    /// </summary>
    [Flags]
    enum Hooks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    static readonly Dictionary<Type, Hooks> HookCache = new();

    readonly List<Component> _all = new();
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _fixedUpdaters = new();
    readonly List<Component> _pendingStart = new();
    readonly List<SceneObject> _destroyObjects = new();
    readonly List<Component> _destroyComponents = new();
    bool _needsCompact;

    /// <summary>
    /// Falls only when Compact runs, not at the moment a component is destroyed.
    /// </summary>
    public int LiveComponentCount => _all.Count;

    /// <summary>
    /// Diagnostics only (the allocation hunt in bench/): told the bytes each per-frame call allocated,
    /// by moment (0 Update, 1 LateUpdate, 2 FixedUpdate, 3 routine step, 4 trigger enter or exit).
    /// </summary>
    internal static Action<Component?, int, long>? AllocationProbe;
    /// <summary>Diagnostics only: the iterator type of each routine step, with the bytes the step allocated.</summary>
    internal static Action<Type, long>? RoutineBodyProbe;
    /// <summary>Diagnostics only: the bytes each engine hook (input, tween, late, physics) allocated in a frame.</summary>
    internal static Action<Delegate, long>? HookProbe;

    /// <summary>
    /// Reflection runs once per type; later components of that type take the cached answer.
    /// </summary>
    static Hooks HooksOf(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            h = Hooks.None;
            if (Overrides(t, "Update")) h |= Hooks.Update;
            if (Overrides(t, "LateUpdate")) h |= Hooks.LateUpdate;
            if (Overrides(t, "FixedUpdate")) h |= Hooks.FixedUpdate;
            HookCache[t] = h;
            return h;
        }
    }

    /// <summary>
    /// The base definition must be Component's own virtual, so a same-named method that merely
    /// hides it does not count. An override inherited from a class in between does count, because
    /// its declaring type is not Component.
    /// </summary>
    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public void OnComponentAdded(Component c)
    {
        // Under an inactive owner nothing runs yet; RefreshActive wakes the component when the
        // object becomes active.
        if (c.Owner!.ActiveInHierarchy) { Awake(c); if (c.Enabled) Enable(c); }
    }

    void Awake(Component c)
    {
        if (c.Awoken) return;
        // Set before the hook runs, so a nested call from inside Awake cannot register the
        // component twice.
        c.Awoken = true;
        _all.Add(c);
        var h = HooksOf(c.GetType());
        if ((h & Hooks.Update) != 0) _updaters.Add(c);
        if ((h & Hooks.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((h & Hooks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        _pendingStart.Add(c);
        Safe(c, "Awake", static x => x.Awake());
    }

    void Enable(Component c)
    {
        // EnabledCalled pairs the hooks: OnEnable cannot repeat until Disable has cleared it.
        if (c.EnabledCalled || c.IsDestroyed || !c.Awoken) return;
        c.EnabledCalled = true;
        Safe(c, "OnEnable", static x => x.OnEnable());
    }

    void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Safe(c, "OnDisable", static x => x.OnDisable());
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        // Turning a component off here leaves its routines alone; deactivating its object or
        // destroying it stops them.
        if (c.Enabled && c.Owner!.ActiveInHierarchy) Enable(c); else Disable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below obj and runs awake/enable/disable for what changed.</summary>
    public void RefreshActive(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool was = obj.ActiveCache;
        bool now = obj.ComputeActive();
        // Stored before any hook runs, so hooks see the new state and a nested refresh compares
        // against it.
        obj.ActiveCache = now;
        if (now && !was)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                // An earlier component's hook may have switched the object off again, so the state
                // is read anew for each one.
                if (c.IsDestroyed || !obj.ActiveCache) continue;
                Awake(c);
                if (c.Enabled && obj.ActiveCache) Enable(c);
            }
        }
        else if (!now && was)
        {
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Disable(comps[i]);
                Engine.Routines.StopAll(comps[i]);
            }
        }
        var ch = obj.Transform.Children;
        for (int i = 0; i < ch.Count; i++) RefreshActive(ch[i].SceneObject);
    }

    public void QueueDestroy(SceneObject o) { if (!o.PendingDestroy) { o.PendingDestroy = true; _destroyObjects.Add(o); } }
    /// <summary>
    /// Duplicates may enter this queue; ProcessDestroyQueue skips those already destroyed.
    /// </summary>
    public void QueueDestroy(Component c) => _destroyComponents.Add(c);

    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // Children first, so a parent's OnDestroy can still see nothing half-torn of its own.
        var ch = o.Transform.Children;
        // Backwards, so a child that leaves the list does not shift those still to visit.
        for (int i = ch.Count - 1; i >= 0; i--) DestroyNow(ch[i].SceneObject);
        var comps = o.Components;
        // A separate pass, so all components of the object get OnDisable before the first
        // OnDestroy.
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        for (int i = 0; i < comps.Count; i++) DestroyComponentCore(comps[i]);
        o.IsDestroyed = true;
        o.ActiveCache = false;
        o.OwnerScene?.RemoveRoot(o);
        o.OwnerScene = null;
        o.Transform.DetachForDestroy();
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        Engine.Routines.StopAll(c);
        // A component that never woke gets no OnDestroy.
        if (c.Awoken && !c.DestroyCalled)
        {
            c.DestroyCalled = true;
            Safe(c, "OnDestroy", static x => x.OnDestroy());
        }
        c.IsDestroyed = true;
        _needsCompact = true;
    }

    public void ProcessDestroyQueue()
    {
        // Count is read again on each turn, so components queued by an OnDestroy in this loop go
        // in the same pass. Those queued during the object loop below wait for the next call.
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            var c = _destroyComponents[i];
            if (c.IsDestroyed) continue;
            DestroyComponentCore(c);
            c.Owner?.RemoveComponentInternal(c);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++) DestroyNow(_destroyObjects[i]);
        _destroyObjects.Clear();
        if (_needsCompact) Compact();
    }

    void Compact()
    {
        _needsCompact = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    public void RunStarts()
    {
        // Start may add components; those start next frame.
        int n = _pendingStart.Count;
        // Entries that stay are packed to the front in place. With [A inactive, B ready], n is 2;
        // if B's Start adds C, A moves to 0, B drops out, C moves to 1, and the tail from 2 is
        // cut.
        int write = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (i < n && c.IsActiveAndEnabled && !c.Started)
            {
                // Set before the call, so a Start that throws is not tried again.
                c.Started = true;
                Safe(c, "Start", static x => x.Start());
            }
            else if (!c.Started && !c.IsDestroyed)
            {
                _pendingStart[write++] = c;
            }
        }
        // Starts that added components appended them after n; keep them.
        _pendingStart.RemoveRange(write, _pendingStart.Count - write);
    }

    public void RunUpdates() => Run(_updaters, 0);
    public void RunLateUpdates() => Run(_lateUpdaters, 1);
    public void RunFixedUpdates() => Run(_fixedUpdaters, 2);

    void Run(List<Component> list, int which)
    {
        // Components that join during the walk wait for the next run.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            // Held in a local so that both measurements belong to the same probe even if a hook
            // changes the field.
            var probe = AllocationProbe;
            long before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception ex) { Log.Exception($"{c.GetType().Name}.{(which == 0 ? "Update" : which == 1 ? "LateUpdate" : "FixedUpdate")} threw: ", ex, c); }
            if (probe != null) probe(c, which, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    public void Broadcast(Action<Component> moment, string name)
    {
        // A copy, because the callback may add components; disabled ones are called too.
        var snapshot = _all.ToArray();
        foreach (var c in snapshot)
        {
            if (c.IsDestroyed) continue;
            try { moment(c); }
            catch (Exception ex) { Log.Exception($"{c.GetType().Name}.{name} threw: ", ex, c); }
        }
    }

    static void Safe(Component c, string moment, Action<Component> call)
    {
        try { call(c); }
        catch (Exception ex) { Log.Exception($"{c.GetType().Name}.{moment} threw: ", ex, c); }
    }
}
