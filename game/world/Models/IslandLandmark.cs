namespace Floeshot.Game.World;

/// <summary>The one thing that tells an island from the others at a glance.</summary>
public enum IslandLandmark
{
    /// <summary>A giant snowman on the shore beside the hill.</summary>
    Snowman,
    /// <summary>A huge pine over a log cabin with a red roof.</summary>
    GreatPine,
    /// <summary>A red and white lighthouse on a rock.</summary>
    Lighthouse,
    /// <summary>Two tall sharp peaks.</summary>
    TwinPeaks,
    /// <summary>A spire of glowing ice crystals.</summary>
    CrystalSpire,
    /// <summary>An ice arch with a frozen waterfall.</summary>
    IceArch,
    /// <summary>A ring of standing violet crystals under the aurora.</summary>
    AuroraStones,
}
