using Floeshot.Platform;

namespace Floeshot.Game.Level;

/// <summary>Marks an obstacle of the level content; it has no behaviour of its own.</summary>
public sealed class ObstacleRotation : Component
{
}
