/*
 * Plays the shipped level files in the built world, wired by LevelSceneBuilder, and checks that
 * they can be won and that their enemy sets exist and stand in place. The playing tests build
 * world, content and rig, assign a score controller, run a frame, call Initialize and
 * InitializeLvl, and then open the session. From there a simulated finger pulses until the static
 * FinishSession event reports a result or a frame limit is reached. The engine and the simulated
 * input are static and are reset in Dispose.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Level;

/// <summary>The level on the world's islands, enemies and camera, as the main scene wires them.</summary>
public class WorldLevelTests : IDisposable
{
    public WorldLevelTests()
    {
        // The fixed seed makes random choices repeat, so a failing playthrough can be run again.
        TestEngine.Start(seed: 11);
        Log.ConsoleLevel = LogLevel.Error;
    }

    public void Dispose()
    {
        // The simulated finger would otherwise remain set after the engine stops.
        Input.Simulate(null, default);
        TestEngine.Stop();
    }

    [Fact]
    public void The_first_level_plays_through_to_the_island_finish_with_golden_fish()
    {
        var world = WorldBuilder.Build();
        var content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        var score = new ScoreController();
        // Level and shooter get the same controller, so the totals read at the end include what
        // both report.
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;
        var finished = new List<bool>();
        Action<bool> onFinish = finished.Add;
        // Static event: the finally block must unsubscribe, or this list would go on collecting
        // results from later sessions.
        LevelController.FinishSession += onFinish;
        try
        {
            TestEngine.Frames(1);
            rig.Level.Initialize();
            rig.Level.InitializeLvl(content.Levels[0], 0);
            TestEngine.Frames(2);
            rig.Level.StartSession();
            bool fishSeen = false;
            // Stops at the first result or after 2400 frames, so a level that cannot be finished
            // fails the assertion below instead of hanging.
            for (int f = 0; f < 60 * 40 && finished.Count == 0; f++)
            {
                // Pressed for 48 frames and lifted for 12. The lifts are needed because a finger
                // held through an up-size no longer fires until it touches again.
                Input.Simulate(f % 60 < 48, new System.Numerics.Vector2(270, 600));
                TestEngine.Frames(1);
                // Looked up anew each frame, inactive objects included, and it may be missing.
                // Generation is temporary, so fishSeen keeps the first sighting.
                var gf = world.FinishPlatforms[0].GetComponentInChildren<FinalGFController>(true);
                fishSeen |= gf != null && gf.IsGenerating;
            }
            // Exactly one result, and it is a win.
            Assert.Equal(new[] { true }, finished);
            Assert.True(fishSeen);
            Assert.True(score.GoldenFishScore.Value >= 40);
            Assert.Equal(15, score.PenguinSavedScore.Value);
        }
        finally { LevelController.FinishSession -= onFinish; }
    }

    /// <summary>
    /// The three levels run one after another on the same rig, so this also covers the change from
    /// a finished level to the next.
    /// </summary>
    [Fact]
    public void The_first_three_levels_are_won_by_simply_holding_the_finger()
    {
        var world = WorldBuilder.Build();
        var content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        rig.Level._scoreController = new ScoreController();
        var finished = new List<bool>();
        Action<bool> onFinish = finished.Add;
        LevelController.FinishSession += onFinish;
        try
        {
            TestEngine.Frames(1);
            rig.Level.Initialize();
            for (int lvl = 0; lvl < 3; lvl++)
            {
                // Without clearing, the previous win would end the next level's loop before its
                // first frame.
                finished.Clear();
                rig.Level.InitializeLvl(content.Levels[lvl], lvl);
                TestEngine.Frames(2);
                rig.Level.StartSession();
                for (int f = 0; f < 60 * 60 && finished.Count == 0; f++)
                {
                    // Down for 30 frames and up for 10, to give the new touches that firing
                    // depends on.
                    Input.Simulate(f % 40 < 30, new System.Numerics.Vector2(270, 600));
                    TestEngine.Frames(1);
                }
                // The next level begins with a press at frame 0, which counts as a new touch only
                // if the finger is up before it.
                Input.Simulate(false, default);
                Assert.Equal(new[] { true }, finished);
                TestEngine.Seconds(3f); // the finish sequence's last steps and the leaping fish end
            }
        }
        finally { LevelController.FinishSession -= onFinish; }
    }

    [Fact]
    public void Every_enemy_set_the_hand_made_levels_name_exists_in_the_world()
    {
        var world = WorldBuilder.Build();
        var content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        TestEngine.Frames(1);
        foreach (var level in content.Levels)
        {
            // Turns the names into the world's enemy sets; it must run before GetEnemy is asked.
            level.ResolveEnemies(world.Enemies);
            // A null name marks a stage without enemies and is skipped. For any other name
            // GetEnemy must find a set, and the message gives the stage counted from 1.
            for (int i = 0; i < level._enemyNames.Length; i++)
                if (level._enemyNames[i] != null) Assert.True(level.GetEnemy(i) != null, $"{level.Name} stage {i + 1}: {level._enemyNames[i]}");
        }
        // the curve: no enemies at first, several kinds of sets by the tenth level
        Assert.All(content.Levels[0]._enemyNames, n => Assert.Null(n));
        var tenth = content.Levels[9];
        // Stages without a set are null here, and a set used twice counts once through its name.
        Assert.True(tenth._enemiesSets.Where(e => e != null).Select(e => e!.SceneObject.Name).Distinct().Count() >= 4);
    }

    [Fact]
    public void A_hand_made_level_places_its_named_enemy_sets_around_each_target()
    {
        var world = WorldBuilder.Build();
        var content = LevelContent.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels"));
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        rig.Level._scoreController = new ScoreController();
        TestEngine.Frames(1);
        rig.Level.Initialize();
        // Index 3 is the fourth level; the size and difficulty below are those of the set at its
        // first target. No session is started, so the set has to be placed by initialization
        // alone.
        rig.Level.InitializeLvl(content.Levels[3], 3);
        TestEngine.Frames(3);
        var set = rig.Level.CurrentEnemiesPlatform;
        Assert.NotNull(set);
        Assert.Equal(PlatformSize.medium, set!.GetPlatformSize);
        Assert.Equal(1, set.Difficulty);
        Assert.Equal(rig.Level.Target!.Transform.Position, set.Transform.Position);
        TestEngine.Seconds(1f);
        var renderers = set.GetComponentsInChildren<Floeshot.Platform.World.MeshRenderer>();
        Assert.NotEmpty(renderers);
        // One enabled renderer is enough: the set must be visible, but parts of it may be hidden.
        Assert.Contains(renderers, r => r.IsActiveAndEnabled);
    }
}
