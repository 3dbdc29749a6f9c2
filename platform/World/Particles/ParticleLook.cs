using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>Soft round puffs, sparks stretched along their flight, tumbling paper confetti, snowflakes.</summary>
public enum ParticleLook { Soft, Spark, Confetti, Flake }
