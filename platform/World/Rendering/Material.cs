using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours), an optional texture
/// and the lit shader's settings. Each renderer owns its copies, so changing one object's colour
/// (an igloo flash) leaves the others alone.
/// </summary>
public sealed class Material
{
    public Material(Color color) { Color = color; }
    public Material() : this(Color.White) { }

    /// <summary>Tweenable colour.</summary>
    public Color Color { get; set; }
    public ProceduralTexture? Texture { get; set; }
    /// <summary>0 = fully lit; 1 = the colour as is (glowing things, sky props).</summary>
    public float Emission { get; set; }
    /// <summary>Draw both faces (thin shards, flags).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>Strength of a light rim along the silhouette, 0..1 (characters against the sea).</summary>
    public float Rim { get; set; }

    public Material Clone() => new(Color) { Texture = Texture, Emission = Emission, DoubleSided = DoubleSided, Rim = Rim };
}
