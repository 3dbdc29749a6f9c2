/*
 * Tests the menu, the counters, the rating prompt, the stage dots, the follow strip and the
 * settings. Tests of a single part start a TestEngine and stop it in a finally block, while those
 * that need score, events, sound or saved data open a GameRun. Nothing moves between the calls
 * that advance time, so an assert straight after an action checks its immediate effect and one
 * after a wait checks where it settles. CounterTests adds a component that logs label texts, and
 * SettingsTests reads the shared audio groups to learn what is heard.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Velmora.Audio;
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
        // Starting play clears IsActive at once while the canvas goes on fading, which is the gap
        // the second tap falls into.
        GameRun.Tap(AutoplayBot.PlayPoint);
        Assert.False(menu.IsActive);
        // the menu is still fading out and still under the finger
        Assert.True(menu.GetComponent<UIGroup>()!.Alpha > 0.3f);
        GameRun.Tap(AutoplayBot.PlayPoint);
        menu.ClickStart();
        // Half a second covers the rest of the fade, after which the canvas itself must be
        // disabled.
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
        run.Score.SessionScore.Value = 57;
        // Finishing a won session moves the level label from 1 to 2 and swaps the title for the
        // score.
        run.Session.FinishSession(true, true);
        GameRun.Seconds(0.3f);
        Assert.True(menu.IsActive);
        Assert.False(menu._titleGame.ActiveSelf);
        Assert.Equal("57", menu._scoreText!.Text);
        Assert.Equal("LEVEL 2", menu._currentLevelText.Text);
        menu.ClickStart();               // inside the 1.25 s after a won level
        Assert.True(menu.IsActive);
        GameRun.Seconds(1.1f);
        menu.ClickStart();
        Assert.False(menu.IsActive);
    }
}

public class CounterTests
{
    /// <summary>
    /// Builds a counter by hand with its label and a watcher on one object. The returned list is
    /// the one the watcher writes to, so a test may clear it in the middle of a run. The engine
    /// must already be started.
    /// </summary>
    static (UITextCounter Counter, List<string> Shown) Counter()
    {
        var o = new SceneObject("Counter");
        o.AddComponent<UIRect>();
        var label = o.AddComponent<UILabel>();
        label.Text = "0";
        var c = o.AddComponent<UITextCounter>();
        c._counter = label;
        var shown = new List<string>();
        var watcher = o.AddComponent<LabelWatcher>();
        watcher.Label = label;
        watcher.Shown = shown;
        return (c, shown);
    }

    /// <summary>
    /// Logs the label's text when it differs from the last entry, so a number that stays for many
    /// frames appears once. An empty list takes the next text whatever it is.
    /// </summary>
    sealed class LabelWatcher : Component
    {
        public UILabel Label = null!;
        public List<string> Shown = null!;
        protected override void LateUpdate()
        {
            // A text that is set and replaced between two of these looks leaves no entry.
            if (Shown.Count == 0 || Shown[^1] != Label.Text) Shown.Add(Label.Text);
        }
    }

    /// <summary>
    /// The third argument of ChangeText is the number of steps. From 100 to 187 in five steps, 87 /
    /// 5 gives 17 a step and leaves 2, hence 185 and then 187. From 10 to 16 the step is 1 with 1
    /// left over. A drop to 8 is shown in one go.
    /// </summary>
    [Theory]
    [InlineData(100, 187, new[] { "100", "117", "134", "151", "168", "185", "187" })]
    [InlineData(10, 16, new[] { "10", "11", "12", "13", "14", "15", "16" })]
    [InlineData(10, 8, new[] { "10", "8" })]
    public void A_count_up_shows_each_step_and_ends_on_the_target(int from, int to, string[] expected)
    {
        TestEngine.Start();
        try
        {
            var (c, shown) = Counter();
            c._counter!.Text = from.ToString();
            TestEngine.Frames(1);
            // Emptying the list makes the watcher log the starting number again, which is why the
            // expected rows begin with it.
            shown.Clear();
            c.ChangeText(from, to, 5);
            TestEngine.Seconds(1.5f);
            Assert.Equal(expected, shown.ToArray());
            Assert.False(c.IsCounting);
            // The label grows for a moment with the bumps, and must be back at its normal size
            // when the count is over.
            Assert.Equal(1f, c._counter.Transform.LocalScale.X, 3);
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_bonus_screens_fish_fly_into_the_golden_fish_counters_icon()
    {
        using var run = new GameRun();
        var icon = run.Parts.Screens.GoldenFish._uiGFCounter!._icon!.Transform;
        var ui = run.Parts.Screens.Switcher;
        var wheel = ui.Find<WheelGroup>()!;
        var chest = ui.Find<OpenNewIcebergGroup>()!;
        // Assert.Same asks for the very same transform, so the fish head for the icon on screen
        // and not for a copy of it.
        Assert.All(wheel._fishEffect, b => Assert.Same(icon, b!.endWaypoint));
        Assert.All(chest._burst, b => Assert.Same(icon, b!.GetComponent<CandyBurst>()!.endWaypoint));
        // the counter still draws over the screens of its own layer
        int counter = run.Parts.Screens.GoldenFish.Transform.GetSiblingIndex();
        // A later sibling is drawn on top, so the counter needs a higher index than each of these
        // screens.
        foreach (var g in new IGroupUI[] { run.Parts.Screens.Failed, run.Parts.Screens.Success, wheel, chest, ui.Find<ShopGroup>()!, ui.Find<IcebergGroup>()! })
            Assert.True(counter > g.Transform.GetSiblingIndex(), g.GetType().Name + " is drawn over the counter");
    }

    [Fact]
    public void A_second_count_starts_clean_and_a_counter_hidden_mid_count_stops_for_good()
    {
        TestEngine.Start();
        try
        {
            var (c, shown) = Counter();
            c.ChangeText(10, 16, 5);               // five steps and a remainder
            TestEngine.Seconds(1.5f);
            shown.Clear();
            // Again 6 in five steps, so a remainder kept from the first count would show up as a
            // wrong or extra number.
            c.ChangeText(16, 22, 5);
            TestEngine.Seconds(1.5f);
            Assert.Equal(new[] { "16", "17", "18", "19", "20", "21", "22" }, shown.ToArray());
            Assert.False(c.IsCounting);

            c.ChangeText(0, 100, 5);
            TestEngine.Seconds(0.1f);
            // Hiding the object must end the count at once, and showing it again must not resume
            // it.
            c.SceneObject.SetActive(false);
            Assert.False(c.IsCounting);
            c.SceneObject.SetActive(true);
            TestEngine.Seconds(0.2f);              // the bump in flight still lands its number
            // Whatever number has landed is taken as the baseline, so the test does not depend on
            // how far the count had come.
            string at = c._counter!.Text;
            TestEngine.Seconds(1f);
            Assert.Equal(at, c._counter.Text);
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void A_counter_that_gets_a_new_value_while_counting_stops_the_old_count_first()
    {
        TestEngine.Start();
        try
        {
            var (c, shown) = Counter();
            c.ChangeText(0, 100, 5);
            TestEngine.Seconds(0.16f);         // two of the five steps shown
            Assert.True(c.IsCounting);
            // The old count goes up by 20 a step and would show 60, 80 and 100 next. The new one
            // ends at 45, so any later number above that comes from the old count.
            c.ChangeText(40, 45, 5);
            // Marks where the new count begins in the log; earlier entries are left out of the
            // check.
            int from = shown.Count;
            TestEngine.Seconds(1.5f);
            Assert.Equal("45", c._counter!.Text);
            for (int i = from; i < shown.Count; i++)
                Assert.True(int.Parse(shown[i]) <= 45, "the old count went on: " + string.Join(",", shown));
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_golden_fish_counter_jumps_on_a_drop_bumps_on_a_small_rise_and_a_rise_during_a_count_wins()
    {
        using var run = new GameRun();
        var fish = run.Parts.Screens.GoldenFish;
        var label = fish._goldenFishCountText!;
        run.Score.GoldenFishScore.Value = 100;        // five-step count
        GameRun.Seconds(0.1f);
        Assert.NotEqual("100", label.Text);
        // The rise arrives while the label is still on its way to 100, so ending on 103 shows that
        // the newer value won.
        run.Score.GoldenFishScore.Value = 103;        // during the count: one step
        GameRun.Seconds(1f);
        Assert.Equal("103", label.Text);
        run.Score.GoldenFishScore.Value = 20;         // spent: at once
        // Checked without any wait: a drop has to reach the label within the assignment itself.
        Assert.Equal("20", label.Text);
        Assert.Equal(20, fish.ShownCount);
    }
}

public class RateMeTests
{
    [Fact]
    public void The_continuation_runs_once_however_often_the_player_taps_during_the_slide()
    {
        TestEngine.Start();
        try
        {
            var rate = GameScreens.BuildRateMe();
            TestEngine.Frames(1);
            int runs = 0;
            rate.ShowOffer(true, () => runs++);
            Assert.True(rate.IsShown);
            TestEngine.Seconds(0.5f);
            // From this answer on the prompt is closing, and the calls that follow fall into its
            // slide. RateGame(5) checks that a different rating is ignored as well.
            rate.RateGame(0);
            TestEngine.Frames(2);
            rate.RateGame(0);
            rate.RateGame(5);
            // An offer made while closing must not take the place of the waiting continuation;
            // with null in its place, runs would stay at 0.
            rate.ShowOffer(false, null);
            Assert.Equal(0, runs);               // it waits for the slide to end
            TestEngine.Seconds(2f);
            Assert.Equal(1, runs);
            Assert.False(rate.IsShown);
            Assert.False(rate._canvas!.Enabled);

            // shown again later, with a new continuation that also runs once
            int second = 0;
            rate.ShowOffer(true, () => second++);
            TestEngine.Seconds(0.2f);
            // Two answers without a frame between them, a tighter case than the two frames left
            // above.
            rate.RateGame(0);
            rate.RateGame(0);
            TestEngine.Seconds(2f);
            Assert.Equal((1, 1), (runs, second));
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_stars_light_up_to_the_tapped_one()
    {
        TestEngine.Start();
        try
        {
            var rate = GameScreens.BuildRateMe();
            TestEngine.Frames(1);
            var stars = rate.GetComponent<RateMeStars>()!;
            // Goes through the star's own button, so the link from button to stars is tested along
            // with the lighting.
            stars.stars[2].starButton!.Click();
            for (int j = 0; j < stars.stars.Length; j++) Assert.Equal(j <= 2, stars.stars[j].activeStar!.ActiveSelf);
        }
        finally { TestEngine.Stop(); }
    }
}

public class LevelIndicatorAndFollowUsTests
{
    [Fact]
    public void A_level_of_four_platforms_shows_three_dots_and_ignores_stages_after_the_last()
    {
        TestEngine.Start();
        try
        {
            var dots = GameScreens.Build().Dots;
            var level = new Floeshot.Game.Level.LevelAsset();
            level._platforms = new[] { new Floeshot.Game.Level.PlatformAsset(), new Floeshot.Game.Level.PlatformAsset(), new Floeshot.Game.Level.PlatformAsset(), new Floeshot.Game.Level.PlatformAsset() };
            dots.StartLevel(level);
            Assert.Equal(3, dots.Points.Count);
            Assert.Equal(CirclePoint.Look.Current, dots.Points[0].Shown);
            // The stage is first changed and then selected, once for each of the three dots; after
            // that LevelFinished must be true.
            for (int i = 0; i < 3; i++) { dots.ChangeStage(); dots.SelectStage(); }
            Assert.True(dots.LevelFinished);
            dots.ChangeStage();
            Assert.Equal(3, dots.Stage);
            Assert.All(dots.Points, p => Assert.Equal(CirclePoint.Look.Passed, p.Shown));

            // the next level starts from fresh dots
            var old = dots.Points[0];
            // Starting a level a second time must replace the dots, not add to them: the count
            // stays 3 and the finished flag is cleared.
            dots.StartLevel(level);
            TestEngine.Frames(1);
            Assert.True(old.IsDestroyed);
            Assert.False(dots.LevelFinished);
            Assert.Equal(3, dots.Points.Count);
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_strip_opens_and_closes_on_its_button_and_snaps_shut_when_the_menu_hides()
    {
        TestEngine.Start();
        try
        {
            var follow = GameScreens.Build().Menu._followUs!;
            var rect = follow._followPanel!;
            // The closed width is read from the built screen, so the test holds if the layout gets
            // another width.
            float closed = rect.SizeDelta.X;
            follow._showButton!.Click();
            TestEngine.Seconds(0.5f);
            Assert.Equal(follow._showOffset, rect.SizeDelta.X, 1);
            follow._showButton.Click();
            TestEngine.Seconds(0.5f);
            Assert.Equal(closed, rect.SizeDelta.X, 1);
            follow._showButton.Click();
            TestEngine.Seconds(0.1f);
            // Hide comes 0.1 s into the opening and must set the width at once. The later check
            // proves that the broken-off slide does not go on.
            follow.Hide();
            Assert.False(follow.IsOpen);
            Assert.Equal(closed, rect.SizeDelta.X, 1);
            TestEngine.Seconds(0.5f);
            Assert.Equal(closed, rect.SizeDelta.X, 1);
        }
        finally { TestEngine.Stop(); }
    }
}

public class SettingsTests
{
    [Fact]
    public void The_switches_send_their_events_store_vibration_and_the_looks_follow_the_state()
    {
        using var run = new GameRun();
        // Found through the static UIController, which the GameRun above has to set up first.
        var settings = UIController.Instance!.Find<SettingsGroup>()!;
        Assert.True(settings.VibrationOn);                    // a fresh install vibrates
        run.Parts.Screens.Menu.OpenSettings();
        Assert.True(settings.IsActive);
        Assert.True(run.Parts.Screens.Menu.IsActive);         // the menu stays underneath
        // The starting state is read and not assumed. With sound on, the first Mute sends one
        // Sound_disabled and the second one Sound_enabled.
        bool soundOn = !settings.IsMute;
        Assert.Equal(soundOn, settings._soundButtonSprites[1]!.ActiveSelf);

        settings.Mute();
        Assert.Equal(soundOn ? 1 : 0, run.Count("Sound_disabled"));
        Assert.Equal(!soundOn, settings._soundButtonSprites[1]!.ActiveSelf);
        settings.Mute();
        Assert.Equal(soundOn ? 1 : 0, run.Count("Sound_enabled"));

        settings.VibrationOnOff();
        Assert.Equal(1, run.Count("Vibration_disabled"));
        // The default is true, so reading false proves that the value was really stored.
        Assert.False(Harbex.StorageModule.GetValue(SettingsGroup.VibrationOnKey, true));
        // Index 0 is the look for off and index 1 the look for on, and just one of them may be
        // active.
        Assert.True(settings._vibrationButtonSprites[0]!.ActiveSelf);
        Assert.False(settings._vibrationButtonSprites[1]!.ActiveSelf);
        settings.ButtonClose();
        GameRun.Seconds(0.4f);
        Assert.False(settings.GetComponent<UICanvas>()!.Enabled);
    }

    // What the sources of a group's playing sounds give out.
    static float[] Heard(StreamGroup group) =>
        AudioController.GetGroup(group).elements.Where(e => e.busy).Select(e => e.src!.EffectiveVolume).ToArray();

    /// <summary>
    /// Gives the mute flags in the order FX, VOICE, MUSIC, which the expected arrays below follow.
    /// </summary>
    static bool[] GroupsMuted() =>
        new[] { StreamGroup.FX, StreamGroup.VOICE, StreamGroup.MUSIC }.Select(g => AudioController.GetGroup(g).IsMuted()).ToArray();

    [Fact]
    public void The_music_switch_mutes_only_the_music_and_a_restart_keeps_it()
    {
        string save;
        using (var run = new GameRun())
        {
            var settings = UIController.Instance!.Find<SettingsGroup>()!;
            Assert.False(settings.IsMusicMute);                 // a fresh install plays music
            // Single with a condition asks for exactly one music source that can be heard, so two
            // tracks at once would fail too.
            Assert.Single(Heard(StreamGroup.MUSIC), v => v > 0f);
            Assert.Contains(Heard(StreamGroup.FX), v => v > 0f); // the weather's ambience

            settings.MuteMusic();
            Assert.Equal(1, run.Count("Music_disabled"));
            Assert.Equal(new[] { false, false, true }, GroupsMuted());
            Assert.All(Heard(StreamGroup.MUSIC), v => Assert.Equal(0f, v));
            Assert.Contains(Heard(StreamGroup.FX), v => v > 0f);
            // A sound begun after the music was muted must be heard as well, so the next line
            // finds no busy effect at zero volume.
            Assert.True(AudioController.PlaySound("Button_tap").IsPlaying());
            Assert.DoesNotContain(0f, Heard(StreamGroup.FX));
            Assert.True(settings._musicButtonSprites[0]!.ActiveSelf);
            Assert.True(settings._soundButtonSprites[1]!.ActiveSelf);

            // the sound switch leaves the music switch alone, either way round
            settings.Mute();
            // The sound switch mutes all three groups. Switching it back frees effects and voice
            // but leaves music muted, because that follows its own switch.
            Assert.Equal(new[] { true, true, true }, GroupsMuted());
            settings.Mute();
            Assert.Equal(new[] { false, false, true }, GroupsMuted());
            Engine.Shutdown(); // quitting writes the store
            // Read before the run is disposed, since the path comes from its World, and after the
            // shutdown that writes the file.
            save = File.ReadAllText(Path.Combine(run.World.DataDir, Harbex.GlobalConstants.LocalSaveFilePath));
        }

        // A second game starts from the first one's save, so the switches below must come from
        // stored data.
        using var again = new GameRun(saveFile: save);
        var restarted = UIController.Instance!.Find<SettingsGroup>()!;
        Assert.True(restarted.IsMusicMute);
        Assert.False(restarted.IsMute);
        Assert.Equal(new[] { false, false, true }, GroupsMuted());
        // Exactly one music source is busy at volume 0: muting silences the track without stopping
        // it, so it can be heard again as soon as the switch is turned.
        Assert.Single(Heard(StreamGroup.MUSIC), v => v == 0f);   // the weather's music plays, unheard
        again.Parts.Screens.Menu.OpenSettings();
        Assert.True(restarted._musicButtonSprites[0]!.ActiveSelf);
        restarted.MuteMusic();
        Assert.Equal(1, again.Count("Music_enabled"));
        Assert.Single(Heard(StreamGroup.MUSIC), v => v > 0f);
    }
}
