/*
 * Fronts the current LocalizationStorage for the rest of the audio code. Initialize, or
 * StaticAwake with the packaged sounds, must run before sounds are added or looked up; until then
 * those calls log an error and do nothing more. GetSound tries the loaded language first, then the
 * neutral table, and reports a missing name once. An engine reset drops the storage, so it must be
 * initialized again.
 */
using Floeshot.Platform;
using Velmora.Audio.Localization;

namespace Velmora.Audio;

/// <summary>Turns sound names into clips; the current language's table wins over the neutral one.</summary>
public static class LocalizationManager
{
    public static LocalizationStorage? storage;
    // Names already reported missing: a missing file is one line, not one per play.
    static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    static LocalizationManager()
    {
        Engine.Resetting += () =>
        {
            storage = null;
            lock (ReportedMissing) ReportedMissing.Clear();
        };
    }

    public static void StaticAwake() => Initialize(new LocalizationResources(), Languages.Language.None);

    /// <summary>
    /// The storage is assigned before its language loads, because loading raises OnLanguageLoaded
    /// and listeners may already ask for sounds. None lets the storage pick the language itself.
    /// </summary>
    public static void Initialize(LocalizationStorage storage_handler, Languages.Language target = Languages.Language.None)
    {
        storage = storage_handler;
        if (target != Languages.Language.None) storage.InitLanguage(target);
        else storage.InitLanguage();
    }

    public static void SetLanguage(Languages.Language lang)
    {
        if (storage == null) { Log.Error("LocalizationManager: storage is not initialized!"); return; }
        storage.InitLanguage(lang);
    }

    /// <summary>
    /// Before a storage exists this falls back to the stored setting or English.
    /// </summary>
    public static Languages.Language GetLanguage() => storage != null ? storage.GetLoadedLang() : Languages.DetectLanguage(false);

    public static AudioClip? GetSound(string? name)
    {
        if (storage == null) { Log.Error("LocalizationManager: storage is not initialized!"); return null; }
        if (name != null)
        {
            // A key that holds a null clip counts as not found, so the search goes on to the
            // neutral table.
            if (storage.TryGetSoundLang(name, out var clip) && clip != null) return clip;
            if (storage.TryGetSoundNonLang(name, out clip) && clip != null) return clip;
        }
        bool first;
        // Add returns false for a name already in the set, which silences repeats until the next
        // reset. A null name is recorded as the empty string.
        lock (ReportedMissing) first = ReportedMissing.Add(name ?? "");
        if (first) Log.Error("LocalizationManager: Sound [" + name + "] not found!");
        return null;
    }

    public static void AddSound(AudioClip clip, bool multilanguage)
    {
        if (storage == null) { Log.Error("LocalizationManager: storage is not initialized!"); return; }
        storage.AddSound(clip, multilanguage ? storage.language_sounds : storage.nonlanguage_sounds);
    }

    /// <summary>Kept for callers of the old loading path; every clip is loaded with its table.</summary>
    public static void LoadSoundByName(string name, bool multilanguage, string folder, string path) { _ = (name, multilanguage, folder, path); }

    public static event Action<Languages.Language> OnLanguageLoaded
    {
        add => LocalizationStorage.OnLanguageLoaded += value;
        remove => LocalizationStorage.OnLanguageLoaded -= value;
    }
}
