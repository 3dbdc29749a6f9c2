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

/// <summary>A directional light: it shines along its object's forward axis.</summary>
public sealed class SunLight : Component
{
    public Color Color { get; set; } = Color.Hex("#FFF6E5");
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;
}

/// <summary>
/// An animated sea: a flat grid whose waves are raised in the vertex shader and coloured in bands
/// (deep, light, crests), lit by its own sun light when one is set, else by the world's sun.
/// </summary>
public sealed class WaterSurface : Component
{
    internal static readonly List<WaterSurface> Live = new();
    Model? _model;

    public float Size { get; set; } = 240f;
    public int Cells { get; set; } = 40;
    public WaterMaterial Material { get; set; } = new();
    /// <summary>The light the water's highlights come from (a weather preset sets it).</summary>
    public SunLight? Sun { get; set; }

    internal Model Model => _model ??= Model.FromMesh(Primitives.Plane(Size, Size, Cells, Cells), Color.White, "Water");

    protected internal override void OnEnable() { World.EnsureHooks(); Live.Add(this); }
    protected internal override void OnDisable() => Live.Remove(this);

    /// <summary>Wave height at a world point and game time (the same sum the shader uses).</summary>
    public float HeightAt(float x, float z, float time)
    {
        var m = Material;
        return Transform.Position.Y + Wave(x, z, time, m.WaveHeight, m.WaveLength, m.WaveSpeed);
    }

    internal static float Wave(float x, float z, float t, float height, float length, float speed)
    {
        float k = MathF.Tau / MathF.Max(0.5f, length);
        float s = t * speed;
        return height * (0.55f * MathF.Sin(k * x + s * 1.3f) + 0.3f * MathF.Sin(k * 0.7f * (x * 0.6f + z * 0.8f) - s * 1.1f)
                       + 0.15f * MathF.Sin(k * 1.9f * (z * 0.9f - x * 0.3f) + s * 2.1f));
    }
}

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
        if (!float.IsNaN(Physics.WaterLevel) && MathF.Abs(g - Physics.WaterLevel) < 1e-4f && WaterSurface.Live.Count > 0)
            g += WaterSurface.Live[0].Material.WaveHeight;
        float h = MathF.Max(0f, p.Y - g);
        float k = MathX.Clamp01(1f - h / MathF.Max(0.01f, FadeHeight));
        return (new Vector3(p.X, g + 0.03f, p.Z), Radius * (1f + 0.4f * (1f - k)), Opacity * k);
    }
}
