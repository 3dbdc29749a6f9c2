using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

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
