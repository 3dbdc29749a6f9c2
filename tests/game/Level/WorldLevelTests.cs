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
        TestEngine.Start(seed: 11);
        Log.ConsoleLevel = LogLevel.Error;
    }

    public void Dispose()
    {
        Input.Simulate(null, default);
        TestEngine.Stop();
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
        Assert.Contains(renderers, r => r.IsActiveAndEnabled);
    }
}
