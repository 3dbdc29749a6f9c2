using System.Numerics;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>Everything of the world the main scene wires together.</summary>
public sealed class WorldSetup
{
    public required EnemiesController Enemies { get; init; }
    public required CameraController Camera { get; init; }
    public required IcebergController[] Icebergs { get; init; }
    /// <summary>Each island's finish platform, by island index (the level generator's list).</summary>
    public required SceneObject[] FinishPlatforms { get; init; }
    public required VirtualCamera[] FinishCameras { get; init; }
    public required WeatherController Weather { get; init; }
    public required FireworkController Fireworks { get; init; }
    public required WaterSurface Water { get; init; }
    public required SceneObject CameraObject { get; init; }
    public required FloatingScoreTextController FloatingScore { get; init; }
}
