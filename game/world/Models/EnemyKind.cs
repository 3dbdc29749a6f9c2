using System.Numerics;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Which animal an enemy is drawn as.</summary>
public enum EnemyKind { Seal, Orca, Shark, Gull }
