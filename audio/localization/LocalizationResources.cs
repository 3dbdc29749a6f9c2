/*
 * Loads the neutral sounds once on construction and swaps the language table on each change of
 * language. Both InitLanguage overloads end in InitLanguageSounds, which refills the table and
 * then announces the language.
 */
using Floeshot.Platform;

namespace Velmora.Audio.Localization;

/// <summary>Tables filled from the packaged sounds: "Sounds/" and one folder per language.</summary>
public sealed class LocalizationResources : LocalizationStorage
{
    public const string nonlanguage_path = "Sounds/";
    public const string multilanguage_path = "Sounds/MultiLanguage/";

    public LocalizationResources()
    {
        foreach (var clip in AudioClip.LoadFolder(nonlanguage_path)) AddSound(clip, nonlanguage_sounds);
    }

    public override void InitLanguage() => InitLanguageSounds(Languages.DetectLanguage(true));

    public override void InitLanguage(Languages.Language lang)
    {
        // Asking for the loaded language again neither reloads clips nor raises the event.
        if (lang == loaded_lang) return;
        if (Languages.IsAvailable(lang)) InitLanguageSounds(lang);
        else Log.Error("LocalizationManager: Language are not available for project " + lang);
    }

    void InitLanguageSounds(Languages.Language lang)
    {
        // Must come first: AddSound keeps the existing entry on a duplicate key, so old clips
        // would win over the new language's.
        language_sounds.Clear();
        var clips = AudioClip.LoadFolder(multilanguage_path + lang + "/");
        if (Application.IsDebugBuild) Log.Info("LocalizationManager: Initialization localization resources for " + lang);
        foreach (var clip in clips) AddSound(clip, language_sounds);
        // Comes last because it raises OnLanguageLoaded, and listeners should find the table full.
        SetReadyLanguage(lang);
    }
}
