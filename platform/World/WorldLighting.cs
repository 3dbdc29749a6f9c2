using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>Sun, ambient, fog and sea colours: what a weather preset sets.</summary>
public sealed class WorldLighting
{
    /// <summary>Direction the sunlight travels (towards the ground), world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public Color SunColor { get; set; } = Color.Hex("#FFF6E5");
    public float SunIntensity { get; set; } = 1f;
    /// <summary>Light from the sky on upward faces and from the sea on downward faces.</summary>
    public Color AmbientSky { get; set; } = Color.Hex("#B9DDF7");
    public Color AmbientGround { get; set; } = Color.Hex("#5C8FB8");
    public Color FogColor { get; set; } = Color.Hex("#E6F6FF");
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 140f;
    public Color SkyTop { get; set; } = Color.Hex("#7CC8F8");
    public Color SkyHorizon { get; set; } = Color.Hex("#E6F6FF");
    /// <summary>The sea's look under this weather; the water surfaces take it when the preset is applied.</summary>
    public WaterMaterial Water { get; set; } = new();
    /// <summary>Clouds, a low sun, the far skyline and an aurora over the sky's gradient.</summary>
    public SkyLook Sky { get; set; } = new();

    public WorldLighting Clone() { var c = (WorldLighting)MemberwiseClone(); c.Water = Water.Clone(); c.Sky = Sky.Clone(); return c; }

    /// <summary>Makes this the live look: lighting, fog, sky and every water surface's material.</summary>
    public void Apply()
    {
        World.Lighting.CopyFrom(this);
        for (int i = 0; i < WaterSurface.Live.Count; i++) WaterSurface.Live[i].Material = Water.Clone();
    }

    /// <summary>Copies every setting of another preset.</summary>
    public void CopyFrom(WorldLighting o)
    {
        SunDirection = o.SunDirection; SunColor = o.SunColor; SunIntensity = o.SunIntensity;
        AmbientSky = o.AmbientSky; AmbientGround = o.AmbientGround; FogColor = o.FogColor; FogStart = o.FogStart; FogEnd = o.FogEnd;
        SkyTop = o.SkyTop; SkyHorizon = o.SkyHorizon; Water = o.Water.Clone(); Sky = o.Sky.Clone();
    }
}
