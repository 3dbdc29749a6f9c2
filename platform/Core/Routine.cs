using System.Collections;

namespace Floeshot.Platform;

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
