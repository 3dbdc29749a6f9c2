using System.Collections;

namespace Floeshot.Platform;

/// <summary>Waits game seconds (stands still while the time scale is 0). Reusable: the routine keeps its own clock.</summary>
public sealed class WaitForSeconds { public WaitForSeconds(float seconds) { Seconds = seconds; } public float Seconds { get; } }
