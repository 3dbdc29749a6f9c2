/*
 * Checks the hidden tap zone that opens the cheat panel, and what the panel's buttons do to the
 * store. Taps go straight to the detector's OnPointerDown, and simulated time passes between them.
 * The panel opens only when enough taps come in one series and the remote switch equals the
 * on-value from the settings. Engine, settings, services and store are static, so the constructor
 * sets them all up and Dispose resets them.
 */
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class CheatZoneTests : IDisposable
{
    /// <summary>
    /// Services are built from the type alone, so a test has no instance to change. The static
    /// field lets it alter the switch at any moment; other keys go to the base class.
    /// </summary>
    sealed class Remote : BaseRemoteConfigProvider
    {
        public static string? Switch;
        public override string? GetParameter(string key) => key == CheatModule.SwitchParameter ? Switch : base.GetParameter(key);
    }

    readonly CheatZoneDetector _zone;
    readonly CheatModule _panel;

    public CheatZoneTests()
    {
        TestEngine.Start();
        Harness.Reset();
        HarbexSettings.Reload();
        // Overrides come after Reset and Reload, which would otherwise clear them, and before the
        // panel is built.
        HarbexSettings.Override(CheatModule.SwitchOnValueSetting, "floe-debug");
        HarbexSettings.Override(CheatZoneDetector.TapCountSetting, 5);
        HarbexSettings.Override(CheatZoneDetector.SeriesSecondsSetting, 0.5);
        Remote.Switch = "floe-debug";
        TestServices.Build<Remote>();
        StorageModule.Initialize();
        _zone = CheatPanel.Build(null, null);
        _panel = _zone.Cheat!;
        TestEngine.Frames(2);
    }

    public void Dispose()
    {
        TestEngine.Stop();
        HarbexSettings.Reload();
        TestServices.Cleanup();
    }

    bool PanelOpen => _panel.SceneObject.ActiveSelf;

    /// <summary>
    /// The gap also passes after the last tap, so a series left unfinished can run out before the
    /// method returns.
    /// </summary>
    void Taps(int count, float gap)
    {
        for (int i = 0; i < count; i++)
        {
            _zone.OnPointerDown(default);
            TestEngine.Seconds(gap);
        }
    }

    [Fact]
    public void A_quick_series_of_taps_opens_the_panel_and_the_count_comes_from_the_settings()
    {
        Assert.Equal(5, _zone.TapCount);
        // Gaps of 0.3 s are within the 0.5 s window, so the count stands at four and one more tap
        // completes the series.
        Taps(4, 0.3f);
        Assert.False(PanelOpen);
        Taps(1, 0.1f);
        Assert.True(PanelOpen);
        Assert.Equal(0, _zone.TapCounter);
        _panel.Exit!.Click();
        Assert.False(PanelOpen);
    }

    [Fact]
    public void Taps_further_apart_than_the_window_never_open_it_and_each_tap_restarts_the_window()
    {
        // 0.6 s is longer than the window, so each tap starts from nothing and even twelve never
        // add up to five. The last gap runs out too, which leaves the counter at 0.
        Taps(12, 0.6f);
        Assert.False(PanelOpen);
        Assert.Equal(0, _zone.TapCounter);
        // 0.45 s apart: each tap restarts the window, so the series holds over 1.8 s
        Taps(5, 0.45f);
        Assert.True(PanelOpen);
    }

    /// <summary>
    /// The switch must equal the on-value exactly: the same word in capitals does not count.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FLOE-DEBUG")]
    [InlineData("1")]
    public void With_the_switch_off_the_series_resets_and_shows_nothing(string? value)
    {
        Remote.Switch = value;
        Taps(5, 0.1f);
        Assert.False(PanelOpen);
        Assert.Equal(0, _zone.TapCounter);
    }

    [Fact]
    public void An_empty_switch_on_value_never_opens_the_panel()
    {
        HarbexSettings.Override(CheatModule.SwitchOnValueSetting, "");
        Remote.Switch = "";
        Taps(5, 0.1f);
        Assert.False(PanelOpen);
    }

    /// <summary>
    /// Text that is no number, or one too big for an int, leaves the balance as it was. A sum above
    /// int.MaxValue stops there.
    /// </summary>
    [Theory]
    [InlineData(50, "100", 150)]
    [InlineData(50, "abc", 50)]
    [InlineData(50, "", 50)]
    [InlineData(50, "99999999999", 50)]
    [InlineData(int.MaxValue - 5, "100", int.MaxValue)]
    public void Adding_fish_stores_the_clamped_sum(int stored, string input, int expected)
    {
        StorageModule.SetValue(GlobalConstants.GoldenFishScore, stored);
        Taps(5, 0.1f);
        _panel.CoinsInput!.Text = input;
        _panel.AddCoins!.Click();
        Assert.Equal(expected, StorageModule.GetValue(GlobalConstants.GoldenFishScore, 0));
    }

    [Fact]
    public void Unlocking_all_skins_marks_all_twelve_owned()
    {
        Taps(5, 0.1f);
        _panel.SendEventButton_2!.Click();
        for (int i = 0; i < 12; i++) Assert.True(StorageModule.HasKey("UnlockedSkin" + i));
        // Indexes 0 to 11 are the twelve skins; a key for 12 would mean that the loop ran too far.
        Assert.False(StorageModule.HasKey("UnlockedSkin12"));
    }

    [Fact]
    public void A_panel_missing_parts_names_them_in_one_line_and_never_opens()
    {
        // Starts recording here, so errors from the constructor's setup are not counted.
        using var rec = new LogRecorder();
        StorageModule.SetValue(GlobalConstants.GoldenFishScore, 50);
        var layer = Ui.Screen("Half-wired layer", 91);
        var panel = Ui.Fill(layer, "Half-wired panel");
        panel.SceneObject.SetActive(false);
        var module = panel.SceneObject.AddComponent<CheatModule>();
        module.CoinsInput = Ui.TextInput(panel, "amount", Anchor.Top, new Vector2(0, 20), new Vector2(200, 60));
        module.AddCoins = Ui.Button(panel, "ADD", Anchor.Top, new Vector2(0, 100), new Vector2(120, 60), Palette.Gold);
        // Only CoinsInput and AddCoins are set, so Bind must name the other five parts.
        module.Bind();
        module.Show(); // the switch is on: a whole panel would open now
        TestEngine.Frames(2);

        Assert.Equal(1, rec.Count(LogLevel.Error));
        Assert.True(rec.Contains(LogLevel.Error,
            "CheatModule: not wired: LevelInput, Exit, FireLevel, SendEventButton_1, SendEventButton_2; it stays out of play"));
        Assert.False(panel.SceneObject.ActiveSelf);
        module.CoinsInput.Text = "100";
        // Both parts needed to add fish are wired, yet neither the button nor a direct call may
        // change the 50 or log a second error.
        module.AddCoins.Click();
        module.SaveCoins();
        Assert.Equal(50, StorageModule.GetValue(GlobalConstants.GoldenFishScore, 0));
        Assert.Equal(1, rec.Count(LogLevel.Error));
    }
}
