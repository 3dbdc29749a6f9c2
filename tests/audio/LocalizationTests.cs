/*
 * Checks how clip names turn into clips for the current language. Neutral sounds and those of the
 * chosen language share one lookup with lower-cased keys, where the language version wins. Praise
 * exists with lengths 0.6 neutral, 0.7 English and 0.9 Russian, so the length of the returned clip
 * shows which file was used. The chosen language is kept in storage, so the tests also restart the
 * engine and look at what is loaded then.
 */
using System.Globalization;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio.Localization;
using Xunit;

namespace Velmora.Audio.Tests;

public class LocalizationTests : AudioTestBase
{
    [Fact]
    public void Start_loads_english_stores_it_and_the_language_table_wins_over_the_neutral_one()
    {
        Assert.Equal(Languages.Language.English, Languages.GetLanguage());
        // The stored number identifies the language: 10 is English here, and a later test finds 30
        // for Russian. Changing these numbers would break saved settings.
        Assert.Equal(10, StorageModule.GetValue(Languages.settings_lang_pref, 0));
        // A length of 0.7 rather than 0.6 proves that the English file replaced the neutral one.
        Assert.Equal(0.7f, AudioControllerBase.GetSound("praise")!.Length, 3);
        Assert.Equal("Button_tap", AudioControllerBase.GetSound("Button_TAP")!.Name);
    }

    [Fact]
    public void Keys_are_lower_cased_with_the_invariant_culture()
    {
        Sound("INTRO", 0.2f);
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            // The new file and the new culture only matter to a table built after them, so the
            // library is initialized again.
            AudioController.Initialize();
            Assert.NotNull(AudioControllerBase.GetSound("intro"));
            // The culture is restored in finally, because a failed assertion would otherwise leave
            // it changed on this thread.
            Assert.NotNull(AudioControllerBase.GetSound("INTRO"));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Switching_language_reloads_the_table_and_announces_it_once()
    {
        var loaded = new List<Languages.Language>();
        Languages.OnLangChange += loaded.Add;
        Languages.SetLanguage(Languages.Language.Russian);
        Assert.Equal(new[] { Languages.Language.Russian }, loaded);
        Assert.Equal(0.9f, AudioControllerBase.GetSound("Praise")!.Length, 3);
        Assert.Equal(30, StorageModule.GetValue(Languages.settings_lang_pref, 0));

        // Choosing the current language again must not raise the event a second time.
        Languages.SetLanguage(Languages.Language.Russian);
        Assert.Single(loaded);

        // German has no folder in the test content, so the request is refused with an error and
        // both the Russian table and the current language stay.
        Languages.SetLanguage(Languages.Language.German);
        Assert.True(Logs.Contains(LogLevel.Error, "LocalizationManager: Language are not available for project German"));
        Assert.Equal(0.9f, AudioControllerBase.GetSound("Praise")!.Length, 3);
        Assert.Equal(Languages.Language.Russian, Languages.GetLanguage());

        // The stored language is the one loaded at the next start.
        TestEngine.Stop();
        // The restart uses the same save folder, so Russian must come from the stored setting
        // rather than the English default.
        Boot();
        Assert.Equal(Languages.Language.Russian, Languages.GetLanguage());
        Assert.Equal(0.9f, AudioControllerBase.GetSound("Praise")!.Length, 3);
    }

    /// <summary>
    /// Some languages fall back to a related one, such as Catalan to Spanish. The others shown map
    /// to themselves, even Hindi, which has no folder here, so this mapping does not depend on the
    /// shipped content.
    /// </summary>
    [Theory]
    [InlineData(Languages.Language.Belarusian, Languages.Language.Russian)]
    [InlineData(Languages.Language.Ukrainian, Languages.Language.Russian)]
    [InlineData(Languages.Language.Catalan, Languages.Language.Spanish)]
    [InlineData(Languages.Language.English, Languages.Language.English)]
    [InlineData(Languages.Language.Russian, Languages.Language.Russian)]
    [InlineData(Languages.Language.Hindi, Languages.Language.Hindi)]
    public void Override_language(Languages.Language target, Languages.Language expected) =>
        Assert.Equal(expected, Languages.GetOverrideLanguage(target));

    [Fact]
    public void Duplicate_names_are_logged_and_loading_goes_on()
    {
        // This name has the same lower-case key as Button_tap. The clash is logged, and finding b
        // afterwards shows that the rest of the table was still built.
        Sound("BUTTON_tap", 0.3f);
        AudioController.Initialize();
        Assert.True(Logs.Contains(LogLevel.Error, "LocalizationManager: Can't add sound [Button_tap]"));
        Assert.NotNull(AudioControllerBase.GetSound("b"));
    }

    [Fact]
    public void Without_storage_lookups_log_and_return_nothing()
    {
        // Without storage a lookup logs and returns null instead of throwing, and the language
        // reads as English.
        LocalizationManager.storage = null;
        Assert.Null(LocalizationManager.GetSound("a"));
        Assert.True(Logs.Contains(LogLevel.Error, "LocalizationManager: storage is not initialized!"));
        Assert.Equal(Languages.Language.English, LocalizationManager.GetLanguage());
    }

    [Fact]
    public void Languages_ship_as_folders_with_sounds()
    {
        Assert.True(Languages.IsAvailable(Languages.Language.English));
        Assert.True(Languages.IsAvailable(Languages.Language.Russian));
        Assert.False(Languages.IsAvailable(Languages.Language.German));
        // The index is the position among the shipped languages, not the stored number: English is
        // 0 and Russian 1, while -1 marks a language without a folder.
        Assert.Equal(0, Languages.IndexOfLocalStorage(Languages.Language.English));
        Assert.Equal(1, Languages.IndexOfLocalStorage(Languages.Language.Russian));
        Assert.Equal(-1, Languages.IndexOfLocalStorage(Languages.Language.German));
        Assert.Equal("English", Languages.GetLanguageName());
    }
}
