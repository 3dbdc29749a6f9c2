using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

/// <summary>Application services: frame rate, links, language, screen sleep, build flags, data folder.</summary>
public static class Application
{
    public const int NeverSleep = -1;
    static readonly List<string> Opened = new();
    static string? _dataPath;
    // The folder last made (or found unmakeable): tried once, not at every access.
    static string? _dataPathTried;

    public static int TargetFrameRate { get; private set; } = -1;
    public static int SleepTimeout { get; set; }
    public static bool IsDebugBuild { get; set; } = DebugBuild;

#if DEBUG
    const bool DebugBuild = true;
#else
    const bool DebugBuild = false;
#endif
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.floeshot.game";
    public static bool IsFocused => Engine.Backend.IsFocused;
    /// <summary>Real links are handed to the desktop only when this is set (the windowed game).</summary>
    public static bool AllowExternalLinks { get; set; }
    /// <summary>Overrides the language the system reports (settings, tests).</summary>
    public static SystemLanguage? LanguageOverride { get; set; }

    public static SystemLanguage SystemLanguage => LanguageOverride ?? DetectLanguage(
        Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LC_MESSAGES")
        ?? Environment.GetEnvironmentVariable("LANG") ?? CultureInfo.CurrentUICulture.Name);

    /// <summary>Links opened (or refused as unsafe are not listed); for tests and the harness.</summary>
    public static IReadOnlyList<string> OpenedLinks { get { lock (Opened) return Opened.ToArray(); } }

    public static void SetTargetFrameRate(int fps)
    {
        TargetFrameRate = fps;
        Engine.Backend.SetTargetFrameRate(fps);
    }

    /// <summary>The writable folder for saves and logs: the user's data folder (<see cref="DataFolder"/>) unless set.</summary>
    public static string PersistentDataPath
    {
        get
        {
            _dataPath ??= DefaultDataPath();
            if (_dataPathTried != _dataPath)
            {
                _dataPathTried = _dataPath;
                try { Directory.CreateDirectory(_dataPath); }
                catch (Exception ex) { Log.Warning($"Application: data folder '{_dataPath}' cannot be created ({ex.Message}); nothing is kept between runs"); }
            }
            return _dataPath;
        }
        set { _dataPath = value; _dataPathTried = null; }
    }

    static string DefaultDataPath()
    {
        var folder = DataFolder.ForThisUser();
        if (folder == null)
        {
            folder = Path.Combine(Path.GetTempPath(), DataFolder.LinuxName);
            Log.Warning($"Application: no home folder found; progress is kept in '{folder}' for now");
            return folder;
        }
        try
        {
            int n = DataFolder.CopyLegacy(DataFolder.LegacyForThisUser(), folder);
            if (n > 0) Log.Info($"Application: brought {n} files of earlier progress over into '{folder}'");
        }
        catch (Exception ex) { Log.Warning($"Application: earlier progress not brought over into '{folder}': {ex.Message}"); }
        return folder;
    }

    public static void Quit() => Engine.QuitRequested = true;

    internal static void ResetForRun() { lock (Opened) Opened.Clear(); }

    /// <summary>
    /// Opens a link in the desktop's handler. Only http, https and the store scheme are accepted;
    /// the link goes to the opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsSafeLink(url))
        {
            Log.Warning("Application: refused to open link '" + Sanitize(url) + "'");
            return false;
        }
        lock (Opened) Opened.Add(url);
        if (!AllowExternalLinks) return true;
        try
        {
            // Its streams stay the game's own: a pipe nobody reads would stall a browser it starts.
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var opener = Process.Start(psi);
        }
        catch (Exception ex) { Log.Warning("Application: no link opener available: " + ex.Message); }
        return true;
    }

    public const string StoreScheme = "market";

    public static bool IsSafeLink(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        foreach (char c in url) if (char.IsControl(c) || c == ' ') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == StoreScheme;
    }

    static string Sanitize(string? s)
    {
        if (s == null) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    public static SystemLanguage DetectLanguage(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return SystemLanguage.English;
        var code = locale.Split('.', '@')[0].Replace('-', '_');
        var lang = code.Split('_')[0].ToLowerInvariant();
        return lang switch
        {
            "en" or "c" or "posix" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "it" => SystemLanguage.Italian,
            "pt" => SystemLanguage.Portuguese,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "zh" => code.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || code.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "nl" => SystemLanguage.Dutch,
            "sv" => SystemLanguage.Swedish,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "da" => SystemLanguage.Danish,
            "fi" => SystemLanguage.Finnish,
            "cs" => SystemLanguage.Czech,
            "hu" => SystemLanguage.Hungarian,
            "ro" => SystemLanguage.Romanian,
            "el" => SystemLanguage.Greek,
            "ar" => SystemLanguage.Arabic,
            "he" => SystemLanguage.Hebrew,
            "id" => SystemLanguage.Indonesian,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "be" => SystemLanguage.Belarusian,
            _ => SystemLanguage.Unknown,
        };
    }
}
