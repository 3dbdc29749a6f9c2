namespace Floeshot.Platform;

/// <summary>
/// Haptics: a pulse is recorded, and a connected gamepad that can rumble gives it (the desktop
/// itself has nothing to vibrate). Callers ask only when the player's vibration setting is on.
/// </summary>
public static class Haptics
{
    static int _pulses;
    public static bool Initialized { get; private set; }
    public static bool Enabled { get; set; } = true;
    public static int PulseCount => _pulses;
    public static void Initialize() => Initialized = true;

    /// <summary>The light selection pulse (a tap, a shot).</summary>
    public static void Selection() => Pulse(0.25f, 0.06f);

    /// <summary>A heavier knock (an igloo bursting).</summary>
    public static void Impact() => Pulse(0.7f, 0.18f);

    static void Pulse(float strength, float seconds)
    {
        if (!Enabled) return;
        Interlocked.Increment(ref _pulses);
        if (Engine.IsRunning && Input.PadConnected) Engine.Backend.Rumble(strength, seconds);
    }
}
