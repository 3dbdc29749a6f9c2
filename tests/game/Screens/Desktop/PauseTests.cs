/*
 * Checks when the pause card may appear over a level, what stands still behind it and which
 * actions take it away. A test first starts a level, then pauses and compares game time, which
 * must freeze while the card is up. The focus cases depend on order: losing the focus pauses only
 * in a level and only after the player has pressed something. Focus is set on the headless backend
 * and needs frames stepped before the game reacts.
 */
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.Desktop;

/// <summary>The pause screen of a level, reached by keys, the pad and a lost focus.</summary>
public sealed class PauseTests : DesktopTest
{
    PauseGroup Pause => Ui.Find<PauseGroup>()!;

    /// <summary>
    /// Starts through a key press and not through ClickStart, because the press is also what lets a
    /// later loss of focus bring the card.
    /// </summary>
    void StartLevel()
    {
        // the finger key taps the play area: a press in the focused window
        Press(Key.Space);
        GameRun.Seconds(1f);
        Assert.True(_run.Parts.Level.Level.InSession);
    }

    /// <summary>
    /// Each way names both how the level is paused and how it is resumed; the focus case resumes by
    /// the button, since regaining focus does not.
    /// </summary>
    public static IEnumerable<object[]> Ways() => new[] { new object[] { "esc" }, new object[] { "p" }, new object[] { "start" }, new object[] { "focus" } };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_level_pauses_behind_the_card_and_nothing_resumes_until_the_player_chooses(string way)
    {
        StartLevel();
        switch (way)
        {
            case "esc": Press(Key.Escape); break;
            case "p": Press(Key.P); break;
            case "start": PadPress(PadButton.Start); break;
            default:
                Backend.IsFocused = false;
                FlowWorld.Frames(2);
                Backend.IsFocused = true;   // the focus comes back: the card stays
                FlowWorld.Frames(2);
                break;
        }
        Assert.True(Pause.IsPaused);
        Assert.True(Time.GamePaused);
        double game = Time.GameTime;
        GameRun.Seconds(2f);
        // Exact equality is meant: not one frame of game time may pass during the two seconds.
        Assert.Equal(game, Time.GameTime);
        // the card faded in although game time stands still
        Assert.Equal(1f, Pause.GetComponent<UIGroup>()!.Alpha);

        switch (way)
        {
            case "esc": Press(Key.Escape); break;
            case "p": Press(Key.P); break;
            case "start": PadPress(PadButton.Start); break;
            default: Pause._resumeButton!.Click(); break;
        }
        Assert.False(Pause.IsPaused);
        GameRun.Seconds(0.5f);
        // Half a second was stepped; asking for more than 0.4 leaves room for a few frames lost
        // while the clock starts again.
        Assert.True(Time.GameTime > game + 0.4);
        Assert.True(_run.Parts.Level.Level.InSession);
        Assert.True(SessionScoreGroup.InPlay);
    }

    [Fact]
    public void Settings_open_over_the_card_and_Esc_closes_them_first()
    {
        StartLevel();
        Press(Key.Escape);
        Pause._settingsButton!.Click();
        GameRun.Seconds(0.5f);
        var settings = _run.Parts.Screens.Settings;
        Assert.True(settings.IsActive);
        Assert.Equal(1f, settings.GetComponent<UIGroup>()!.Alpha);
        // Esc takes one layer at a time, so two presses are needed: the first must leave the game
        // paused.
        Press(Key.Escape);
        Assert.False(settings.IsActive);
        Assert.True(Pause.IsPaused);
        Press(Key.Escape);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void Main_menu_leaves_the_level_neither_won_nor_lost_and_builds_it_again()
    {
        StartLevel();
        // Kept for comparison, since leaving must not move the player to another level.
        int level = _run.Session.LvlNumber;
        Press(Key.Escape);
        Pause._menuButton!.Click();
        GameRun.Seconds(1f);
        Assert.False(Time.GamePaused);
        Assert.True(_run.Parts.Screens.Menu.IsActive);
        Assert.False(_run.Parts.Level.Level.InSession);
        Assert.Equal(level, _run.Session.LvlNumber);
        Assert.Equal(0, _run.Score.SessionScore.Value);
        Assert.Equal(0, _run.Count("Level_defeat"));
        Assert.Equal(0.0, Harness.Get("levelsLost"));
        // The exit is counted as a level left, not as one lost, so these two counters must differ.
        Assert.Equal(1.0, Harness.Get("levelsLeft"));

        // and the level can be played again at once
        _run.Parts.Screens.Menu.ClickStart();
        GameRun.Seconds(1f);
        Assert.True(_run.Parts.Level.Level.InSession);
    }

    [Fact]
    public void A_focus_lost_before_the_player_ever_pressed_anything_brings_no_card()
    {
        // a display without a window manager hands the focus out and takes it back by itself
        _run.Parts.Screens.Menu.ClickStart();
        GameRun.Seconds(1f);
        Assert.True(_run.Parts.Level.Level.InSession);
        Backend.IsFocused = false;
        FlowWorld.Frames(2);
        Assert.False(Pause.IsPaused);
        Assert.False(Time.GamePaused);
    }

    [Fact]
    public void Outside_a_level_Esc_P_and_a_lost_focus_bring_no_card()
    {
        // This press also counts as the player's first input, so the missing card after the lost
        // focus is due to being outside a level and not to an untouched window.
        Press(Key.P);
        Backend.IsFocused = false;
        FlowWorld.Frames(2);
        Backend.IsFocused = true;
        FlowWorld.Frames(2);
        Assert.False(Pause.IsPaused);
        Assert.False(Time.GamePaused);
        Press(Key.Escape);
        Assert.True(Ui.Find<QuitConfirmGroup>()!.IsActive);
        Assert.False(Pause.IsPaused);
    }
}
