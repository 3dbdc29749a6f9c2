using System.Collections;

namespace Floeshot.Platform;

/// <summary>
/// A timeline its owner steps itself, once a frame from its own <c>Update</c>, for steps whose
/// order among the owner's other work of the frame matters (a penguin's hit before the next
/// shot is fired). Written as any routine body: an iterator that loops and yields
/// <see cref="Routine.EndOfRun"/> at the end of each run, waiting with <c>null</c> (the next
/// step), <see cref="WaitForSeconds"/> (game time) or any <see cref="IWait"/>. The body is made
/// once and played again; a run stopped midway leaves it unusable, so the next run gets a fresh one.
/// </summary>
public class SteppedTimeline
{
    readonly Func<IEnumerator>? _makeBody;
    IEnumerator? _body;
    bool _atRunEnd;
    double _until = double.NegativeInfinity;
    IWait? _on;
    string _owner = "";

    public SteppedTimeline(Func<IEnumerator> makeBody, string owner = "")
    {
        _makeBody = makeBody;
        _owner = owner;
    }

    protected SteppedTimeline() { }

    public bool IsRunning { get; private set; }

    protected virtual IEnumerator MakeBody() => _makeBody!();

    protected void SetOwner(string owner) => _owner = owner;

    /// <summary>Starts the next run; its first step runs now.</summary>
    public void Play()
    {
        if (IsRunning || !_atRunEnd || _body == null) _body = MakeBody();
        _atRunEnd = false;
        IsRunning = true;
        Advance();
    }

    /// <summary>One step, when the run waits for nothing more; the owner calls it once a frame.</summary>
    public void Step()
    {
        if (!IsRunning) return;
        if (Time.GameTime < _until) return;
        if (_on != null)
        {
            bool keep;
            try { keep = _on.KeepWaiting; }
            catch (Exception ex) { Fail(ex); return; }
            if (keep) return;
        }
        Advance();
    }

    /// <summary>Ends the current run where it stands; the next run starts from the top.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _atRunEnd = false;
    }

    void Advance()
    {
        _until = double.NegativeInfinity;
        _on = null;
        var body = _body!;
        while (IsRunning)
        {
            bool moved;
            try { moved = body.MoveNext(); }
            catch (Exception ex) { Fail(ex); return; }
            // the step itself may have stopped the run (or played it again)
            if (!IsRunning || !ReferenceEquals(body, _body)) return;
            if (!moved)
            {
                IsRunning = false;
                _body = null;
                return;
            }
            switch (body.Current)
            {
                case null: return;
                case WaitForSeconds w: _until = Time.GameTime + w.Seconds; return;
                case IWait wait:
                    if (wait.KeepWaiting) { _on = wait; return; }
                    continue;
                default:
                    if (body.Current == Routine.EndOfRun)
                    {
                        IsRunning = false;
                        _atRunEnd = true;
                        return;
                    }
                    return;
            }
        }
    }

    void Fail(Exception ex)
    {
        Log.Error($"Timeline of {_owner} threw: {ex}");
        IsRunning = false;
        _atRunEnd = false;
    }
}

/// <summary>A <see cref="SteppedTimeline"/> whose runs take arguments; the body reads <see cref="Args"/> at the top of each run.</summary>
public sealed class SteppedTimeline<TArgs> : SteppedTimeline
{
    readonly Func<SteppedTimeline<TArgs>, IEnumerator> _makeBody;

    public SteppedTimeline(Func<SteppedTimeline<TArgs>, IEnumerator> makeBody, string owner = "")
    {
        _makeBody = makeBody;
        SetOwner(owner);
    }

    public TArgs Args { get; private set; } = default!;

    protected override IEnumerator MakeBody() => _makeBody(this);

    /// <summary>Starts the next run with these arguments; its first step runs now.</summary>
    public void Play(TArgs args)
    {
        Args = args;
        Play();
    }
}
