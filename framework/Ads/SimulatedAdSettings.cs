using System.Numerics;
using Floeshot.Platform;

namespace Harbex;

/// <summary>Settings of the local ad network stand-in.</summary>
public sealed class SimulatedAdSettings
{
    /// <summary>Seconds a load takes before it reports loaded or failed.</summary>
    public float LoadSeconds { get; set; } = 1.5f;
    /// <summary>Share of loads that fail (0..1), to exercise the retry back-off.</summary>
    public float FailureRate { get; set; } = 0.15f;
    /// <summary>Length of the "video" in real seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Seconds after the end before the panel closes by itself (negative: wait for a tap).</summary>
    public float AutoCloseSeconds { get; set; } = 1.0f;
}
