namespace Floeshot.Platform;

/// <summary>
/// Shared timing of every tween kind: delay, loops, ease, callbacks and the target check.
/// Instances are pooled; users only ever see them through a versioned <see cref="Tween"/> handle.
/// </summary>
internal abstract class TweenCore
{
    internal int Version;
    internal object? Target;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal Func<float, float>? Curve;
    internal bool Relative, RealTime, SpeedBased, Paused;
    internal Action? CompleteAction, UpdateAction, LoopAction, KillAction;
    internal SequenceCore? Parent;
    internal bool Started, Active, Completed;
    internal double Elapsed;
    internal int LoopIndex;

    /// <summary>Captures start values (and the duration of a speed-based tween).</summary>
    protected abstract void Begin();
    /// <summary>Shows the state at progress p in [0, 1] of loop number loop (p already mirrored for yoyo).</summary>
    protected abstract void Render(float p, int loop);
    /// <summary>Clears references and returns the object to its pool.</summary>
    protected abstract void ReturnToPool();

    /// <summary>Other tweens a tween drives (a sequence's children) may have targets too.</summary>
    internal virtual bool AnyTargetGone() => Tweens.IsGone(Target);

    internal void ResetCommon(object? target, float duration, Ease defaultEase)
    {
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Delay = 0; Loops = 1; LoopType = LoopType.Restart; Ease = defaultEase; Curve = null;
        Relative = RealTime = SpeedBased = Paused = false;
        CompleteAction = UpdateAction = LoopAction = KillAction = null;
        Parent = null; Started = Completed = false; Active = true;
        Elapsed = 0; LoopIndex = 0;
    }

    internal void Recycle()
    {
        Active = false;
        Version++;
        Target = null; Curve = null;
        CompleteAction = UpdateAction = LoopAction = KillAction = null;
        Parent = null;
        ReturnToPool();
    }

    protected float EaseValue(float p) => Curve != null ? SafeCurve(p) : Eases.Evaluate(Ease, p);

    float SafeCurve(float p)
    {
        try { return Curve!(p); }
        catch (Exception ex) { Log.Error("Tween: ease curve threw: " + ex.Message); Curve = null; return Eases.Evaluate(Ease, p); }
    }

    /// <summary>Total length in seconds including delay; infinity for endless loops.</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void StartNow()
    {
        if (Started) return;
        Started = true;
        Begin();
    }

    /// <summary>Moves to a time measured from the moment the tween was started (delay included).</summary>
    internal void Goto(float t)
    {
        if (!Active) return;
        if (t < Delay)
        {
            // only a sequence running backwards lands here after the start
            if (Started) Show(0f, 0, false);
            return;
        }
        StartNow();
        if (!Active) return;
        float pos = t - Delay;
        int loop; float local; bool complete = false;
        if (Duration <= 0f)
        {
            if (Loops < 0) Log.Warning("Tween: endless loops of zero length; ending it.");
            loop = Loops < 0 ? 0 : Loops - 1; local = 1f; complete = true;
        }
        else
        {
            double q = pos / (double)Duration;
            loop = q >= int.MaxValue - 1 ? int.MaxValue - 2 : (int)q;
            local = (float)(q - loop);
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; local = 1f; complete = true; }
        }
        Show(local, loop, complete);
    }

    /// <summary>Jumps to the end: the last loop's end, or the end of the current loop when endless.</summary>
    internal void ForceComplete()
    {
        if (!Active || Completed) return;
        StartNow();
        if (!Active) return;
        int loop = Loops > 0 ? Loops - 1 : LoopIndex;
        Show(1f, loop, true);
    }

    void Show(float local, int loop, bool complete)
    {
        if (loop != LoopIndex)
        {
            LoopIndex = loop;
            OnNewLoop(loop);
            Tweens.Invoke(LoopAction, "loop");
            if (!Active) return;
        }
        float p = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - local : local;
        Render(p, loop);
        Tweens.Invoke(UpdateAction, "update");
        if (complete && !Completed && Active)
        {
            Completed = true;
            Tweens.Invoke(CompleteAction, "completion");
        }
    }

    /// <summary>Called when a new loop begins (shakes draw new offsets, sequences rewind).</summary>
    protected virtual void OnNewLoop(int loop) { }

    /// <summary>Ends the tween; with complete it first jumps to the end and runs the completion callback.</summary>
    internal void Kill(bool complete)
    {
        if (!Active) return;
        if (complete)
        {
            try { ForceComplete(); }
            catch (Exception ex) { Log.Error("Tween: completing failed, tween ended: " + ex.Message); Active = false; return; }
        }
        if (!Active) return;
        Active = false;
        Tweens.Invoke(KillAction, "kill");
    }

    /// <summary>Ends without any callback (destroyed target, engine reset).</summary>
    internal void EndQuietly() => Active = false;

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float gameDelta, float realDelta)
    {
        if (Paused) return;
        Elapsed += RealTime ? realDelta : gameDelta;
        Goto((float)Elapsed);
        if (Completed && Active)
        {
            Active = false;
            Tweens.Invoke(KillAction, "kill");
        }
    }

    /// <summary>Rewinds a sequence child for another pass of its sequence.</summary>
    internal void Rewind()
    {
        Completed = false;
        LoopIndex = 0;
        OnRewind();
    }

    protected virtual void OnRewind() { }
}
