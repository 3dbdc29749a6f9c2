/*
 * Plays one loss and revive through the real screens, shooter and simulated ad network. It notes
 * the platform, level number and session fish before the loss, watches the video from the failed
 * screen, and expects all three unchanged with shooting possible again.
 */
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.End;

/// <summary>The revive inside the whole game: the level is lost, a video is watched, play goes on.</summary>
public class ReviveInGameTests
{
    [Fact]
    public void A_watched_revive_video_lets_shooting_resume_at_the_platform_where_the_level_was_lost()
    {
        // The video closes by itself here, so the test only steps time and never closes it.
        SimulatedAdNetwork.Settings = new SimulatedAdSettings { LoadSeconds = 0.1f, FailureRate = 0f, VideoSeconds = 1f, AutoCloseSeconds = 0.2f };
        using var run = new GameRun();
        var level = run.Parts.Level.Level;
        var shooter = run.Parts.Level.Shooter;
        var failed = run.Parts.Screens.Failed;
        run.Session.StartSession();
        GameRun.Seconds(1.5f);
        // A recognisable amount other than zero, so that a session reset during the revive would
        // be noticed.
        run.Score.GoldenFishInSession.Value = 7;
        int platform = level.IndexCurrentPlatform;
        int lvl = level.LvlNumber;

        level.Lose("Seal");
        Assert.True(level.IsLost);
        GameRun.Seconds(0.5f);
        Assert.True(failed.IsActive);
        Assert.True(failed._RVPanel!.SceneObject.ActiveSelf);
        Assert.False(shooter.CanShoot);
        for (int i = 0; i < 600 && !(ServiceProvider.Ads?.RVAvailable ?? false); i++) GameRun.Seconds(1f / 60f);
        Assert.True(failed.ReviveButton!.IsInteractable);

        failed.ReviveButton.Click();
        Assert.True(SimulatedAdNetwork.IsShowing);
        // The closed panel is not the end: the reward may still wait in the provider's queue, so
        // both must be finished before play is checked.
        for (int i = 0; i < 600 && (SimulatedAdNetwork.IsShowing || ServiceProvider.Ads!.QueuedActions > 0); i++) GameRun.Seconds(1f / 60f);
        GameRun.Seconds(0.5f);

        Assert.False(level.IsLost);
        Assert.Equal(platform, level.IndexCurrentPlatform);
        Assert.Equal(lvl, level.LvlNumber);
        Assert.True(shooter.CanShoot);
        Assert.False(failed.IsActive);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(7, run.Score.GoldenFishInSession.Value);
        Assert.Equal(1, run.Count("Request_RV"));
    }
}
