using System.Collections;

namespace Floeshot.Platform;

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
