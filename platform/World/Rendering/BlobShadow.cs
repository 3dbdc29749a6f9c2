using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>A soft dark disc on the ground under a moving object; fainter and wider as it rises.</summary>
public sealed class BlobShadow : Component
{
    internal static readonly List<BlobShadow> Live = new();
    public float Radius { get; set; } = 0.5f;
    public float Opacity { get; set; } = 0.35f;
    /// <summary>Height over which the shadow fades away completely.</summary>
    public float FadeHeight { get; set; } = 8f;

    protected internal override void OnEnable() { World.EnsureHooks(); Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>Where the shadow lies now (ground point), its radius and its opacity.</summary>
    public (Vector3 Point, float Radius, float Alpha) Footprint()
    {
        var p = Transform.Position;
        float g = Physics.GroundHeightAt(p.X, p.Z, p.Y);
        // on open water the disc rides just over the highest crest so the waves never cut it
        if (Physics.Water.HasWater && MathF.Abs(g - Physics.Water.Level) < 1e-4f && WaterSurface.Live.Count > 0)
            g += WaterSurface.Live[0].Material.WaveHeight;
        float h = MathF.Max(0f, p.Y - g);
        float k = MathX.Clamp01(1f - h / MathF.Max(0.01f, FadeHeight));
        return (new Vector3(p.X, g + 0.03f, p.Z), Radius * (1f + 0.4f * (1f - k)), Opacity * k);
    }
}
