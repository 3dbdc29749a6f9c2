using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

/// <summary>Haptics: on the desktop a pulse is only recorded (there is nothing to vibrate).</summary>
public static class Haptics
{
    static int _pulses;
    public static bool Initialized { get; private set; }
    public static bool Enabled { get; set; } = true;
    public static int PulseCount => _pulses;
    public static void Initialize() => Initialized = true;
    /// <summary>The light selection pulse.</summary>
    public static void Selection() { if (Enabled) Interlocked.Increment(ref _pulses); }
}
