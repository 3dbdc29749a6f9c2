using System.Numerics;

namespace Floeshot.Platform.World;

internal struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Life, Size, SizeEnd, Rotation, SpinSpeed, Phase, Gravity, Drag, Sway;
    public Color Color;
    public ParticleLook Look;
    public bool Fade, Sub;
    /// <summary>Simulated but not drawn: the share reduced motion leaves out.</summary>
    public bool Hidden;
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
    // Reduced motion draws two particles in five. Every particle is still made and moved, so the
    // effects draw from the shared generator exactly as at full motion and play goes the same.
    int _serial;
    const int FewPieces = 4;
    float _emitAccumulator, _emitTime;
    bool _emitting;
    Vector3 _origin;
    bool _useOrigin;
    Random? _own;

    /// <summary>
    /// Draws from a generator of its own, seeded, instead of the shared one: an effect added for
    /// the look then never changes what the shared draws give the game (levels, bags, fish).
    /// </summary>
    public void UseOwnRandom(int seed) => _own = new Random(seed);

    const int Steps = 1 << 24;
    float RandValue => _own == null ? Rand.Value : _own.Next(Steps + 1) / (float)Steps;
    float RandRange(float min, float max) => _own == null ? Rand.Range(min, max) : min + (max - min) * RandValue;
    int RandRange(int min, int max) => _own == null ? Rand.Range(min, max) : max <= min ? min : _own.Next(min, max);

    Vector3 RandInsideSphere
    {
        get
        {
            if (_own == null) return Rand.InsideUnitSphere;
            while (true)
            {
                var v = new Vector3(RandRange(-1f, 1f), RandRange(-1f, 1f), RandRange(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    Vector3 RandOnSphere
    {
        get
        {
            if (_own == null) return Rand.OnUnitSphere;
            var v = RandInsideSphere;
            return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
        }
    }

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
    /// <summary>The living particles that are drawn (fewer with reduced motion).</summary>
    public int ShownCount { get { int n = 0; for (int i = 0; i < Count; i++) if (!Pool[i].Hidden) n++; return n; } }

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
                float a = RandRange(0f, s.ConeAngle) * MathX.Deg2Rad, b = RandRange(0f, MathF.Tau);
                var local = new Vector3(MathF.Sin(a) * MathF.Cos(b), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(b));
                dir = sub ? local : Vector3.Transform(local, Transform.Rotation);
                offset = RandInsideSphere * s.ShapeRadius;
                break;
            }
            case ParticleShape.Box:
                dir = -Vector3.UnitY; // boxes rain down (snow)
                offset = new Vector3(RandRange(-0.5f, 0.5f) * s.BoxSize.X, RandRange(-0.5f, 0.5f) * s.BoxSize.Y, RandRange(-0.5f, 0.5f) * s.BoxSize.Z);
                break;
            case ParticleShape.Point:
                dir = RandOnSphere;
                break;
            default:
                dir = RandOnSphere;
                offset = dir * (s.ShapeRadius * RandValue);
                break;
        }
        p.Position = origin + offset;
        p.Velocity = dir * RandRange(s.SpeedMin, s.SpeedMax);
        p.Age = 0;
        p.Life = MathF.Max(0.02f, RandRange(s.LifetimeMin, s.LifetimeMax));
        p.Size = RandRange(s.SizeMin, s.SizeMax);
        p.SizeEnd = s.SizeEnd;
        p.Color = useSubColour ? subColour : s.Colors.Length == 0 ? Color.White : s.Colors[RandRange(0, s.Colors.Length)];
        p.Rotation = RandRange(0f, 360f);
        p.SpinSpeed = RandRange(-s.Spin, s.Spin);
        p.Phase = RandRange(0f, MathF.Tau);
        p.Gravity = s.GravityScale; p.Drag = s.Drag; p.Sway = s.Sway;
        p.Look = s.Look; p.Fade = s.FadeOut; p.Sub = sub;
        // an effect of a few pieces (a glow, a ring) keeps them all: thinning it would only make it come and go
        p.Hidden = Motion.Reduced && _settings.MaxParticles > FewPieces && _serial++ % 5 >= 2;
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
                    var c = sub.Colors.Length == 0 ? Color.White : sub.Colors[RandRange(0, sub.Colors.Length)];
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
