using System.Numerics;

namespace Floeshot.Platform.World;

public enum ParticleShape { Point, Sphere, Cone, Box }
/// <summary>Soft round puffs, sparks stretched along their flight, tumbling paper confetti, snowflakes.</summary>
public enum ParticleLook { Soft, Spark, Confetti, Flake }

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
    public float SizeEnd { get; set; } = 0f;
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

internal struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Life, Size, SizeEnd, Rotation, SpinSpeed, Phase, Gravity, Drag, Sway;
    public Color Color;
    public ParticleLook Look;
    public bool Fade, Sub;
}

/// <summary>
/// A pooled particle emitter simulated in the update phase (so it works headless) and drawn by the
/// world pass as camera-facing quads. Nothing is allocated while it runs.
/// </summary>
public sealed class ParticleSystem : Component
{
    internal static readonly List<ParticleSystem> Live = new();
    ParticleSettings _settings = ParticlePresets.Burst();
    /// <summary>Room of a system whose settings were never set.</summary>
    const int DefaultRoom = 128;
    // The particle buffer is taken with the settings (at a build, not at the first play) and handed
    // back when the system is destroyed, so an effect made again (a weather's snowfall) takes a kept
    // buffer instead of a new one.
    internal Particle[] Pool = ParticleBuffers.Take(DefaultRoom);
    int _room = DefaultRoom;
    internal int Count;
    float _emitAccumulator, _emitTime;
    bool _emitting;
    Vector3 _origin;
    bool _useOrigin;

    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value ?? ParticlePresets.Burst();
            int cap = Math.Max(1, _settings.MaxParticles + (_settings.SubEmitter != null ? _settings.MaxParticles * _settings.SubEmitter.BurstCount : 0));
            cap = Math.Min(cap, 4096);
            if (_room != cap) { _room = cap; ParticleBuffers.Return(Pool); Pool = ParticleBuffers.Take(cap); Count = 0; }
        }
    }

    /// <summary>A system used again after it was destroyed takes a buffer anew.</summary>
    void EnsurePool() { if (Pool.Length != _room) Pool = ParticleBuffers.Take(_room); }

    protected internal override void OnDestroy()
    {
        ParticleBuffers.Return(Pool);
        Pool = Array.Empty<Particle>();
        Count = 0;
    }

    /// <summary>Starts emitting at the object; bursts fire now.</summary>
    public bool PlayOnEnable { get; set; }
    public bool IsEmitting => _emitting;
    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => _emitting || Count > 0;
    public int AliveCount => Count;

    protected internal override void OnEnable() { World.EnsureHooks(); Live.Add(this); if (PlayOnEnable) Play(); }
    protected internal override void OnDisable() { Live.Remove(this); _emitting = false; Count = 0; }

    public void Play() { _useOrigin = false; Begin(); }

    /// <summary>Plays at a world position, leaving the object where it is.</summary>
    public void PlayAt(Vector3 position) { _origin = position; _useOrigin = true; Begin(); }

    /// <summary>Stops emitting; living particles finish their lives (clear = remove them too).</summary>
    public void Stop(bool clear = false) { _emitting = false; if (clear) Count = 0; }

    void Begin()
    {
        EnsurePool();
        var s = _settings;
        for (int i = 0; i < s.BurstCount; i++) Emit(s, EmitOrigin, false, default, false);
        _emitting = s.Rate > 0f;
        _emitTime = 0; _emitAccumulator = 0;
    }

    Vector3 EmitOrigin => _useOrigin ? _origin : Transform.Position;

    void Emit(ParticleSettings s, Vector3 origin, bool sub, Color subColour, bool useSubColour)
    {
        if (Count >= Pool.Length) return;
        ref var p = ref Pool[Count++];
        Vector3 dir, offset = Vector3.Zero;
        switch (s.Shape)
        {
            case ParticleShape.Cone:
            {
                float a = Rand.Range(0f, s.ConeAngle) * MathX.Deg2Rad, b = Rand.Range(0f, MathF.Tau);
                var local = new Vector3(MathF.Sin(a) * MathF.Cos(b), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(b));
                dir = sub ? local : Vector3.Transform(local, Transform.Rotation);
                offset = Rand.InsideUnitSphere * s.ShapeRadius;
                break;
            }
            case ParticleShape.Box:
                dir = -Vector3.UnitY; // boxes rain down (snow)
                offset = new Vector3(Rand.Range(-0.5f, 0.5f) * s.BoxSize.X, Rand.Range(-0.5f, 0.5f) * s.BoxSize.Y, Rand.Range(-0.5f, 0.5f) * s.BoxSize.Z);
                break;
            case ParticleShape.Point:
                dir = Rand.OnUnitSphere;
                break;
            default:
                dir = Rand.OnUnitSphere;
                offset = dir * (s.ShapeRadius * Rand.Value);
                break;
        }
        p.Position = origin + offset;
        p.Velocity = dir * Rand.Range(s.SpeedMin, s.SpeedMax);
        p.Age = 0;
        p.Life = MathF.Max(0.02f, Rand.Range(s.LifetimeMin, s.LifetimeMax));
        p.Size = Rand.Range(s.SizeMin, s.SizeMax);
        p.SizeEnd = s.SizeEnd;
        p.Color = useSubColour ? subColour : s.Colors.Length == 0 ? Color.White : s.Colors[Rand.Range(0, s.Colors.Length)];
        p.Rotation = Rand.Range(0f, 360f);
        p.SpinSpeed = Rand.Range(-s.Spin, s.Spin);
        p.Phase = Rand.Range(0f, MathF.Tau);
        p.Gravity = s.GravityScale; p.Drag = s.Drag; p.Sway = s.Sway;
        p.Look = s.Look; p.Fade = s.FadeOut; p.Sub = sub;
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by dt seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var s = _settings;
        if (_emitting)
        {
            EnsurePool();
            _emitTime += dt;
            _emitAccumulator += s.Rate * dt;
            while (_emitAccumulator >= 1f) { _emitAccumulator -= 1f; Emit(s, EmitOrigin, false, default, false); }
            if (s.Duration > 0f && _emitTime >= s.Duration) _emitting = false;
        }
        var g = Physics.Gravity;
        int i = 0;
        while (i < Count)
        {
            ref var p = ref Pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                var pos = p.Position;
                bool burst = !p.Sub && s.SubEmitter != null;
                Pool[i] = Pool[--Count];
                if (burst)
                {
                    var sub = s.SubEmitter!;
                    var c = sub.Colors.Length == 0 ? Color.White : sub.Colors[Rand.Range(0, sub.Colors.Length)];
                    for (int k = 0; k < sub.BurstCount; k++) Emit(sub, pos, true, c, sub.SubBurstOneColour);
                }
                continue;
            }
            p.Velocity += g * (p.Gravity * dt);
            if (p.Drag > 0f) p.Velocity *= 1f / (1f + p.Drag * dt);
            p.Position += p.Velocity * dt;
            if (p.Sway > 0f) p.Position.X += MathF.Cos(p.Age * 1.7f + p.Phase) * p.Sway * dt;
            p.Rotation += p.SpinSpeed * dt;
            i++;
        }
    }
}

