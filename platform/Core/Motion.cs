namespace Floeshot.Platform;

/// <summary>
/// The player's reduced-motion choice. While it is on, camera shakes, punches and screen
/// flashes give way to calm fades and effects emit fewer particles; nothing that decides play
/// (timings, hits, awards) looks at it.
/// </summary>
public static class Motion
{
    /// <summary>The share of particles an effect emits while motion is reduced.</summary>
    public const float ReducedParticleShare = 0.4f;

    public static bool Reduced { get; set; }

    /// <summary>How many of a burst's particles to emit now (at least one when any were asked for).</summary>
    public static int Particles(int count) =>
        !Reduced || count <= 0 ? count : Math.Max(1, (int)(count * ReducedParticleShare));

    static Motion() { Engine.Resetting += static () => Reduced = false; }
}
