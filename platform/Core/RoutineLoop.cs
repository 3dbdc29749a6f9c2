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

    /// <summary>
    /// Makes the body and the routine now, so that the first run makes nothing either (for an
    /// object built with a level, whose first run comes in play).
    /// </summary>
    public void Prepare()
    {
        if (_routine != null) return;
        _body = _makeBody();
        // a done routine whose body stands at a run's end: the first run starts the body from its top
        _routine = new Routine { IsDone = true, EndedRun = true };
    }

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

/// <summary>
/// A <see cref="RoutineLoop"/> whose runs take arguments, the way a method takes parameters: the
/// body reads <see cref="Args"/> into its locals at the top of each run, before its first wait
/// (a run asked for while one goes on changes the arguments the new run starts with).
/// </summary>
public sealed class RoutineLoop<TArgs>
{
    readonly RoutineLoop _loop;

    public RoutineLoop(Component owner, Func<RoutineLoop<TArgs>, IEnumerator> makeBody)
    {
        _loop = new RoutineLoop(owner, () => makeBody(this));
    }

    /// <summary>The arguments of the latest run.</summary>
    public TArgs Args { get; private set; } = default!;
    public Routine? Current => _loop.Current;
    public bool IsRunning => _loop.IsRunning;

    /// <inheritdoc cref="RoutineLoop.Prepare"/>
    public void Prepare() => _loop.Prepare();

    /// <summary>Starts the next run with these arguments; its first step runs now.</summary>
    public Routine Run(TArgs args)
    {
        Args = args;
        return _loop.Run();
    }

    public void Stop() => _loop.Stop();
}
