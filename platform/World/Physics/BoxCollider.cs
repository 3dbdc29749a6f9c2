/*
 * Derives a box collider's half extents, bounding radius and world-axis bounds from its size and
 * transform.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

public sealed class BoxCollider : ShapeCollider
{
    public Vector3 Size { get; set; } = Vector3.One;
    internal Vector3 WorldHalf => Size * 0.5f * Abs(Transform.LossyScale);
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal override float BoundingRadius => WorldHalf.Length();

    internal override void UpdateBounds()
    {
        var c = WorldCenter; var h = WorldHalf; var q = Transform.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, q) * h.X;
        var ay = Vector3.Transform(Vector3.UnitY, q) * h.Y;
        var az = Vector3.Transform(Vector3.UnitZ, q) * h.Z;
        // Summing absolute half edges encloses the turned box: half extents of 1 turned 45 degrees
        // about y reach about 1.41 in x and z.
        var e = Abs(ax) + Abs(ay) + Abs(az);
        BoundsMin = c - e; BoundsMax = c + e;
    }
}
