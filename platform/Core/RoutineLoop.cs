using System.Collections;

namespace Floeshot.Platform;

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
