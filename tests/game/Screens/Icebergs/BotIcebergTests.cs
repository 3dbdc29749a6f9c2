using Floeshot.Game.Bot;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>The whole game headless with the bot, on a save that has saved enough penguins for the next icebergs.</summary>
public class BotIcebergTests
{
    const string Save = """
        {"format": 1, "values": {
          "SavedPenguins": {"type": "int", "value": 600},
          "GoldenFishScore": {"type": "int", "value": 0},
          "rate_later": {"type": "int", "value": 1}
        }}
        """;

    [Fact]
    public void The_bot_unlocks_the_reachable_iceberg_collects_its_box_and_plays_the_next_level_there()
    {
        using var run = new GameRun(saveFile: Save);
        new SceneObject("AutoplayBot").AddComponent<AutoplayBot>().Parts = run.Parts;
        int before = run.Score.GoldenFishScore.Value;

        // two levels: each finish offers the next reachable iceberg (100 and 550 saved penguins)
        for (int i = 0; i < 200 && run.Score.Level.Value < 2; i++) GameRun.Seconds(1f);
        Assert.Equal(2, run.Score.Level.Value);

        Assert.True(Stored.Has(GlobalConstants.UnlockedIcebergKey(1)));
        Assert.True(Stored.Has(GlobalConstants.UnlockedIcebergKey(2)));
        Assert.False(Stored.Has(GlobalConstants.UnlockedIcebergKey(3)));
        Assert.Equal(2, CameraController.IndexCurrentIsland);
        // the award boxes of both were collected (100 and 200 fish), on top of what the levels paid
        Assert.True(Stored.Has(GlobalConstants.ReceivedAwardKey(1)) && Stored.Has(GlobalConstants.ReceivedAwardKey(2)));
        int spent = (int)Harness.Get("skinFishSpent");
        Assert.True(run.Score.GoldenFishScore.Value + spent - before >= 300);
        // the level in place is built on the island now played
        var finish = run.Parts.Level.Level.PlatformsInLvl[^1];
        Assert.Same(run.Parts.World.FinishPlatforms[2], finish.SceneObject);
        Assert.Equal(2, run.Count("Unlock_Iceberg_2") + run.Count("Unlock_Iceberg_3"));
    }
}
