using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>A directional light: it shines along its object's forward axis.</summary>
public sealed class SunLight : Component
{
    public Color Color { get; set; } = Color.Hex("#FFF6E5");
    public float Intensity { get; set; } = 1f;
    public Vector3 Direction => Transform.Forward;
}
