/*
 * Reduces a capsule to a world segment and a radius, from which its bounding radius and bounds
 * follow.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>A capsule along the object's local y axis (height includes both round ends).</summary>
public sealed class CapsuleCollider : ShapeCollider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>
    /// Height scale is left out here because it already stretches the segment.
    /// </summary>
    internal float WorldRadius { get { var s = Transform.LossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)); } }

    internal void Segment(out Vector3 a, out Vector3 b)
    {
        // Height 2 with radius 0.5 gives 0.5; a height below two radii gives 0, leaving a sphere.
        float half = MathF.Max(0f, Height * 0.5f - Radius);
        a = Transform.TransformPoint(Center + new Vector3(0, -half, 0));
        b = Transform.TransformPoint(Center + new Vector3(0, half, 0));
    }

    internal override float BoundingRadius { get { Segment(out var a, out var b); return (b - a).Length() * 0.5f + WorldRadius; } }

    internal override void UpdateBounds()
    {
        Segment(out var a, out var b);
        var r = new Vector3(WorldRadius);
        BoundsMin = Vector3.Min(a, b) - r; BoundsMax = Vector3.Max(a, b) + r;
    }
}
