using Floeshot.Game.Bot;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>The whole game headless with the bot: the third level ends in the configured bonus.</summary>
public class BonusPlayTests
{
    [Theory]
    [InlineData("2", "WheelGroup", "wheelFish")]
    [InlineData("1", "OpenNewIcebergGroup", "chestFish")]
    public void The_bot_plays_the_third_level_through_the_bonus_and_its_fish_are_credited(string bonusType, string screen, string counter)
    {
        using var run = new GameRun("{\"Bonus_Type\": \"" + bonusType + "\"}");
        // straight to the third level, as the debug panel would
        run.Session.SetLevel(2);
        run.Session.GeneratNewLvl();
        new SceneObject("AutoplayBot").AddComponent<AutoplayBot>().Parts = run.Parts;
        int before = run.Score.GoldenFishScore.Value;

        for (int i = 0; i < 300 && run.Score.Level.Value < 3; i++) GameRun.Seconds(1f);

        var screens = new List<string>(Harness.Screens);
        Assert.True(run.Score.Level.Value == 3, $"level {run.Score.Level.Value}; screens: {string.Join(", ", screens)}");
        int bonus = screens.IndexOf(screen);
        Assert.True(bonus >= 0, screen + " was never shown: " + string.Join(", ", screens));
        // a rewarded video the bot takes on the way sits between the bonus and the level-complete screen
        int next = bonus + 1;
        while (next < screens.Count && screens[next] == "RewardedVideo") next++;
        Assert.Equal("SuccessFinishGroup", screens[next]);
        int paid = (int)Harness.Get(counter);
        Assert.True(paid > 0);
        // the bonus is part of what the level brought in, on top of the level's own fish
        // (less what the bot spent on a new penguin when the level-complete screen offered one)
        int spent = (int)Harness.Get("skinFishSpent");
        Assert.True(run.Score.GoldenFishScore.Value + spent - before >= paid);
    }
}
