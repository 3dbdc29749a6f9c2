using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// A body the physics step moves. Kinematic bodies are moved by code or tweens and only take part in
/// triggers; dynamic bodies fall, take impulses and bounce on solid colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int Slot = -1;
    float _mass = 1f;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get => _mass; set => _mass = value > 1e-4f ? value : 1e-4f; }
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }
    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.3f;
    /// <summary>Share of the speed kept along the contact normal when bouncing.</summary>
    public float Bounciness { get; set; } = 0.25f;
    public float Friction { get; set; } = 0.6f;
    /// <summary>Radius used against solid ground; 0 = taken from the colliders.</summary>
    public float ContactRadius { get; set; }

    /// <summary>True while touching a solid collider this step.</summary>
    public bool Grounded { get; internal set; }
    public bool InWater { get; internal set; }

    protected internal override void OnEnable() => Physics.Register(this);
    protected internal override void OnDisable() => Physics.Unregister(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        Velocity += mode switch
        {
            ForceMode.Impulse => force / _mass,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * dt,
            _ => force / _mass * dt,
        };
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        AngularVelocity += mode switch
        {
            ForceMode.Impulse => torque / _mass,
            ForceMode.VelocityChange => torque,
            ForceMode.Acceleration => torque * Time.FixedDeltaTime,
            _ => torque / _mass * Time.FixedDeltaTime,
        };
    }

    /// <summary>
    /// The push a body at <paramref name="bodyPosition"/> gets from an explosion: along the line from the
    /// centre (lifted by <paramref name="upwards"/> below it), falling off linearly to zero at the radius,
    /// and zero outside it.
    /// </summary>
    public static Vector3 ExplosionImpulse(Vector3 bodyPosition, float force, Vector3 centre, float radius, float upwards = 0f)
    {
        if (radius <= 0f) return Vector3.Zero;
        var d = bodyPosition - centre;
        float dist = d.Length();
        if (dist > radius) return Vector3.Zero;
        var from = centre - new Vector3(0, upwards, 0);
        var dir = bodyPosition - from;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        return dir * (force * (1f - dist / radius));
    }

    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwards = 0f, ForceMode mode = ForceMode.Impulse)
    {
        if (IsKinematic) return;
        var impulse = ExplosionImpulse(Transform.Position, force, centre, radius, upwards);
        if (impulse == Vector3.Zero) return;
        AddForce(impulse, mode);
        // A tumble makes chunks read as thrown, not slid.
        var spin = Vector3.Cross(Vector3.UnitY, impulse);
        AngularVelocity += spin * (0.6f / _mass) + new Vector3(impulse.Z, impulse.X, impulse.Y) * (0.15f / _mass);
    }

    public void Sleep() { Velocity = Vector3.Zero; AngularVelocity = Vector3.Zero; }
}
