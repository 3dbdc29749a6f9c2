/*
 * Builds fresh ParticleSettings for the game's effects, to be assigned to a ParticleSystem's
 * Settings. Presets with a BurstCount fire at once on Play or PlayAt, while those with BurstCount
 * 0 and a Rate emit until stopped. MaxParticles sets the buffer size, and particles beyond it are
 * silently dropped, so continuous presets keep it above rate times longest life: snow needs 40 × 8
 * = 320 of 400. A sub-emitter adds its burst per particle, so three firework shells reserve 3 + 3
 * × 60 = 183.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>Ready-made looks in the game's palette.</summary>
public static class ParticlePresets
{
    /// <summary>
    /// The palettes are handed out by reference, so writing to an element of a returned Colors
    /// array recolours later effects too; assign a new array instead.
    /// </summary>
    static readonly Color[] Ice = { Color.Hex("#FFFFFF"), Color.Hex("#F5FBFF"), Color.Hex("#CFE6F7"), Color.Hex("#BFD9EE") };
    static readonly Color[] Gold = { Color.Hex("#FFD23F"), Color.Hex("#FF9F1C"), Color.Hex("#FFF1B8") };
    /// <summary>
    /// Confetti picks a colour for each piece, while a firework shell picks one for its whole
    /// sub-burst, because SubBurstOneColour stays true by default.
    /// </summary>
    static readonly Color[] Party = { Color.Hex("#FF4D5E"), Color.Hex("#FFD23F"), Color.Hex("#3DDC84"), Color.Hex("#4CC9F0"), Color.Hex("#FF8A00"), Color.Hex("#B388FF") };

    /// <summary>Snowy chunks of powder thrown out by a burst.</summary>
    public static ParticleSettings Burst(Color[]? colors = null) => new()
    {
        MaxParticles = 64, BurstCount = 40, LifetimeMin = 0.5f, LifetimeMax = 1f, SpeedMin = 3f, SpeedMax = 8f,
        SizeMin = 0.25f, SizeMax = 0.5f, SizeEnd = 0.2f, Colors = colors ?? Ice, GravityScale = 0.7f, Drag = 1.5f,
        Shape = ParticleShape.Sphere, ShapeRadius = 0.6f, Look = ParticleLook.Soft,
    };

    /// <summary>
    /// Fires 28 sparks into room for 48, so a replay while all of them live adds only 20. Null
    /// colours fall back to the gold palette.
    /// </summary>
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

    /// <summary>
    /// The cone follows the object's rotation, so an upright object throws within 35 degrees of
    /// straight up. Spin is a limit either way: each piece turns at a random rate from -540 to 540
    /// degrees per second.
    /// </summary>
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
