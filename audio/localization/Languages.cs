/*
 * Decides which language to use, checks which ones ship and stores the choice. DetectLanguage
 * reads the setting that SaveSetting writes, and LocalizationStorage saves it each time a language
 * is loaded. Setting or reading the current language and listening for changes are passed on to
 * LocalizationManager.
 */
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio.Localization;

/// <summary>The language list, the language detection and the stored language setting.</summary>
public static class Languages
{
    /// <summary>
    /// The numbers are stored in the settings and the names are used as folder names, so changing
    /// either breaks saved choices or sound lookup.
    /// </summary>
    public enum Language : int
    {
        None = 0, Arabic = 1, Belarusian = 3, Catalan = 5, Chinese = 6, Czech = 7, Danish = 8, Dutch = 9,
        English = 10, Finnish = 13, French = 14, German = 15, Greek = 16, Hebrew = 17, Indonesian = 20,
        Italian = 21, Japanese = 22, Korean = 23, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
        Russian = 30, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37, Ukrainian = 38, Vietnamese = 39,
        Hindi = 50,
    }

    public const string settings_lang_pref = GlobalConstants.CurrentLanguage;

    public static Language DetectLanguage(bool checkAvailable)
    {
        _ = checkAvailable;
        int stored = Stored.Get(settings_lang_pref, 0);
        // Zero means nothing was stored; a number with no member, such as 2, is also rejected and
        // falls through to English.
        if (stored != 0 && Enum.IsDefined((Language)stored)) return (Language)stored;
        GetSystemLanguage();
        return Language.English;
    }

    public static void SaveSetting(Language lang)
    {
        Stored.Set(settings_lang_pref, (int)lang);
    }

    /// <summary>A language is available when its sounds ship: a folder with at least one clip.</summary>
    public static bool IsAvailable(Language lang)
    {
        if (lang == Language.None || !Enum.IsDefined(lang)) return false;
        // The member name is the folder, for example "Sounds/MultiLanguage/French/".
        var files = Resources.ListFolder(LocalizationResources.multilanguage_path + lang + "/");
        foreach (var f in files)
        {
            // Lower-casing lets ".OGG" count as well.
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext == ".wav" || ext == ".ogg") return true;
        }
        return false;
    }

    /// <summary>The position of the language among the shipped ones; −1 when it does not ship.</summary>
    public static int IndexOfLocalStorage(Language lang)
    {
        if (!IsAvailable(lang)) return -1;
        int index = 0;
        // Enum.GetValues goes in ascending numeric order, not by name. If only English, French and
        // Russian ship, French gets 1 and Russian 2.
        foreach (var l in Enum.GetValues<Language>())
        {
            if (l == lang) return index;
            if (IsAvailable(l)) index++;
        }
        return -1;
    }

    /// <summary>
    /// Maps a language to a related one to use in its place; others come back unchanged, and
    /// nothing checks here that the result ships.
    /// </summary>
    public static Language GetOverrideLanguage(Language target) => target switch
    {
        Language.Belarusian or Language.Ukrainian => Language.Russian,
        Language.Catalan => Language.Spanish,
        _ => target,
    };

    public static void SetLanguage(Language lang)
    {
        if (Application.IsDebugBuild) Log.Info("Languages: SetLanguage to " + lang);
        LocalizationManager.SetLanguage(lang);
    }

    public static void SetLanguageByName(string lname) { _ = lname; }

    public static Language GetLanguage() => LocalizationManager.GetLanguage();
    public static string GetLanguageName() => GetLanguage().ToString();
    public static Language GetMainLanguage() => Language.English;
    public static Language GetNextLanguage() => Language.English;

    public static Language GetSystemLanguage()
    {
        if (Application.IsDebugBuild) Log.Info("Device language is " + GetOSLanguage());
        return Language.English;
    }

    public static string GetOSLanguage() => Application.SystemLanguage.ToString();

    /// <summary>
    /// Subscriptions end up on LocalizationStorage's static event, which is emptied on an engine
    /// reset, so listeners must subscribe again afterwards.
    /// </summary>
    public static event Action<Language> OnLangChange
    {
        add => LocalizationManager.OnLanguageLoaded += value;
        remove => LocalizationManager.OnLanguageLoaded -= value;
    }
}
