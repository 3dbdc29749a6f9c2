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
