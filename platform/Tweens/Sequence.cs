/*
 * Plays tweens and callbacks on a shared timeline. Sequence is a small handle whose building
 * methods reach the SequenceCore through Core, which refuses changes once playback has started.
 * Place takes a tween away from Tweens and makes the sequence its parent, and Duration grows as
 * parts are added. While running, Render converts eased progress into a timeline time, moves the
 * children there with Goto and then fires the callbacks that are due. When the core returns to its
 * pool, it recycles its children as well.
 */
namespace Floeshot.Platform;

/// <summary>
/// Handle to a sequence: tweens placed on one timeline (appended one after another, joined to the
/// last one, or inserted at a time), with intervals and callbacks. The sequence owns its tweens:
/// kill the sequence, not its parts. Converts to <see cref="Tween"/> for waiting, loops and the rest.
/// </summary>
public readonly struct Sequence : IWait
{
    /// <summary>
    /// The only state, so copies of the handle all act on the same core.
    /// </summary>
    readonly Tween _tween;
    internal Sequence(Tween tween) { _tween = tween; }

    public Tween AsTween => _tween;
    public static implicit operator Tween(Sequence s) => s._tween;

    /// <summary>
    /// Null makes the building calls below do nothing: silently for an ended or empty handle, with
    /// a warning for a running one.
    /// </summary>
    SequenceCore? Core
    {
        get
        {
            if (_tween.Core is not SequenceCore { Active: true } s) return null;
            if (s.Started) { Log.Warning("Tween: a sequence cannot change once it runs; ignored."); return null; }
            return s;
        }
    }

    public bool IsActive => _tween.IsActive;
    public float Duration => _tween.Duration;
    bool IWait.KeepWaiting => _tween.IsActive;

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) { Core?.Place(tween, -1, false); return this; }
    /// <summary>Adds a tween starting together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) { Core?.Place(tween, -1, true); return this; }
    /// <summary>Adds a tween starting at this time of the timeline.</summary>
    public Sequence Insert(float time, Tween tween) { Core?.Place(tween, MathF.Max(0f, time), false); return this; }
    public Sequence AppendInterval(float seconds) { Core?.AppendInterval(seconds); return this; }
    /// <summary>Moves everything added so far later by this many seconds.</summary>
    public Sequence PrependInterval(float seconds) { Core?.PrependInterval(seconds); return this; }
    /// <summary>
    /// The negative time stands for the current end of the timeline, which is why InsertCallback
    /// raises its own times to at least 0.
    /// </summary>
    public Sequence AppendCallback(Action callback) { Core?.AddCallback(-1f, callback); return this; }
    public Sequence InsertCallback(float time, Action callback) { Core?.AddCallback(MathF.Max(0f, time), callback); return this; }

    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetRealTime(bool realTime = true) { _tween.SetRealTime(realTime); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence OnComplete(Action? action) { _tween.OnComplete(action); return this; }
    public Sequence OnUpdate(Action? action) { _tween.OnUpdate(action); return this; }
    public Sequence OnLoop(Action? action) { _tween.OnLoop(action); return this; }
    public Sequence OnKill(Action? action) { _tween.OnKill(action); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();
}

internal sealed class SequenceCore : TweenCore
{
    static readonly Stack<SequenceCore> Pool = new();

    internal static void Reserve(int spare) { while (Pool.Count < spare) Pool.Push(new SequenceCore()); }

    struct Entry { public TweenCore Tween; public float Start; }
    /// <summary>
    /// Fired limits a callback to once per pass; OnNewLoop clears it.
    /// </summary>
    struct Call { public Action Action; public float Time; public bool Fired; }

    readonly List<Entry> _entries = new();
    readonly List<Call> _calls = new();
    /// <summary>
    /// Start time that Join reuses. Appended intervals and callbacks leave it alone, so a Join
    /// after them still lines up with the last placed tween.
    /// </summary>
    float _lastStart;

    public static Sequence Create(object? target)
    {
        var s = Pool.Count > 0 ? Pool.Pop() : new SequenceCore();
        // Linear rather than the default ease, so timeline seconds pass evenly unless SetEase is
        // called. Duration starts at 0 and grows with the parts.
        s.ResetCommon(target, 0f, Ease.Linear);
        s._lastStart = 0f;
        return new Sequence(Tweens.Register(s));
    }

    /// <summary>
    /// A negative time means none was given: the tween then starts at _lastStart when joining,
    /// otherwise at the current end. A refused tween is left as it was.
    /// </summary>
    internal void Place(Tween handle, float at, bool join)
    {
        var t = handle.Core;
        if (t == null || !t.Active) { Log.Warning("Tween: sequence got an ended tween; ignored."); return; }
        if (t == this || t.Parent != null || t.Started) { Log.Warning("Tween: a tween can only join one sequence, before it starts; ignored."); return; }
        if (t.Loops < 0) { Log.Warning("Tween: endless loops inside a sequence play once."); t.Loops = 1; }
        if (t.SpeedBased) { Log.Warning("Tween: a sequence needs durations; the speed is taken as seconds."); t.SpeedBased = false; }
        Tweens.Detach(t);
        t.Parent = this;
        // the sequence's clock drives it; a real-time sequence makes all of it real-time
        float start = at >= 0f ? at : join ? _lastStart : Duration;
        // Append 2 s, Join 3 s, Append 1 s gives starts 0, 0 and 3, and Duration goes 2, 3, 4.
        _entries.Add(new Entry { Tween = t, Start = start });
        _lastStart = start;
        GrowTo(start + ChildLength(t));
    }

    static float ChildLength(TweenCore t) => t.FullDuration;

    void GrowTo(float end) { if (end > Duration) Duration = end; }

    internal void AppendInterval(float seconds)
    {
        // An interval has no entry; it only lengthens Duration, which the next Append uses as its
        // start. Refusing negative and non-finite values keeps Duration from shrinking or turning
        // into NaN.
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        Duration += seconds;
    }

    internal void PrependInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return;
        // The list hands out struct copies, so each changed entry must be written back. Entries,
        // callbacks and _lastStart all shift together to keep their spacing.
        for (int i = 0; i < _entries.Count; i++) { var e = _entries[i]; e.Start += seconds; _entries[i] = e; }
        for (int i = 0; i < _calls.Count; i++) { var c = _calls[i]; c.Time += seconds; _calls[i] = c; }
        _lastStart += seconds;
        Duration += seconds;
    }

    internal void AddCallback(float at, Action action)
    {
        if (action == null) return;
        _calls.Add(new Call { Action = action, Time = at >= 0f ? at : Duration });
        // Without this, a callback at 5 s in a 3 s sequence would lie beyond the time Render
        // normally reaches.
        if (at > Duration) Duration = at;
    }

    internal override bool AnyTargetGone()
    {
        if (Tweens.IsGone(Target)) return true;
        // One lost target among the active children counts for the whole sequence, and a nested
        // sequence checks its own children the same way. Ended children are skipped.
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween.Active && _entries[i].Tween.AnyTargetGone()) return true;
        return false;
    }

    protected override void Begin() { }

    protected override void OnNewLoop(int loop)
    {
        // each pass plays the parts again from their starts (their start values stay as captured)
        for (int i = 0; i < _calls.Count; i++) { var c = _calls[i]; c.Fired = false; _calls[i] = c; }
        // Runs last to first so that, when several children drive the same value, the earliest one
        // writes its start value last and wins. Yoyo skips this, because the next pass continues
        // from where the values are.
        if (LoopType != LoopType.Yoyo)
            for (int i = _entries.Count - 1; i >= 0; i--) { var t = _entries[i].Tween; if (t.Active && t.Started) { t.Rewind(); t.Goto(0f); } }
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Rewind();
    }

    /// <summary>
    /// A nested sequence rewound by its parent thereby resets its own children and callbacks.
    /// </summary>
    protected override void OnRewind() => OnNewLoop(0);

    protected override void Render(float p, int loop)
    {
        float time = EaseValue(p) * Duration;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var t = e.Tween;
            if (!t.Active) continue;
            float local = time - e.Start;
            // A child not yet reached stays unstarted, so it does not begin before its time. One
            // already started is held at 0 instead, which brings it back to its start when a yoyo
            // pass runs backwards.
            if (local < 0f && !t.Started) continue;
            t.Goto(local < 0f ? 0f : local);
            // Moving a child may end this sequence, so the loop stops before using the entries
            // again.
            if (!Active) return;
        }
        // Under Yoyo the odd loops run backwards and fire no callbacks.
        bool forward = LoopType != LoopType.Yoyo || (loop & 1) == 0;
        if (forward)
        {
            for (int i = 0; i < _calls.Count; i++)
            {
                var c = _calls[i];
                // Callbacks due in the same step fire in the order they were added, not by Time,
                // and see the children already moved.
                if (c.Fired || c.Time > time) continue;
                c.Fired = true;
                // Stored before the call, so a callback that leads back into Render cannot fire
                // itself again.
                _calls[i] = c;
                Tweens.Invoke(c.Action, "sequence");
                if (!Active) return;
            }
        }
    }

    protected override void ReturnToPool()
    {
        // Children left Tweens when placed, so they are recycled here with their parent. Clearing
        // the lists then releases the callbacks and tweens they held.
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Recycle();
        _entries.Clear();
        _calls.Clear();
        Pool.Push(this);
    }
}
