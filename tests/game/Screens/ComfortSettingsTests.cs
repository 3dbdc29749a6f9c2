/*
 * Checks the comfort settings in whole game runs: the language switch, large text, reduced motion
 * and vibration. A test works the settings screen of a GameRun and reads the effect in the labels,
 * the sounds and the static state; the restart test hands the save text of one run to the next.
 * The last class plays the bot twice and compares the results. Language, text scale and motion are
 * static, so the runs follow one another and do not overlap.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;
using Velmora.Audio.Localization;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

/// <summary>The settings of the desktop's comforts: language, large text, reduced motion; kept across a restart.</summary>
public sealed class ComfortSettingsTests
{
    static UILabel LabelOf(UIButton b) => b.GetComponentInChildren<UILabel>()!;

    [Fact]
    public void The_language_switch_changes_the_labels_and_loads_the_voices_of_that_language()
    {
        using var run = new GameRun();
        var settings = run.Parts.Screens.Settings;
        var pause = run.Parts.Screens.Switcher.Find<PauseGroup>()!;
        // Kept across both switches, so the checks below show that the same label object changes
        // its text in place.
        var resume = LabelOf(pause._resumeButton!);
        Assert.Equal("English", Strings.Language);
        Assert.Equal("Resume", resume.Text);
        Assert.Equal("English", LabelOf(settings._languageButton!).Text);
        Assert.Contains("/English/", LocalizationManager.GetSound("Praise_Amazing")!.FilePath!.Replace('\\', '/'));

        settings.ChangeLanguage();
        Assert.Equal("Russian", Strings.Language);
        Assert.Equal("Продолжить", resume.Text);
        Assert.Equal("Русский", LabelOf(settings._languageButton!).Text);
        // The choice is stored as the enum's number; the 0 is only the default for a missing key.
        Assert.Equal((int)Languages.Language.Russian, StorageModule.GetValue(Languages.settings_lang_pref, 0));
        Assert.Equal(Languages.Language.Russian, LocalizationManager.GetLanguage());
        Assert.Contains("/Russian/", LocalizationManager.GetSound("Praise_Amazing")!.FilePath!.Replace('\\', '/'));
        // sounds without a language stay as they were
        Assert.NotNull(AudioControllerBase.GetSound("Button_tap"));

        settings.ChangeLanguage();
        Assert.Equal("Resume", resume.Text);
        Assert.Equal(Languages.Language.English, LocalizationManager.GetLanguage());
    }

    [Fact]
    public void Every_choice_is_stored_and_holds_after_a_restart()
    {
        string save;
        using (var first = new GameRun())
        {
            var settings = first.Parts.Screens.Settings;
            Assert.False(Motion.Reduced);
            Assert.Equal(1f, UILabel.TextScale);
            settings.ReducedMotionOnOff();
            settings.LargeTextOnOff();
            settings.ChangeLanguage();
            settings.VibrationOnOff();
            Assert.True(settings._reducedMotionButtonSprites[1]!.ActiveSelf);
            Engine.Shutdown();   // the quit moment writes the store
            // Read inside the block, before the first run is disposed.
            save = File.ReadAllText(Path.Combine(first.World.DataDir, "LocalSave.json"));
        }
        using var again = new GameRun(saveFile: save);
        var s = again.Parts.Screens.Settings;
        Assert.True(Motion.Reduced);
        Assert.Equal(PlayerSettings.LargeTextScale, UILabel.TextScale);
        Assert.Equal("Russian", Strings.Language);
        Assert.Equal(Languages.Language.Russian, LocalizationManager.GetLanguage());
        Assert.False(s.VibrationOn);
        // Brings the button sprites in line with the loaded settings; index 1 is the one active
        // when the setting is on.
        s.SetImageButtons();
        Assert.True(s._reducedMotionButtonSprites[1]!.ActiveSelf);
        Assert.True(s._largeTextButtonSprites[1]!.ActiveSelf);
    }

    [Fact]
    public void A_stored_language_the_labels_do_not_come_in_shows_the_first_language()
    {
        // The save is written by hand with the number of German, a language the voices' enum knows
        // and the labels lack.
        using var run = new GameRun(saveFile: "{\"format\": 1, \"values\": {\"CurrentLanguage\": {\"type\": \"int\", \"value\": " + (int)Languages.Language.German + "}}}");
        Assert.Equal("English", Strings.Language);
        Assert.Equal("Resume", LabelOf(run.Parts.Screens.Switcher.Find<PauseGroup>()!._resumeButton!).Text);
    }
}

/// <summary>Reduced motion changes looks only: the bot's game goes exactly as at full motion.</summary>
public sealed class ReducedMotionPlayTests
{
    /// <summary>
    /// The result is a tuple so that one comparison covers it all. The screens are joined into a
    /// string because tuple equality would compare a collection by reference. NextRandom matches
    /// only when both runs have drawn the same amount of random numbers before it.
    /// </summary>
    static (int Level, int Fish, int Saved, string Screens, float NextRandom) Play(bool reduced)
    {
        using var run = new GameRun();
        if (reduced) run.Parts.Screens.Settings.ReducedMotionOnOff();
        new SceneObject("AutoplayBot").AddComponent<Floeshot.Game.Bot.AutoplayBot>().Parts = run.Parts;
        GameRun.Seconds(90f);
        // the shared generator too: effects draw from it as at full motion
        return (run.Score.Level.Value, run.Score.GoldenFishScore.Value, run.Score.PenguinSavedScore.Value, string.Join(",", Harness.Screens), Rand.Value);
    }

    [Fact]
    public void The_bot_plays_the_same_levels_to_the_same_fish_with_motion_reduced()
    {
        var full = Play(false);
        var calm = Play(true);
        // Guards against an empty comparison: two bots stuck at the start would also match.
        Assert.True(full.Level >= 2, full.ToString());
        Assert.Equal(full, calm);
    }
}
