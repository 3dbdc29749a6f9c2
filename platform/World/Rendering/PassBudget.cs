namespace Floeshot.Platform.World;

/// <summary>
/// Lets the anti-aliasing pass rest while most frames run over budget with it, and brings it back
/// once most frames without it leave room for it: the frame rate comes before smooth edges. Judged
/// on the last second of frames by counting, so a level load's long frame changes nothing.
/// </summary>
internal sealed class PassBudget
{
    /// <summary>A 60 fps frame is 16.7 ms; the pacing and the screens need the rest.</summary>
    public const double RestAboveMs = 14.0;
    /// <summary>The pass costs about 3 ms of drawing on a free machine: back only with room for it.</summary>
    public const double ResumeBelowMs = 10.0;
    public const int Window = 60;
    /// <summary>A rest lasts at least this many frames (five seconds), so the edges do not flicker between the two looks.</summary>
    public const int LeastRest = 300;

    readonly bool[] _over = new bool[Window], _under = new bool[Window];
    int _next, _seen, _overCount, _underCount, _rested;

    public bool Resting { get; private set; }

    /// <summary>One frame's draw time (with the pass while it runs, without while it rests); true when the pass should start or stop resting.</summary>
    public bool Add(double drawMs)
    {
        if (!double.IsFinite(drawMs) || drawMs < 0) return false;
        if (_seen == Window)
        {
            if (_over[_next]) _overCount--;
            if (_under[_next]) _underCount--;
        }
        else _seen++;
        _over[_next] = drawMs > RestAboveMs;
        _under[_next] = drawMs < ResumeBelowMs;
        if (_over[_next]) _overCount++;
        if (_under[_next]) _underCount++;
        _next = (_next + 1) % Window;
        if (Resting) _rested++;
        if (_seen < Window) return false;
        bool change = Resting ? _rested >= LeastRest && _underCount >= Window * 3 / 4 : _overCount > Window / 2;
        if (!change) return false;
        Resting = !Resting;
        // the other state is judged on frames of its own
        _seen = _next = _overCount = _underCount = _rested = 0;
        return true;
    }
}