/// <summary>Particle buffers kept by size for the next effect that needs one.</summary>
internal static class ParticleBuffers
{
    const int KeptPerSize = 4;
    static readonly Dictionary<int, Stack<Particle[]>> Kept = new();

    public static Particle[] Take(int size)
    {
        if (Kept.TryGetValue(size, out var stack) && stack.Count > 0) return stack.Pop();
        return new Particle[size];
    }

    public static void Return(Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        if (!Kept.TryGetValue(buffer.Length, out var stack)) Kept[buffer.Length] = stack = new Stack<Particle[]>(KeptPerSize);
        if (stack.Count < KeptPerSize) stack.Push(buffer);
    }
}

/// <summary>Ready-made looks in the game's palette.</summary>
public static class ParticlePresets
{
    static readonly Color[] Ice = { Color.Hex("#FFFFFF"), Color.Hex("#F5FBFF"), Color.Hex("#CFE6F7"), Color.Hex("#BFD9EE") };
    static readonly Color[] Gold = { Color.Hex("#FFD23F"), Color.Hex("#FF9F1C"), Color.Hex("#FFF1B8") };
    static readonly Color[] Party = { Color.Hex("#FF4D5E"), Color.Hex("#FFD23F"), Color.Hex("#3DDC84"), Color.Hex("#4CC9F0"), Color.Hex("#FF8A00"), Color.Hex("#B388FF") };

