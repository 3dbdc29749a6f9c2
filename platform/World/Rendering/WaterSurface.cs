using System.Numerics;

namespace Floeshot.Platform.World;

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

    /// <summary>
    /// Where the sea's grid is drawn for a camera: it follows the camera in whole cells (so its waves
    /// stay put) and reaches furthest the way the camera looks, so from any camera the sea runs out
    /// into the fog and meets the sky at the horizon instead of showing its edge.
    /// </summary>
    public Vector3 CentreFor(Vector3 cameraPosition, Vector3 cameraForward)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        var ahead = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * (Size * Reach) : Vector3.Zero;
        float cell = Size / Cells;
        var p = cameraPosition + ahead;
        return new Vector3(MathF.Round(p.X / cell) * cell, Transform.Position.Y, MathF.Round(p.Z / cell) * cell);
    }

    /// <summary>Share of the grid's size that its centre lies ahead of the camera.</summary>
    public const float Reach = 0.35f;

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
