namespace Floeshot.Platform;

/// <summary>
/// The player's reduced-motion choice. While it is on, camera shakes, punches and screen
/// flashes give way to calm fades and effects draw fewer particles; nothing that decides play
/// (timings, hits, awards, the shared random generator's draws) depends on it.
/// </summary>
public static class Motion
{
    public static bool Reduced { get; set; }

    /// <summary>How many of an effect's pieces to draw now (at least one when any were asked for).</summary>
    public static int Particles(int count) => !Reduced || count <= 0 ? count : Math.Max(1, count * 2 / 5);

    static Motion() { Engine.Resetting += static () => Reduced = false; }
}