    /// <summary>Snowy chunks of powder thrown out by a burst.</summary>
    public static ParticleSettings Burst(Color[]? colors = null) => new()
    {
        MaxParticles = 64, BurstCount = 40, LifetimeMin = 0.5f, LifetimeMax = 1f, SpeedMin = 3f, SpeedMax = 8f,
        SizeMin = 0.25f, SizeMax = 0.5f, SizeEnd = 0.2f, Colors = colors ?? Ice, GravityScale = 0.7f, Drag = 1.5f,
        Shape = ParticleShape.Sphere, ShapeRadius = 0.6f, Look = ParticleLook.Soft,
    };

    public static ParticleSettings Sparks(Color[]? colors = null) => new()
    {
        MaxParticles = 48, BurstCount = 28, LifetimeMin = 0.3f, LifetimeMax = 0.6f, SpeedMin = 5f, SpeedMax = 10f,
        SizeMin = 0.06f, SizeMax = 0.12f, SizeEnd = 0.3f, Colors = colors ?? Gold, GravityScale = 0.8f, Drag = 1f, Look = ParticleLook.Spark,
    };

    /// <summary>Shells rise and burst into a ball of sparks, one colour per shell.</summary>
    public static ParticleSettings Fireworks(int shells = 3) => new()
    {
        MaxParticles = shells, BurstCount = shells, LifetimeMin = 0.8f, LifetimeMax = 1.1f, SpeedMin = 11f, SpeedMax = 14f,
        SizeMin = 0.15f, SizeMax = 0.2f, SizeEnd = 1f, Colors = Gold, FadeOut = false, GravityScale = 0.6f,
        Shape = ParticleShape.Cone, ConeAngle = 18f, ShapeRadius = 0.5f, Look = ParticleLook.Spark,
        SubEmitter = new ParticleSettings
        {
            BurstCount = 60, LifetimeMin = 0.9f, LifetimeMax = 1.5f, SpeedMin = 6.5f, SpeedMax = 8f, SizeMin = 0.2f, SizeMax = 0.3f,
            SizeEnd = 0.2f, Colors = Party, GravityScale = 0.35f, Drag = 1.2f, Look = ParticleLook.Spark, Shape = ParticleShape.Point,
        },
    };

    public static ParticleSettings Confetti() => new()
    {
        MaxParticles = 120, BurstCount = 90, LifetimeMin = 2f, LifetimeMax = 3f, SpeedMin = 6f, SpeedMax = 11f,
        SizeMin = 0.14f, SizeMax = 0.22f, SizeEnd = 1f, Colors = Party, GravityScale = 0.45f, Drag = 2f,
        Shape = ParticleShape.Cone, ConeAngle = 35f, Look = ParticleLook.Confetti, Spin = 540f, Sway = 0.8f,
    };

    /// <summary>Steady light snowfall over a box above the play area.</summary>
    public static ParticleSettings Snow(Vector3 area) => new()
    {
        MaxParticles = 400, BurstCount = 0, Rate = 40f, LifetimeMin = 6f, LifetimeMax = 8f, SpeedMin = 0.6f, SpeedMax = 1.2f,
        SizeMin = 0.05f, SizeMax = 0.1f, SizeEnd = 1f, Colors = new[] { Color.White, Color.Hex("#F5FBFF") }, GravityScale = 0.02f,
        Shape = ParticleShape.Box, BoxSize = area, Look = ParticleLook.Flake, Sway = 0.6f, FadeOut = true,
    };

    /// <summary>A faint trail of foam behind something swimming (emit from a moving object).</summary>
    public static ParticleSettings Wake() => new()
    {
        MaxParticles = 48, BurstCount = 0, Rate = 20f, LifetimeMin = 1.2f, LifetimeMax = 1.8f, SpeedMin = 0.05f, SpeedMax = 0.25f,
        SizeMin = 0.25f, SizeMax = 0.4f, SizeEnd = 2.4f, Colors = new[] { new Color(1f, 1f, 1f, 0.45f), new Color(0.85f, 0.95f, 1f, 0.4f) },
        GravityScale = 0f, Drag = 1f, Shape = ParticleShape.Sphere, ShapeRadius = 0.25f, Look = ParticleLook.Soft,
    };

    /// <summary>A small soft puff (cannon shots, landings).</summary>
    public static ParticleSettings Puff() => new()
    {
        MaxParticles = 24, BurstCount = 14, LifetimeMin = 0.45f, LifetimeMax = 0.8f, SpeedMin = 1f, SpeedMax = 2.5f,
        SizeMin = 0.3f, SizeMax = 0.5f, SizeEnd = 2.2f, Colors = Ice, GravityScale = -0.05f, Drag = 3f, Look = ParticleLook.Soft,
    };
}
