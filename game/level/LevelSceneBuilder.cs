/*
 * Assembles the level-play objects under one root and connects them by setting their fields. The
 * generator, player and shooter are made before the LevelController because it refers to all
 * three. Build only wires: it generates no level, and the caller drives play through the returned
 * LevelRig. The igloo colours go both to the finish platforms, which exist already, and to the
 * static PlatformColors.
 */
using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Game.Screens;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Level;

/// <summary>
/// Builds the level-play part of a scene from the shipped level data: the generator with the
/// islands' finish platforms, the level, shooting and player controllers, the cannon and the
/// burst effects. The caller links the enemies, camera, fireworks and screens it has.
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// The optional parts may be null and are passed on to the level controller unchanged. The
    /// finish platforms must be in island order, since the generator looks them up by island index.
    /// </summary>
    public static LevelRig Build(LevelContent content, SceneObject[] finishPlatforms, EnemiesController? enemies = null,
        CameraController? camera = null, FireworkController? fireworks = null, RateMe? rateMe = null, LevelIndicator? indicator = null)
    {
        var root = new SceneObject("Level play");

        var generator = new SceneObject("Level generator", root.Transform).AddComponent<LevelGenerator>();
        generator._startPlatform = PlatformModels.StartTemplate;
        generator._finishPlatform = finishPlatforms;
        // Replaces the generator's own default spacing, so the gap between platforms is set in
        // PlatformModels.
        generator._distanceBeetwenPlatform = PlatformModels.Distance;
        generator._randomPaternLvl = content.Patterns;
        generator._platformsAssets = content.PlatformKinds;

        var cannon = PlatformModels.CreateCannon();
        cannon.Transform.SetParent(root.Transform, false);

        var player = new SceneObject("Player", root.Transform).AddComponent<PlayerController>();
        player._allPenguins = PenguinModels.Templates();
        player.offsetPossitionZOfCenter = PlatformModels.CannonOffset;
        player.penguinHeight = PlatformModels.MouthHeight;
        player._cannon = cannon;

        var puff = new SceneObject("Shot puff", root.Transform).AddComponent<ParticleSystem>();
        // Starts from the preset and overrides only burst count, sizes and lifetimes; the other
        // settings stay as Puff gives them.
        var puffLook = ParticlePresets.Puff();
        puffLook.BurstCount = 7;
        puffLook.SizeMin = 0.15f; puffLook.SizeMax = 0.28f; puffLook.SizeEnd = 0.8f;
        puffLook.LifetimeMin = 0.25f; puffLook.LifetimeMax = 0.45f;
        puff.Settings = puffLook;

        var shooter = new SceneObject("Shooting", root.Transform).AddComponent<ShootController>();
        shooter._globalSetting = content.GlobalSetting;
        shooter._shotPuff = puff;

        var burst = new SceneObject("Burst effect", root.Transform).AddComponent<ParticleSystem>();
        burst.Settings = ParticlePresets.Burst(new[] { Color.Hex("#FFFFFF"), Color.Hex("#CFE6F7"), Color.Hex("#6FD0F5"), Color.Hex("#FFD23F") });

        var level = new SceneObject("Level", root.Transform).AddComponent<LevelController>();
        level._lvlGenerator = generator;
        level._enemiesController = enemies;
        level._playerController = player;
        level._shootController = shooter;
        level._cameraController = camera;
        level._globalSetting = content.GlobalSetting;
        level._afterDestroyPlatform = burst;
        level._iglooBurst = IglooBurst.Create(root.Transform);
        level._fireworkController = fireworks;
        level.rateMe = rateMe;
        level._circleLevelndicator = indicator;

        ApplyIglooColors(content, finishPlatforms);
        return new LevelRig { Content = content, Generator = generator, Level = level, Shooter = shooter, Player = player, Cannon = cannon, BurstEffect = burst };
    }

    static void ApplyIglooColors(LevelContent content, SceneObject[] finishPlatforms)
    {
        // Static, so the colours are not tied to one scene and the latest Build replaces them for
        // every reader.
        PlatformColors = content.IglooColors;
        foreach (var f in finishPlatforms)
        {
            // Finish objects that are no longer alive or carry no Platform are passed over, so one
            // bad entry does not stop the others from getting their colours.
            var p = f.Alive() ? f.GetComponent<Platform>() : null;
            if (p != null) p._colorsIgloo = content.IglooColors;
        }
    }

    /// <summary>The flash colours given to platforms as the level data names them.</summary>
    public static ColorAsset? PlatformColors { get; private set; }
}
