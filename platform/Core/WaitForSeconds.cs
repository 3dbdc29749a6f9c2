using System.Collections;

namespace Floeshot.Platform;

/// <summary>
/// Waits game seconds (stands still while the time scale is 0). Reusable: the routine keeps its
/// own clock, taken when the wait is yielded, so a wait of varying length (a random pause) is
/// one object whose length is set again before each yield.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}
