using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level;

/// <summary>
/// What the eye gets when an igloo bursts, on top of its chunks and powder: a white flash and a
/// ring of light where it stood, ice shards tumbling high, a splash ring running out over the
/// water with a spray of drops, and a short kick of the camera. Built once with the level; every
/// effect draws from its own generator, so a burst's look never changes the levels' random draws.
/// </summary>
public sealed class IglooBurst : Component
{
    /// <summary>Height of the flash over the floe's centre: about the middle of a grown igloo.</summary>
    public const float FlashHeight = 1.0f;

    ParticleSystem _flash = null!, _ring = null!, _shards = null!, _splash = null!, _drops = null!;
    // Checked when Create has made every effect, not at the first burst in play; a burst added
    // any other way is checked at its first play, says so once and shows nothing.
    bool? _wired;
    bool Wired => _wired ??= Wiring.Check(this, (nameof(_flash), _flash), (nameof(_ring), _ring), (nameof(_shards), _shards),
        (nameof(_splash), _splash), (nameof(_drops), _drops));

    public static IglooBurst Create(Transform parent)
    {
        var obj = new SceneObject("Igloo burst", parent);
        var burst = obj.AddComponent<IglooBurst>();
        burst._flash = Effect(obj, "Flash", 1, new ParticleSettings
        {
            MaxParticles = 1, BurstCount = 1, LifetimeMin = 0.2f, LifetimeMax = 0.2f, SpeedMin = 0f, SpeedMax = 0f,
            SizeMin = 1.7f, SizeMax = 1.7f, SizeEnd = 2.4f, Colors = new[] { new Color(1f, 1f, 1f, 0.95f) },
            GravityScale = 0f, Shape = ParticleShape.Point, Look = ParticleLook.Soft,
        });
        burst._ring = Effect(obj, "Flash ring", 2, new ParticleSettings
        {
            MaxParticles = 1, BurstCount = 1, LifetimeMin = 0.38f, LifetimeMax = 0.38f, SpeedMin = 0f, SpeedMax = 0f,
            SizeMin = 0.7f, SizeMax = 0.7f, SizeEnd = 6f, Colors = new[] { Color.White },
            GravityScale = 0f, Shape = ParticleShape.Point, Look = ParticleLook.Ring,
        });
        burst._shards = Effect(obj, "Shards", 3, new ParticleSettings
        {
            MaxParticles = 28, BurstCount = 28, LifetimeMin = 0.6f, LifetimeMax = 1.0f, SpeedMin = 6f, SpeedMax = 10f,
            SizeMin = 0.16f, SizeMax = 0.34f, SizeEnd = 0.5f,
            Colors = new[] { Color.Hex("#FFFFFF"), Color.Hex("#F5FBFF"), Color.Hex("#CFE6F7"), Color.Hex("#9CC4E4") },
            GravityScale = 1.7f, Drag = 0.5f, Shape = ParticleShape.Cone, ConeAngle = 60f, ShapeRadius = 0.5f,
            Look = ParticleLook.Confetti, Spin = 720f,
        });
        burst._splash = Effect(obj, "Splash ring", 4, new ParticleSettings
        {
            MaxParticles = 2, BurstCount = 2, LifetimeMin = 0.7f, LifetimeMax = 0.95f, SpeedMin = 0f, SpeedMax = 0f,
            SizeMin = 2.4f, SizeMax = 3f, SizeEnd = 2.3f, Colors = new[] { new Color(1f, 1f, 1f, 0.85f), new Color(0.85f, 0.96f, 1f, 0.8f) },
            GravityScale = 0f, Shape = ParticleShape.Point, Look = ParticleLook.FlatRing,
        });
        burst._drops = Effect(obj, "Spray", 5, new ParticleSettings
        {
            MaxParticles = 30, BurstCount = 30, LifetimeMin = 0.55f, LifetimeMax = 0.9f, SpeedMin = 3.5f, SpeedMax = 7f,
            SizeMin = 0.08f, SizeMax = 0.15f, SizeEnd = 0.5f,
            Colors = new[] { Color.Hex("#FFFFFF"), Color.Hex("#E6F6FF"), Color.Hex("#6FD0F5") },
            GravityScale = 1.4f, Drag = 0.4f, Shape = ParticleShape.Cone, ConeAngle = 70f, ShapeRadius = 2.2f,
            Look = ParticleLook.Spark,
        });
        _ = burst.Wired;
        return burst;
    }

    static ParticleSystem Effect(SceneObject parent, string name, int seed, ParticleSettings settings)
    {
        var ps = new SceneObject(name, parent.Transform).AddComponent<ParticleSystem>();
        ps.Settings = settings;
        ps.UseOwnRandom(seed);
        return ps;
    }

    /// <summary>Plays the burst of the floe whose centre is <paramref name="floe"/> (its igloo stands on it).</summary>
    public void Play(Vector3 floe, float iglooScale)
    {
        if (!Wired) return;
        var flashAt = floe + new Vector3(0f, FlashHeight * MathF.Max(0.6f, iglooScale), 0f);
        // reduced motion: no white flash; the ring of light still fades out where the igloo stood
        if (!Motion.Reduced) _flash.PlayAt(flashAt);
        _ring.PlayAt(flashAt);
        _shards.PlayAt(flashAt);
        var waterSettings = Floeshot.Platform.World.Physics.Water;
        float water = waterSettings.HasWater ? waterSettings.Level : floe.Y;
        var sea = new Vector3(floe.X, water + 0.12f, floe.Z);
        _splash.PlayAt(sea);
        _drops.PlayAt(sea);
        var cam = Camera.Main;
        cam?.GetComponent<CameraBrain>()?.Punch(0.09f, 0.32f);
    }
}
