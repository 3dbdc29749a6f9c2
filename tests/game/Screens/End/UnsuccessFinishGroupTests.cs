/*
 * Runs the lost-level screen on simulated time and covers its two panels, the timed revive offer
 * and the restart panel that takes its place. Lost returns a world with the score filled in; a
 * test then shows the group, advances the engine and checks panels, button groups and the
 * countdown sound. The outcome is read from the Revived and FinishedLost counters of EndWorld. The
 * golden fish of the session decide which panel opens first, and skipping or running out of time
 * leads from the offer to the restart panel.
 */
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;
using Xunit;

namespace Floeshot.Game.Tests.Screens.End;

public class UnsuccessFinishGroupTests
{
    /// <summary>
    /// Must be the exact name under which the screen plays the sound. With any other name the
    /// checks for silence would pass without testing anything.
    /// </summary>
    const string Sound = "Revive countdown sound";

    /// <summary>
    /// The caller owns the returned world and disposes it. A failure rate of 1 keeps videos from
    /// ever loading, and the zero-based level 2 is displayed as LEVEL 3.
    /// </summary>
    static EndWorld Lost(int goldenFishInSession, float adFailureRate = 0f)
    {
        var w = new EndWorld(adFailureRate);
        w.Score.Level.Value = 2;
        w.Score.SessionScore.Value = 300;
        w.Score.BestScore.Value = 700;
        w.Score.GoldenFishInSession.Value = goldenFishInSession;
        return w;
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_revive_is_offered_from_seven_golden_fish_in_the_session(int fish, bool offered)
    {
        using var w = Lost(fish);
        var g = w.Failed;
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        Assert.Equal("LEVEL 3", g._currentLevelText!.Text);
        Assert.Equal("300", g._sessionScoreText!.Text);
        Assert.Equal("700", g._bestScoreText!.Text);
        TestEngine.Seconds(0.3f);
        Assert.Equal(offered, g._RVPanel!.SceneObject.ActiveSelf);
        Assert.Equal(!offered, g._restartPanel!.SceneObject.ActiveSelf);
        Assert.Equal(offered, AudioController.IsSoundPlaying(Sound));
        // The timings below hold only when the restart panel opens directly. After an offer its
        // button becomes usable much later.
        if (offered) return;
        TestEngine.Seconds(2.0f);                               // 2.3 s
        Assert.False(g._restartButtonGroup!.Interactable);
        TestEngine.Seconds(0.15f);                              // 2.45 s
        Assert.True(g._restartButtonGroup.Interactable);
    }

    [Fact]
    public void The_countdown_offers_the_skip_after_two_seconds_and_withdraws_the_offer_after_eight()
    {
        using var w = Lost(9);
        var g = w.Failed;
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        TestEngine.Seconds(2.1f);
        Assert.False(g._skipRVGroup!.Interactable);
        // The offer ends between 8.1 and 8.3 s, so 6.0 to 6.2 s remain here and the label shows
        // the next number up, 7.
        Assert.Equal("7", g.CountdownLabel!.Text);
        TestEngine.Seconds(0.15f);                              // 2.25 s
        Assert.True(g._skipRVGroup.Interactable);
        Assert.InRange(g._rvImageTimer!.FillAmount, 0.05f, 0.95f);
        TestEngine.Seconds(5.85f);                              // 8.1 s: still offered
        Assert.True(g._RVPanel!.SceneObject.ActiveSelf);
        Assert.False(g._restartPanel!.SceneObject.ActiveSelf);
        TestEngine.Seconds(0.2f);                               // 8.3 s: withdrawn, restart panel opening
        // The two panels overlap: the restart panel is already active while the revive panel may
        // still be closing, so the latter is checked only after another half second.
        Assert.True(g._restartPanel.SceneObject.ActiveSelf);
        Assert.False(g._skipRVGroup.Interactable);
        TestEngine.Seconds(0.5f);                               // the countdown sound fades out
        Assert.False(AudioController.IsSoundPlaying(Sound));
        Assert.False(g._RVPanel.SceneObject.ActiveSelf);
        // The timer image is full again once the offer is gone, ready for the next showing.
        Assert.Equal(1f, g._rvImageTimer.FillAmount);
        Assert.True(g._restartButtonGroup!.Interactable);       // 8.8 s > 8.6 s

        g.RestartButton!.Click();
        Assert.Equal(1, w.FinishedLost);
    }

    [Fact]
    public void Skip_stops_the_countdown_sound_and_opens_the_restart_panel_at_once()
    {
        using var w = Lost(8);
        var g = w.Failed;
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        TestEngine.Seconds(3f);
        Assert.True(AudioController.IsSoundPlaying(Sound));
        g.SkipButton!.Click();
        Assert.True(g._restartPanel!.SceneObject.ActiveSelf);
        TestEngine.Seconds(0.3f);
        Assert.False(AudioController.IsSoundPlaying(Sound));
        Assert.False(g._restartButtonGroup!.Interactable);
        TestEngine.Seconds(0.15f);                              // t + 0.45 s
        Assert.True(g._restartButtonGroup.Interactable);
        // Moves from 3.45 to 9.45 s after the showing, well past the 8.1 to 8.3 s at which the
        // skipped countdown would have run out.
        TestEngine.Seconds(6f);                                 // the old countdown is gone: nothing closes twice
        Assert.True(g._restartPanel.SceneObject.ActiveSelf);
        Assert.Equal(0, w.FinishedLost);
    }

    [Fact]
    public void A_watched_revive_video_resumes_the_session_and_a_second_loss_offers_it_again()
    {
        using var w = Lost(7);
        var g = w.Failed;
        w.WaitForVideo();
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        TestEngine.Seconds(1f);
        g.ReviveButton!.Click();
        TestEngine.Frames(3);
        Assert.Equal(0f, Time.TimeScale);
        float fill = g._rvImageTimer!.FillAmount;
        TestEngine.Seconds(0.5f);
        Assert.Equal(fill, g._rvImageTimer.FillAmount, 4);       // the countdown stands still while the video plays
        w.WatchVideo(toTheEnd: true);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, w.Revived);
        Assert.Contains(w.Events(), e => e.Name == "Request_RV" && e.Parameters["Request_RV"] == "SecondChance_RV");
        TestEngine.Seconds(0.3f);
        Assert.False(g._elementCanvas!.Enabled);
        Assert.False(AudioController.IsSoundPlaying(Sound));
        // Seven is the lowest count that gets an offer, so the second showing below offers a
        // revive only because none of the fish were spent.
        Assert.Equal(7, w.Score.GoldenFishInSession.Value);       // a revive spends no golden fish

        // The first video has been played, so the second offer waits for another one before the
        // screen is shown.
        w.WaitForVideo();
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        TestEngine.Seconds(0.3f);
        Assert.True(g._RVPanel!.SceneObject.ActiveSelf);
        // One decimal leaves room for the countdown already running: 0.3 s of about 8 s takes less
        // than 0.04 off the fill.
        Assert.Equal(1f, g._rvImageTimer.FillAmount, 1);
    }

