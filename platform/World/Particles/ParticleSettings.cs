using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>What an emitter makes. Presets are in <see cref="ParticlePresets"/>.</summary>
public sealed class ParticleSettings
{
    public int MaxParticles { get; set; } = 128;
    /// <summary>Particles made at once by Play / PlayAt.</summary>
    public int BurstCount { get; set; } = 30;
    /// <summary>Particles per second while playing (0 = bursts only).</summary>
    public float Rate { get; set; }
    /// <summary>Seconds a continuous emitter runs; 0 or less = until stopped.</summary>
    public float Duration { get; set; }
    public float LifetimeMin { get; set; } = 0.6f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 5f;
    public float SizeMin { get; set; } = 0.15f;
    public float SizeMax { get; set; } = 0.3f;
    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float SizeEnd { get; set; }
    public Color[] Colors { get; set; } = { Color.White };
    public bool FadeOut { get; set; } = true;
    public float GravityScale { get; set; } = 1f;
    public float Drag { get; set; }
    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; } = 0.2f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Half angle of the cone around the object's up axis, degrees.</summary>
    public float ConeAngle { get; set; } = 30f;
    public ParticleLook Look { get; set; } = ParticleLook.Soft;
    /// <summary>Spin in degrees per second (random up to this either way).</summary>
    public float Spin { get; set; }
    /// <summary>Sideways sway of falling flakes, world units.</summary>
    public float Sway { get; set; }
    /// <summary>When set, each particle bursts into these when it dies (fireworks).</summary>
    public ParticleSettings? SubEmitter { get; set; }
    /// <summary>Pick one colour per sub-burst (a firework shell is one colour).</summary>
    public bool SubBurstOneColour { get; set; } = true;

    public ParticleSettings Clone() => (ParticleSettings)MemberwiseClone();
}
