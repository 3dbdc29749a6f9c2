using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>The sea's colours and waves.</summary>
public sealed class WaterMaterial
{
    public Color Deep { get; set; } = Color.Hex("#0B4F8A");
    public Color Light { get; set; } = Color.Hex("#1E88C8");
    public Color Crest { get; set; } = Color.Hex("#6FD0F5");
    /// <summary>Wave amplitude in world units.</summary>
    public float WaveHeight { get; set; } = 0.22f;
    public float WaveLength { get; set; } = 7f;
    public float WaveSpeed { get; set; } = 1f;
    /// <summary>Strength of the sun's glint on the water.</summary>
    public float Glint { get; set; } = 0.55f;

    public WaterMaterial Clone() => (WaterMaterial)MemberwiseClone();
}
