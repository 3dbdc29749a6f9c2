using System.Runtime;
using Floeshot.Platform;

namespace Floeshot.App;

/// <summary>
/// Remembers which methods a start compiled, so the next start of the same build compiles them
/// ahead on spare cores while the main thread opens the window and loads (the runtime's
/// multicore JIT). The first start of a build gains nothing; a lost cache only costs that again.
/// </summary>
public static class StartupProfile
{
    /// <summary>How many builds' profiles a cache folder keeps (two builds run in turn stay warm).</summary>
    public const int KeptBuilds = 4;

    /// <summary>Starts recording (and playing the last recording of this build, if any); the file's name, or null.</summary>
    public static string? Begin(bool headless, string? scene)
    {
        var folder = DataFolder.CacheForThisUser();
        if (folder == null) return null;
        try
        {
            Directory.CreateDirectory(folder);
            var name = FileName(headless, scene, BuildId());
            Prune(folder, name);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Floeshot: the cache folder '{folder}' cannot be used ({ex.Message}); every start compiles as it goes.");
            return null;
        }
    }

    /// <summary>
    /// A window start, a headless one and each showcase scene compile different methods, so each
    /// has its own file (one would otherwise write over the other's).
    /// </summary>
    public static string FileName(bool headless, string? scene, string buildId) =>
        $"startup-{(headless ? "headless" : "window")}-{SafeName(scene ?? "game")}-{buildId}.jitprofile";

    static string SafeName(string s)
    {
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] != '-') chars[i] = '_';
        return new string(chars);
    }

    // The game's own assemblies; a rebuilt one gets a new module id, and a profile of another build
    // would only name methods that are gone.
    static string BuildId()
    {
        // FNV-1a: the framework's own hash codes change from run to run
        ulong h = 14695981039346656037UL;
        foreach (var a in new[] { typeof(Program).Assembly, typeof(Floeshot.Game.GameComposition).Assembly, typeof(Engine).Assembly })
            foreach (var b in a.ManifestModule.ModuleVersionId.ToByteArray()) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Removes the profiles of all but the <see cref="KeptBuilds"/> builds used last, never those of
    /// the build about to run (the one whose file is <paramref name="keep"/>).
    /// </summary>
    public static void Prune(string folder, string keep)
    {
        var current = BuildOf(keep);
        var builds = new DirectoryInfo(folder).GetFiles("startup-*.jitprofile").GroupBy(f => BuildOf(f.Name)).ToList();
        var keptBuilds = builds.Where(g => g.Key != current)
            .OrderByDescending(g => g.Max(f => f.LastWriteTimeUtc))
            .Take(KeptBuilds - 1)
            .Select(g => g.Key)
            .Append(current)
            .ToHashSet();
        foreach (var f in builds.Where(g => !keptBuilds.Contains(g.Key)).SelectMany(g => g))
        {
            try { f.Delete(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // another copy of the game holds it; next time
        }
    }

    // the build id is the name's last part
    static string BuildOf(string fileName)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName);
        return stem[(stem.LastIndexOf('-') + 1)..];
    }
}
