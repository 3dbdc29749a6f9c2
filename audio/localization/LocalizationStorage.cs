using Floeshot.Platform;

namespace Velmora.Audio.Localization;

/// <summary>The name-to-clip tables: the loaded language's sounds and every other sound.</summary>
public abstract class LocalizationStorage
{
    public readonly Dictionary<string, AudioClip> language_sounds = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AudioClip> nonlanguage_sounds = new(StringComparer.Ordinal);
    public Languages.Language loaded_lang = Languages.Language.None;

    public static event Action<Languages.Language>? OnLanguageLoaded;

    static LocalizationStorage() { Engine.Resetting += () => OnLanguageLoaded = null; }

    /// <summary>The table key of a sound name: the name in lower case.</summary>
    public static string Key(string name)
    {
        // Sounds are asked for by the same few names over and over; lowering each request anew would
        // make a new string per play. The cache stops growing at a bound, past which keys are made afresh.
        lock (Keys)
        {
            if (Keys.TryGetValue(name, out var key)) return key;
            key = name.ToLower(System.Globalization.CultureInfo.InvariantCulture);
            if (Keys.Count < KeyCacheLimit) Keys.Add(name, key);
            return key;
        }
    }

    static readonly Dictionary<string, string> Keys = new(StringComparer.Ordinal);
    const int KeyCacheLimit = 1024;

    public void AddSound(AudioClip clip, Dictionary<string, AudioClip> table)
    {
        try { table.Add(Key(clip.Name), clip); }
        catch (ArgumentException e) { Utils.LogException(e, "LocalizationManager: Can't add sound [" + clip.Name + "]"); }
    }

    public bool TryGetSoundLang(string name, out AudioClip? clip)
    {
        bool found = language_sounds.TryGetValue(Key(name), out var c);
        clip = c;
        return found;
    }

    public bool TryGetSoundNonLang(string name, out AudioClip? clip)
    {
        bool found = nonlanguage_sounds.TryGetValue(Key(name), out var c);
        clip = c;
        return found;
    }

    public void SetReadyLanguage(Languages.Language lang)
    {
        loaded_lang = lang;
        Languages.SaveSetting(lang);
        OnLanguageLoaded?.Invoke(lang);
    }

    public Languages.Language GetLoadedLang() => loaded_lang != Languages.Language.None ? loaded_lang : Languages.DetectLanguage(false);
    public bool IsLanguageReady() => loaded_lang != Languages.Language.None;

    public abstract void InitLanguage();
    public abstract void InitLanguage(Languages.Language lang);
}
