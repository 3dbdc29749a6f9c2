using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Floeshot.Platform.World;

namespace Floeshot.Game.Showcase;

/// <summary>
/// A showcase of level play: one hand-made level on a sunny sea, the cannon firing in bursts
/// while a finger is held, igloos growing and bursting, the cannon riding on. FLOESHOT_LEVEL picks
/// the level (1-based).
/// </summary>
public static class LevelShowcase
{
    [ShowcaseScene("level")]
    static void Build(Scene s) => BuildLevel(s, ShowcaseLevel);

    static int ShowcaseLevel => int.TryParse(Environment.GetEnvironmentVariable("FLOESHOT_LEVEL"), out var l) ? l - 1 : 3;

    static void BuildLevel(Scene s, int levelIndex)
    {
        ShowcaseServices.Open("floeshot-level");
        var world = Floeshot.Game.World.WorldBuilder.Build();
        var content = LevelContent.Load();
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        var score = new ScoreController();
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;
        // The finish asks the session for the next screen; this scene has no screens to show.
        new SceneObject("SessionController").AddComponent<SessionController>()._levelController = rig.Level;
        var driver = new SceneObject("Showcase driver").AddComponent<ShowcaseDriver>();
        driver.Rig = rig;
        driver.Score = score;
        driver.LevelIndex = Math.Clamp(levelIndex, 0, Math.Max(0, content.Levels.Length - 1));
    }
}
