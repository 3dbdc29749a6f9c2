using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>Shared part of the shape colliders: centre offset, world bounds, registration.</summary>
public abstract class ShapeCollider : Collider
{
    internal int Slot = -1;
    internal Rigidbody? Body;
    internal Vector3 BoundsMin, BoundsMax;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center { get; set; }

    protected internal override void OnEnable() { Body = GetComponentInParent<Rigidbody>(); Physics.Register(this); }
    protected internal override void OnDisable() => Physics.Unregister(this);

    /// <summary>A solid collider that dynamic bodies rest on: not a trigger and not on a dynamic body.</summary>
    internal bool IsSolid => !IsTrigger && (Body == null || Body.IsKinematic || !Body.IsActiveAndEnabled);

    internal Vector3 WorldCenter => Transform.TransformPoint(Center);
    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Refreshes the world-space bounds (called once per step).</summary>
    internal abstract void UpdateBounds();
    /// <summary>Radius of a sphere that holds the shape, in world units.</summary>
    internal abstract float BoundingRadius { get; }
}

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
        var e = Abs(ax) + Abs(ay) + Abs(az);
        BoundsMin = c - e; BoundsMax = c + e;
    }
}

/// <summary>A capsule along the object's local y axis (height includes both round ends).</summary>
public sealed class CapsuleCollider : ShapeCollider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    internal float WorldRadius { get { var s = Transform.LossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)); } }

    internal void Segment(out Vector3 a, out Vector3 b)
    {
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
