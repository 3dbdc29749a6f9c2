namespace Floeshot.Platform;

/// <summary>
/// Where saves and logs live when the command line names no folder. The folder never depends on
/// where the game is installed, so unpacking a new version keeps the player's progress.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder's name on Linux: lower case, as every release so far used, so old saves are found.</summary>
    public const string LinuxName = "floeshot";
    public const string Name = "Floeshot";

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>
    /// The data folder on an OS, from its environment and the user's home folder: the XDG data home
    /// on Linux, %APPDATA% on Windows, Application Support on macOS. Null when nothing gives an
    /// absolute folder (a relative one would move with the working folder and lose the saves).
    /// </summary>
    public static string? For(DesktopOs os, Func<string, string?> env, string? home) => os switch
    {
        DesktopOs.Windows => Under(os, env("APPDATA"), Name) ?? Under(os, home, "AppData", "Roaming", Name),
        DesktopOs.MacOS => Under(os, home, "Library", "Application Support", Name),
        _ => Under(os, env("XDG_DATA_HOME"), LinuxName) ?? Under(os, home, ".local", "share", LinuxName),
    };

    /// <summary>
    /// Where earlier versions kept the saves on Windows and macOS (the Linux folder on every OS);
    /// null on Linux, where the folder never moved.
    /// </summary>
    public static string? Legacy(DesktopOs os, Func<string, string?> env, string? home) =>
        os == DesktopOs.Linux ? null : Under(os, env("XDG_DATA_HOME"), LinuxName) ?? Under(os, home, ".local", "share", LinuxName);

    /// <summary>
    /// The folder for what the game may lose without harm (it makes it again): the XDG cache home
    /// on Linux, %LOCALAPPDATA% on Windows, Caches on macOS. Null when nothing gives an absolute folder.
    /// </summary>
    public static string? CacheFor(DesktopOs os, Func<string, string?> env, string? home) => os switch
    {
        DesktopOs.Windows => Under(os, env("LOCALAPPDATA"), Name, "Cache") ?? Under(os, home, "AppData", "Local", Name, "Cache"),
        DesktopOs.MacOS => Under(os, home, "Library", "Caches", Name),
        _ => Under(os, env("XDG_CACHE_HOME"), LinuxName) ?? Under(os, home, ".cache", LinuxName),
    };

    public static string? CacheForThisUser() => CacheFor(CurrentOs, Environment.GetEnvironmentVariable, Home());

    /// <summary>The folder for this machine and user, or null when there is no usable home folder.</summary>
    public static string? ForThisUser() => For(CurrentOs, Environment.GetEnvironmentVariable, Home());

    public static string? LegacyForThisUser() => Legacy(CurrentOs, Environment.GetEnvironmentVariable, Home());

    static string? Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.GetEnvironmentVariable("HOME") : home;
    }

    /// <summary>
    /// Copies the files of the old data folder into a new one that does not exist yet, once, so a
    /// player who played an earlier version keeps the progress. Returns how many files came over.
    /// </summary>
    public static int CopyLegacy(string? legacy, string folder)
    {
        if (legacy == null || Directory.Exists(folder) || !Directory.Exists(legacy)) return 0;
        if (Path.GetFullPath(legacy) == Path.GetFullPath(folder)) return 0;
        // Into a side folder first: a copy cut short must not look like a finished one next time.
        var staging = folder + ".moving";
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        Directory.CreateDirectory(staging);
        int n = 0;
        foreach (var file in Directory.GetFiles(legacy))
        {
            File.Copy(file, Path.Combine(staging, Path.GetFileName(file)));
            n++;
        }
        Directory.Move(staging, folder);
        return n;
    }

    static string? Under(DesktopOs os, string? root, params string[] parts)
    {
        if (string.IsNullOrEmpty(root) || !IsAbsolute(os, root)) return null;
        char sep = os == DesktopOs.Windows ? '\\' : '/';
        var path = root.TrimEnd('/', sep);
        if (path.Length == 0) path = root[..1];
        foreach (var p in parts) path = path.EndsWith(sep) ? path + p : path + sep + p;
        return path;
    }

    // Decided by the OS the path is for, not the one the code runs on, so every OS's rule can be
    // checked anywhere.
    static bool IsAbsolute(DesktopOs os, string path) => os == DesktopOs.Windows
        ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/'))
          || path.StartsWith(@"\\", StringComparison.Ordinal)
        : path.StartsWith('/');
}
