using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

public enum SystemLanguage
{
    Unknown, English, Russian, German, French, Spanish, Italian, Portuguese, Polish, Turkish, Ukrainian,
    Japanese, Korean, Chinese, ChineseSimplified, ChineseTraditional, Dutch, Swedish, Norwegian, Danish,
    Finnish, Czech, Hungarian, Romanian, Greek, Arabic, Hebrew, Indonesian, Thai, Vietnamese, Belarusian,
}

/// <summary>Application services: frame rate, links, language, screen sleep, build flags, data folder.</summary>
public static class Application
{
    public const int NeverSleep = -1;
    static readonly List<string> Opened = new();
    static string? _dataPath;

    public static int TargetFrameRate { get; private set; } = -1;
    public static int SleepTimeout { get; set; } = 0;
    public static bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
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
            try { Directory.CreateDirectory(_dataPath); }
            catch (Exception ex) { Log.Warning($"Application: data folder '{_dataPath}' cannot be created: {ex.Message}"); }
            return _dataPath;
        }
        set => _dataPath = value;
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
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            Process.Start(psi);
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
            "ru" => SystemLanguage.Russian, "de" => SystemLanguage.German, "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian, "pt" => SystemLanguage.Portuguese,
            "pl" => SystemLanguage.Polish, "tr" => SystemLanguage.Turkish, "uk" => SystemLanguage.Ukrainian,
            "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "zh" => code.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || code.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "nl" => SystemLanguage.Dutch, "sv" => SystemLanguage.Swedish, "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "da" => SystemLanguage.Danish, "fi" => SystemLanguage.Finnish, "cs" => SystemLanguage.Czech,
            "hu" => SystemLanguage.Hungarian, "ro" => SystemLanguage.Romanian, "el" => SystemLanguage.Greek,
            "ar" => SystemLanguage.Arabic, "he" => SystemLanguage.Hebrew, "id" => SystemLanguage.Indonesian,
            "th" => SystemLanguage.Thai, "vi" => SystemLanguage.Vietnamese, "be" => SystemLanguage.Belarusian,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>Haptics: on the desktop a pulse is only recorded (there is nothing to vibrate).</summary>
public static class Haptics
{
    static int _pulses;
    public static bool Initialized { get; private set; }
    public static bool Enabled { get; set; } = true;
    public static int PulseCount => _pulses;
    public static void Initialize() => Initialized = true;
    /// <summary>The light selection pulse.</summary>
    public static void Selection() { if (Enabled) Interlocked.Increment(ref _pulses); }
}

/// <summary>Packaged content: files under the content folder shipped beside the executable.</summary>
public static class Resources
{
    static string? _root;

    /// <summary>
    /// The content folder: beside the executable, or in a folder above it (benchmark copies built
    /// deep inside the source tree). Never found from the working folder, so the game started from
    /// anywhere reads its own content and nothing else.
    /// </summary>
    public static string ContentRoot
    {
        get => _root ??= FindContent(AppContext.BaseDirectory);
        set => _root = value;
    }

    /// <summary>The content folder for an executable in the given folder (the folder beside it when none is found).</summary>
    public static string FindContent(string exeFolder)
    {
        for (var d = new DirectoryInfo(exeFolder); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c)) return c;
        }
        return Path.Combine(exeFolder, "content");
    }

    /// <summary>Full path of a packaged file; relative paths with ".." are refused.</summary>
    public static string PathOf(string relative)
    {
        if (relative.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException("Content paths are relative and stay inside the content folder.", nameof(relative));
        return Path.Combine(ContentRoot, relative.Replace('\\', '/'));
    }

    public static bool Exists(string relative) => File.Exists(PathOf(relative));

    public static string? ReadText(string relative)
    {
        try { return File.ReadAllText(PathOf(relative)); }
        catch (Exception ex) { Log.Error($"Resources: cannot read '{relative}': {ex.Message}"); return null; }
    }

    /// <summary>Files of a content folder (not recursive), sorted by name; empty when missing.</summary>
    public static string[] ListFolder(string relative, string pattern = "*")
    {
        var dir = PathOf(relative);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
