/*
 * Runs the whole game headless and checks which screen answers Esc, and what Space presses. xUnit
 * builds a new instance for each test and the base class starts the game in a field, so a test
 * begins on a fresh run, half a second into the main menu. Input goes through the headless
 * backend's pending state and counts only once frames are stepped; Press takes two frames, one
 * with the key down and one with it up. The seconds stepped between actions give screens time to
 * open or close before the next check.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.Desktop;

/// <summary>Esc and the finger key in the whole game, resting in the main menu.</summary>
public sealed class DesktopKeysTests : DesktopTest
{
    /// <summary>
    /// Looked up anew on each use, so it follows the run in progress; a group missing from the
    /// switcher shows up as a null reference in the test.
    /// </summary>
    QuitConfirmGroup Quit => Ui.Find<QuitConfirmGroup>()!;

    [Fact]
    public void Esc_in_the_main_menu_asks_and_Stay_or_Esc_again_closes_the_question()
    {
        Press(Key.Escape);
        Assert.True(Quit.IsActive);
        Assert.True(Menu.IsActive);
        GameRun.Seconds(0.5f);
        Quit._stayButton!.Click();
        Assert.False(Quit.IsActive);
        GameRun.Seconds(0.5f);
        // IsActive drops with the click itself, while the canvas is checked only after the half
        // second, which leaves the group time to stop drawing.
        Assert.False(Quit.GetComponent<UICanvas>()!.Enabled);

        Press(Key.Escape);
        Assert.True(Quit.IsActive);
        Press(Key.Escape);
        Assert.False(Quit.IsActive);
        Assert.True(Menu.IsActive);
        Assert.False(Engine.QuitRequested);
    }

    [Fact]
    public void Quit_ends_the_run_and_the_store_is_written_as_it_ends()
    {
        StorageModule.SetValue("desktop_probe", 41);
        var save = Path.Combine(_run.World.DataDir, "LocalSave.json");
        // The key must be absent before the quit, otherwise finding it afterwards would not prove
        // that the shutdown wrote it. No save may exist yet, and a missing file counts as not
        // holding the key.
        Assert.DoesNotContain("desktop_probe", File.Exists(save) ? File.ReadAllText(save) : "");

        Press(Key.Escape);
        Quit._quitButton!.Click();
        Assert.True(Engine.QuitRequested);
        // the runner stops at a quit request; the quit moment writes the store
        Engine.Shutdown();
        Assert.Contains("desktop_probe", File.ReadAllText(save));
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("shop")]
    [InlineData("icebergs")]
    [InlineData("rate")]
    [InlineData("debug")]
    public void Esc_closes_only_the_screen_on_top_and_runs_its_finish_action(string screen)
    {
        int finished = 0;
        // A delegate rather than a value, because the same question is asked before and after the
        // Esc that closes the screen.
        Func<bool> shown;
        // Settings and the debug panel are opened without a finish action, so they set this to
        // false and the expected count stays 0; the other three expect exactly 1.
        bool keepsFinish = true;
        switch (screen)
        {
            case "settings":
                Menu.OpenSettings();
                shown = () => _run.Parts.Screens.Settings.IsActive;
                keepsFinish = false;
                break;
            case "shop":
                Ui.ShowGroupWithFinishAction<ShopGroup>(() => finished++);
                shown = () => Ui.Find<ShopGroup>()!.IsActive;
                break;
            case "icebergs":
                Ui.ShowGroupWithFinishAction<IcebergGroup>(() => finished++);
                shown = () => Ui.Find<IcebergGroup>()!.IsActive;
                break;
            case "rate":
                _run.Parts.Screens.Rate.ShowOffer(true, () => finished++);
                shown = () => _run.Parts.Screens.Rate.IsShown;
                break;
            default:
                var cheat = SceneObject.Find(nameof(DesktopKeys))!.GetComponent<DesktopKeys>()!._cheat!;
                cheat.SceneObject.SetActive(true);
                shown = () => cheat.SceneObject.ActiveInHierarchy;
                keepsFinish = false;
                // a text field with the keyboard takes the first Esc itself
                cheat.CoinsInput!.Focus();
                // This Esc only takes the keyboard from the field and the panel stays, so the
                // shared Esc further down is the one that closes it.
                Press(Key.Escape);
                Assert.False(cheat.CoinsInput.IsFocused);
                Assert.True(shown());
                break;
        }
        GameRun.Seconds(0.5f);
        Assert.True(shown());

        Press(Key.Escape);
        // Longer than the other waits, so that the closing and its finish action are both over
        // before the count is read.
        GameRun.Seconds(1.5f);
        Assert.False(shown());
        Assert.Equal(keepsFinish ? 1 : 0, finished);
        Assert.True(Menu.IsActive);
        Assert.False(Quit.IsActive);

        // the menu is on top again: the next Esc asks
        Press(Key.Escape);
        Assert.True(Quit.IsActive);
        // Counted a second time because the Esc that raises the question must not run the finish
        // action again: for the shop it stays 1, for settings 0.
        Assert.Equal(keepsFinish ? 1 : 0, finished);
    }

    [Theory]
    [InlineData(typeof(SuccessFinishGroup))]
    [InlineData(typeof(UnsuccessFinishGroup))]
    public void The_finish_screens_stay_under_Esc_though_a_shop_over_them_closes(Type finishScreen)
    {
        Ui.ShowGroupOnly(finishScreen);
        int continued = 0;
        Ui.ShowGroupWithFinishAction<ShopGroup>(() => continued++);
        GameRun.Seconds(0.5f);

        Press(Key.Escape);
        GameRun.Seconds(0.5f);
        Assert.False(Ui.Find<ShopGroup>()!.IsActive);
        Assert.Equal(1, continued);

        Press(Key.Escape);
        Press(Key.Escape);
        GameRun.Seconds(0.5f);
        Assert.True(Ui.Find(finishScreen)!.IsActive);
        Assert.False(Quit.IsActive);
        Assert.False(Menu.IsActive);
    }

    [Fact]
    public void Esc_leaves_the_video_panel_and_the_screen_below_it_alone()
    {
        // Gives the ad network up to 600 frames to load a video and stops at the first frame that
        // has one; a provider that is still null counts as not ready.
        for (int i = 0; i < 600 && !(ServiceProvider.Ads?.RVAvailable ?? false); i++) FlowWorld.Frames(1);
        Menu.OpenSettings();
        // Null means the callback has not come yet, which keeps a missing answer apart from a
        // refused reward.
        bool? rewarded = null;
        ServiceProvider.Ads!.ShowRV("Desktop_test", r => rewarded = r);
        FlowWorld.Frames(3);
        Assert.True(SimulatedAdNetwork.IsShowing);

        Press(Key.Escape);
        Assert.True(SimulatedAdNetwork.IsShowing);
        Assert.True(_run.Parts.Screens.Settings.IsActive);

        // The run sets videos to stay until closed, so the test has to close this one. The result
        // can arrive some frames later, hence the polling, and the assertion fails on null as well
        // as on false.
        SimulatedAdNetwork.Close(SimulatedAdNetwork.Showing!, true);
        for (int i = 0; i < 60 && rewarded == null; i++) FlowWorld.Frames(1);
        Assert.True(rewarded);
        Press(Key.Escape);
        Assert.False(_run.Parts.Screens.Settings.IsActive);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("chest")]
    public void A_bonus_screen_closes_on_Esc_only_once_its_no_thanks_is_offered(string bonus)
    {
        int finished = 0;
        var wheel = Ui.Find<WheelGroup>()!;
        var chest = Ui.Find<OpenNewIcebergGroup>()!;
        IGroupUI screen = bonus == "wheel" ? wheel : chest;
        // The overload taking a Type is used because the group is known only at run time, from the
        // bonus argument.
        Ui.ShowGroupWithFinishAction(screen.GetType(), () => finished++);
        GameRun.Seconds(1.5f);

        // Too early: neither the wheel nor the chest has been used, so Esc must do nothing, and
        // must not fall through to the quit question either.
        Press(Key.Escape);
        GameRun.Seconds(0.5f);
        Assert.True(screen.IsActive);
        Assert.False(Quit.IsActive);

        // The waits differ because each screen offers its way out after its own delay: 12 seconds
        // cover the wheel's roll, 2.6 seconds the chest's opening.
        if (bonus == "wheel") { wheel._rollIt!.Click(); GameRun.Seconds(12f); }
        else { chest._buttonContinue!.Click(); GameRun.Seconds(2.6f); }
        // Read before the Esc because the chest pays as it closes: with 30 before and a
        // RandomAward of 20, the score must end at 50.
        int balance = _run.Score.GoldenFishScore.Value;
        Press(Key.Escape);
        GameRun.Seconds(4f);
        Assert.False(screen.IsActive);
        Assert.Equal(1, finished);
        if (bonus == "chest") Assert.Equal(balance + chest.RandomAward, _run.Score.GoldenFishScore.Value);
    }

    [Fact]
    public void Space_taps_the_play_area_and_fires_but_presses_no_button_under_the_mouse()
    {
        var settingsButton = SettingsButton();
        var at = settingsButton.GetComponent<UIRect>()!.Rect;
        // The middle of the button, so a rect at X 20 with width 100 puts the pointer at 70. The
        // mouse button stays up; only the position could mislead Space.
        Backend.Pending.PointerWindow = new Vector2(at.X + at.W / 2, at.Y + at.H / 2);
        FlowWorld.Frames(2);

        Press(Key.Space);
        GameRun.Seconds(0.5f);
        Assert.False(_run.Parts.Screens.Settings.IsActive);
        Assert.False(Menu.IsActive);
        Assert.Equal(1, _run.Count("Level_started"));

        var shooter = _run.Parts.Level.Shooter;
        // The level may need some frames before the shooter is ready, and a Space pressed earlier
        // would prove nothing about firing.
        for (int i = 0; i < 600 && !shooter.CanShoot; i++) FlowWorld.Frames(1);
        Assert.True(shooter.CanShoot);
        // The counter is static, so the test compares it with this reading and not with zero.
        int fired = ShootController.FiredCount;
        Backend.Pending.KeysDown.Add(Key.Space);
        GameRun.Seconds(1f);
        Backend.Pending.KeysDown.Remove(Key.Space);
        FlowWorld.Frames(2);
        Assert.True(ShootController.FiredCount > fired);
    }

    [Fact]
    public void The_mouse_still_presses_the_button_that_Space_leaves_alone()
    {
        var settingsButton = SettingsButton();
        var at = settingsButton.GetComponent<UIRect>()!.Rect;
        Backend.Pending.PointerWindow = new Vector2(at.X + at.W / 2, at.Y + at.H / 2);
        // Same spot as in the Space test, but with a real press: down for one frame and up on the
        // next. It shows the pointer position does hit the button.
        Backend.Pending.PointerDown = true;
        FlowWorld.Frames(1);
        Backend.Pending.PointerDown = false;
        FlowWorld.Frames(1);
        Assert.True(_run.Parts.Screens.Settings.IsActive);
        Assert.True(Menu.IsActive);
    }

    /// <summary>The settings button, left in the menu's bottom row.</summary>
    UIButton SettingsButton()
    {
        // Both conditions are needed: the parent's name picks the row and the left anchor picks
        // the button in it. Renaming the row ends in the exception below.
        foreach (var b in Menu.GetComponentsInChildren<UIButton>(true))
            if (b.Transform.Parent?.SceneObject.Name == "Buttons" && b.GetComponent<UIRect>()!.AnchorMin == Anchor.Left) return b;
        throw new InvalidOperationException("no settings button in the menu");
    }
}
