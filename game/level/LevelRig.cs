/*
 * Carries the parts that LevelSceneBuilder.Build made and wired to its caller; Build sets no score
 * controller, so the showcase adds one to Level and Shooter through this object.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level;

/// <summary>The level-play objects of a scene, as the builder made them.</summary>
public sealed class LevelRig
{
    public required LevelContent Content;
    public required LevelGenerator Generator;
    public required LevelController Level;
    public required ShootController Shooter;
    public required PlayerController Player;
    public required SceneObject Cannon;
    public required ParticleSystem BurstEffect;
}
