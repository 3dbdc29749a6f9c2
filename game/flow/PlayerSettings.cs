using Floeshot.Platform;
using Harbex;
using Velmora.Audio.Localization;

namespace Floeshot.Game.Flow;

/// <summary>
/// The player's comfort choices, kept in the store and put into effect at start and at every
/// change: reduced motion, large text, and one language for labels and voices (the stored
/// language the voice sounds are loaded for, "CurrentLanguage").
/// </summary>
public static class PlayerSettings
{
    public const float LargeTextScale = 1.25f;

    public static bool ReducedMotion => Motion.Reduced;
    public static bool LargeText => UILabel.TextScale > 1f;

    /// <summary>The language of labels and voices now.</summary>
    public static Languages.Language Language =>
        Enum.TryParse<Languages.Language>(Strings.Language, out var l) ? l : Languages.Language.English;

    /// <summary>The languages the labels come in, first the one the others fall back on.</summary>
    public static IReadOnlyList<Languages.Language> LabelLanguages
    {
        get
        {
            var list = new List<Languages.Language>();
            foreach (var name in Strings.Languages)
                if (Enum.TryParse<Languages.Language>(name, out var l)) list.Add(l);
            return list;
        }
    }

    /// <summary>Puts the stored choices into effect (the store may be closed: the defaults then).</summary>
    public static void Apply()
    {
        Motion.Reduced = Stored.Get(GlobalConstants.ReducedMotion, false);
        UILabel.TextScale = Stored.Get(GlobalConstants.LargeText, false) ? LargeTextScale : 1f;
        // Labels follow the stored voice language; one the labels do not come in shows the first.
        var stored = Languages.DetectLanguage(false);
        if (!Strings.SetLanguage(stored.ToString())) Strings.SetLanguage(Strings.Languages.Count > 0 ? Strings.Languages[0] : "");
    }

    public static void SetReducedMotion(bool on)
    {
        Motion.Reduced = on;
        Store(GlobalConstants.ReducedMotion, on);
    }

    public static void SetLargeText(bool on)
    {
        UILabel.TextScale = on ? LargeTextScale : 1f;
        Store(GlobalConstants.LargeText, on);
    }

    /// <summary>Shows the labels in a language and stores it as the voice language, loading its voices when they ship.</summary>
    public static bool SetLanguage(Languages.Language lang)
    {
        if (!Strings.SetLanguage(lang.ToString()))
        {
            Log.Warning("PlayerSettings: the labels do not come in " + lang + "; the language stays " + Strings.Language);
            return false;
        }
        Languages.SaveSetting(lang);
        if (Languages.IsAvailable(lang)) Languages.SetLanguage(lang);
        return true;
    }

    /// <summary>The language after the one shown, round the table's list.</summary>
    public static Languages.Language NextLanguage()
    {
        var all = LabelLanguages;
        if (all.Count == 0) return Language;
        int at = -1;
        for (int i = 0; i < all.Count; i++) if (all[i] == Language) at = i;
        return all[(at + 1) % all.Count];
    }

    static void Store(string key, bool value)
    {
        if (StorageModule.IsInitialized) StorageModule.SetValue(key, value);
        else Log.Warning("PlayerSettings: no store is open; " + key + " is not kept");
    }
}
