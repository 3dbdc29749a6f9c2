using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

/// <summary>Packaged content: files under the content folder shipped beside the executable.</summary>
public static class Resources
{
    static string? _root;

    /// <summary>The content folder; found beside the executable or by walking up from the working folder.</summary>
    public static string ContentRoot
    {
        get
        {
            if (_root != null) return _root;
            var candidates = new List<string> { Path.Combine(AppContext.BaseDirectory, "content") };
            for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
                candidates.Add(Path.Combine(d.FullName, "content"));
            foreach (var c in candidates)
                if (Directory.Exists(c)) return _root = c;
            return _root = candidates[0];
        }
        set => _root = value;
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
