/*
 * Sphere collider that stays round under uneven scale: the largest absolute axis counts, so radius
 * 0.5 at scale (1, -3, 2) becomes 1.5.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

public sealed class SphereCollider : ShapeCollider
{
    public float Radius { get; set; } = 0.5f;
    internal float WorldRadius => Radius * MaxAbs(Transform.LossyScale);
    internal override float BoundingRadius => WorldRadius;

    internal override void UpdateBounds()
    {
        var c = WorldCenter; var r = new Vector3(WorldRadius);
        BoundsMin = c - r; BoundsMax = c + r;
    }
}
