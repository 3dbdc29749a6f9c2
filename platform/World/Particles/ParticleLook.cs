using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>
/// Soft round puffs, sparks stretched along their flight, tumbling paper confetti, snowflakes,
/// rings facing the camera (a flash) and rings lying flat on the water (a splash).
/// </summary>
public enum ParticleLook { Soft, Spark, Confetti, Flake, Ring, FlatRing }
