/*
 * Plays the main menu inside a whole GameRun, once for taps during its fade-out and once for what
 * it shows before and after a won level. Both tests depend on exact waits, because the menu turns
 * inactive before it has faded and refuses a start for a while after a win.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class MainMenuTests
{
    [Fact]
    public void A_second_tap_on_the_play_area_during_the_fade_out_starts_nothing()
    {
        using var run = new GameRun();
        var menu = run.Parts.Screens.Menu;
        GameRun.Seconds(0.5f);
        GameRun.Tap(AutoplayBot.PlayPoint);
        Assert.False(menu.IsActive);
        // the menu is still fading out and still under the finger
        Assert.True(menu.GetComponent<UIGroup>()!.Alpha > 0.3f);
        // The start is tried by a tap through the input and by a direct call, and neither may
        // raise the event count above one.
        GameRun.Tap(AutoplayBot.PlayPoint);
        menu.ClickStart();
        GameRun.Seconds(0.5f);
        Assert.Equal(1, run.Count("Level_started"));
        Assert.False(menu.GetComponent<UICanvas>()!.Enabled);
    }

    [Fact]
    public void The_menu_shows_the_title_first_then_the_score_and_waits_after_a_won_level()
    {
        using var run = new GameRun();
        var menu = run.Parts.Screens.Menu;
        Assert.True(menu._titleGame!.ActiveSelf);
        Assert.False(menu._scoreGame!.ActiveSelf);
        Assert.Equal("LEVEL 1", menu._currentLevelText!.Text);
        GameRun.Seconds(0.5f);
        menu.ClickStart();
        // Set before the session ends, because the menu shows this score when it returns.
        run.Score.SessionScore.Value = 57;
        run.Session.FinishSession(true, true);
        GameRun.Seconds(0.3f);
        Assert.True(menu.IsActive);
        Assert.False(menu._titleGame.ActiveSelf);
        Assert.Equal("57", menu._scoreText!.Text);
        Assert.Equal("LEVEL 2", menu._currentLevelText.Text);
        menu.ClickStart();               // inside the 1.25 s after a won level
        Assert.True(menu.IsActive);
        // With the 0.3 s above this makes 1.4 s since the win, just past the wait.
        GameRun.Seconds(1.1f);
        menu.ClickStart();
        Assert.False(menu.IsActive);
    }
}
