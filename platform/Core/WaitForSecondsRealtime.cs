using System.Collections;

namespace Floeshot.Platform;

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime { public WaitForSecondsRealtime(float seconds) { Seconds = seconds; } public float Seconds { get; } }
