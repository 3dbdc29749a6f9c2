using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.World;

/// <summary>The world's islands under real level play: the flight paths reach the finish igloo and cross the fish.</summary>
public sealed class WorldPlayTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "floeshot-worldplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Input.Simulate(null, default);
        TestEngine.Stop();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>Plays the first level on the first island with a finger held in bursts; returns (finished, catches).</summary>
    (bool Finished, int Catches) PlayFirstLevel(int seed)
    {
        TestEngine.Start(seed: seed);
        Log.ConsoleLevel = LogLevel.Error;
        Directory.CreateDirectory(_data);
        Application.PersistentDataPath = _data;
        StorageModule.Initialize();

        var world = WorldBuilder.Build();
        world.Weather.Initialize();
        var content = LevelContent.Load();
        var rig = LevelSceneBuilder.Build(content, world.FinishPlatforms, world.Enemies, world.Camera, world.Fireworks);
        var score = new ScoreController();
        rig.Level._scoreController = score;
        rig.Shooter._scoreController = score;
        int catches = 0, fishStarts = 0;
        Action onHit = () => catches++;
        Action onStart = () => fishStarts++;
        GoldenFish.Hit += onHit;
        FinalGFController.StartCatchFish += onStart;
        try
        {
            TestEngine.Frames(1);
            rig.Level.Initialize();
            rig.Level.InitializeLvl(content.Levels[0], 0);
            TestEngine.Seconds(0.5f);
            Assert.Same(world.FinishPlatforms[0].GetComponent<Floeshot.Game.Level.Platform>(), rig.Level.PlatformsInLvl[^1]);
            rig.Level.StartSession();
            // hold and lift as a player does: after each stage the finger must come down anew
            for (int i = 0; i < 60 * 40 && !rig.Level.IsFinishing; i++)
            {
                Input.Simulate(i % 60 < 48, new Vector2(270f, 600f));
                TestEngine.Frames(1);
            }
            Input.Simulate(null, default);
            Assert.Equal(1, fishStarts);
            return (rig.Level.IsFinishing, catches);
        }
        finally
        {
            GoldenFish.Hit -= onHit;
            FinalGFController.StartCatchFish -= onStart;
            TestEngine.Stop();
        }
    }

    [Fact]
    public void Held_shots_finish_the_first_level_on_the_island_and_catch_golden_fish_along_the_way()
    {
        int total = 0;
        for (int seed = 1; seed <= 5; seed++)
        {
            var (finished, catches) = PlayFirstLevel(seed);
            Assert.True(finished, $"seed {seed}: the finish igloo took all its hits");
            total += catches;
        }
        // six shots into the finish each time: the fish zone lies across their flight, so some are caught
        Assert.True(total >= 3, $"only {total} fish caught in five finishes");
    }
}
