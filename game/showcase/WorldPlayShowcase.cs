using System.Globalization;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.World;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>
/// The world and level play together: a level built on the first island, the world's enemies,
/// cameras, fish and fireworks, with a finger held in bursts. FLOESHOT_LEVEL picks the level.
/// </summary>
public static class WorldPlayShowcase
{
    [ShowcaseScene("world-play")]
    static void Build(Scene scene)
    {
        ShowcaseServices.Open("floeshot-world-play");
        var world = WorldBuilder.Build();
        world.Weather.Initialize();
        Floeshot.Platform.World.Physics.Water = IceWater.At(-0.2f);
        var content = LevelContent.Load();
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        // hand-made levels name their enemy sets by key; turn the names into templates once
        foreach (var asset in content.Levels) asset.ResolveEnemies(world.Enemies);
        var score = new ScoreController();
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;
        // the world's own screens are not built here: no display of its own, and one play of the level
        var driver = new SceneObject("Play driver").AddComponent<ShowcaseDriver>();
        driver.Rig = rig;
        driver.Score = score;
        driver.StartAfter = 0.8f;
        driver.Hud = false;
        driver.Replay = false;
        int level = int.TryParse(Environment.GetEnvironmentVariable("FLOESHOT_LEVEL"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 4;
        driver.LevelIndex = Math.Clamp(level, 0, Math.Max(0, content.Levels.Length - 1));
    }
}