    [Fact]
    public void A_revive_video_closed_early_changes_nothing_and_the_countdown_goes_on()
    {
        using var w = Lost(7);
        var g = w.Failed;
        w.WaitForVideo();
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        TestEngine.Seconds(1f);
        g.ReviveButton!.Click();
        w.WatchVideo(toTheEnd: false);
        Assert.Equal(0, w.Revived);
        Assert.True(w.Logs.Contains(LogLevel.Warning, "OnRVRevive: Reward was not received!"));
        Assert.True(g.IsActive);
        Assert.True(g._RVPanel!.SceneObject.ActiveSelf);
        // With the second before the click this makes 9 s of countdown, beyond its end at 8.1 to
        // 8.3 s, so the offer must have given way to the restart panel.
        TestEngine.Seconds(8f);
        Assert.True(g._restartPanel!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_video_the_revive_button_asks_for_nothing()
    {
        using var w = Lost(7, adFailureRate: 1f);                 // nothing ever loads
        var g = w.Failed;
        w.UI.ShowGroupOnly<UnsuccessFinishGroup>();
        TestEngine.Seconds(1f);
        Assert.False(ServiceProvider.Ads!.RVAvailable);
        // Calls the handler directly instead of clicking, so the check reaches the handler's own
        // test for a ready video whatever state the button is in.
        g.ShowRV();
        Assert.False(SimulatedAdNetwork.IsShowing);
        Assert.DoesNotContain(w.Events(), e => e.Name == "rv_button_click");
    }
}
