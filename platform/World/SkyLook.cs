namespace Floeshot.Platform.World;

/// <summary>
/// What the sky holds above its gradient: soft clouds around the horizon, the glow of a low sun, a
/// far skyline of bergs or peaks and an aurora. A weather preset (and the island played) sets it.
/// Angles are in degrees; yaw 0 looks along +z, 90 along +x.
/// </summary>
public sealed class SkyLook
{
    /// <summary>Clouds around the whole horizon (0: a clear sky).</summary>
    public int Clouds { get; set; } = 24;
    public Color CloudColor { get; set; } = Color.Hex("#FFFFFF");
    /// <summary>The clouds' undersides.</summary>
    public Color CloudShade { get; set; } = Color.Hex("#D8E8F6");
    public float CloudOpacity { get; set; } = 0.92f;
    /// <summary>Size of the clouds (1: a cloud spans about 6° of the sky).</summary>
    public float CloudScale { get; set; } = 1f;
    /// <summary>How fast the clouds travel round the sky, degrees per second.</summary>
    public float CloudDrift { get; set; } = 0.25f;
    /// <summary>Where clouds, skyline and aurora stand around the horizon.</summary>
    public int Seed { get; set; } = 7;

    /// <summary>Angular radius of the low sun's disc; 0 shows no sun.</summary>
    public float SunSize { get; set; }
    public Color SunColor { get; set; } = Color.Hex("#FFF3D1");
    public float SunYaw { get; set; } = 180f;
    public float SunElevation { get; set; } = 4f;

    /// <summary>The far skyline's own colour; the haze mixes it with the horizon's.</summary>
    public Color Skyline { get; set; } = Color.Hex("#A9CBE6");
    /// <summary>0: the skyline in its own colour, 1: lost in the horizon's haze.</summary>
    public float SkylineHaze { get; set; } = 0.5f;
    /// <summary>Height of the skyline (1: bergs of about 1.5°); 0 leaves it out.</summary>
    public float SkylineHeight { get; set; } = 1f;
    /// <summary>Sharp mountain peaks instead of flat-topped bergs.</summary>
    public bool SkylinePeaks { get; set; }

    /// <summary>Strength of the aurora's ribbons (0: none).</summary>
    public float Aurora { get; set; }
    public Color AuroraColor { get; set; } = Color.Hex("#6CF2B4");
    public Color AuroraEdge { get; set; } = Color.Hex("#B58CFF");

    public SkyLook Clone() => (SkyLook)MemberwiseClone();
}
