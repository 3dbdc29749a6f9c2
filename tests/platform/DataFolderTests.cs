/*
 * Checks which folders hold saves and cache on each desktop system, and how progress from an
 * earlier folder is taken over. The path methods get the system, the variable lookup and the home
 * folder as arguments, so the cases for all three systems run on any machine and touch no disk.
 * Only the copy test works on real files, inside a temp folder that it deletes at the end.
 */
using Xunit;

namespace Floeshot.Platform.Tests;

public class DataFolderTests
{
    /// <summary>
    /// Turns key and value pairs into a lookup that returns null for an unset name, as the real
    /// environment does. The empty key in many cases below means that no variable the code asks for
    /// is set.
    /// </summary>
    static Func<string, string?> Env(params string[] pairs)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i + 1 < pairs.Length; i += 2) d[pairs[i]] = pairs[i + 1];
        return k => d.TryGetValue(k, out var v) ? v : null;
    }

    /// <summary>
    /// Each case gives system, home, one variable and the expected path. The base has to be
    /// absolute by the rules of the system under test, not of the machine running it, so
    /// "/home/ana" gives null on Windows. A usable variable is enough without a home, as with D:\,
    /// and a trailing separator is not doubled. Null means that neither source gave a usable base.
    /// </summary>
    [Theory]
    // Linux: the XDG data home, lower-case name as before; a relative or empty one is ignored.
    [InlineData(DesktopOs.Linux, "/home/ana", "", "", "/home/ana/.local/share/floeshot")]
    [InlineData(DesktopOs.Linux, "/home/ana", "XDG_DATA_HOME", "/data/xdg/", "/data/xdg/floeshot")]
    [InlineData(DesktopOs.Linux, "/home/ana", "XDG_DATA_HOME", "rel/xdg", "/home/ana/.local/share/floeshot")]
    [InlineData(DesktopOs.Linux, "/home/ana", "XDG_DATA_HOME", "", "/home/ana/.local/share/floeshot")]
    [InlineData(DesktopOs.Linux, "/", "", "", "/.local/share/floeshot")]
    [InlineData(DesktopOs.Linux, "", "", "", null)]
    [InlineData(DesktopOs.Linux, "home", "", "", null)]
    // Windows: %APPDATA%, whatever XDG says; the roaming folder under the profile without it.
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "APPDATA", @"C:\Users\Ana\AppData\Roaming", @"C:\Users\Ana\AppData\Roaming\Floeshot")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "XDG_DATA_HOME", "/x", @"C:\Users\Ana\AppData\Roaming\Floeshot")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "APPDATA", @"\\srv\profiles\ana\", @"\\srv\profiles\ana\Floeshot")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "APPDATA", "Roaming", @"C:\Users\Ana\AppData\Roaming\Floeshot")]
    [InlineData(DesktopOs.Windows, "", "APPDATA", @"D:\", @"D:\Floeshot")]
    [InlineData(DesktopOs.Windows, "/home/ana", "", "", null)]
    // macOS: Application Support, whatever XDG says.
    [InlineData(DesktopOs.MacOS, "/Users/ana", "", "", "/Users/ana/Library/Application Support/Floeshot")]
    [InlineData(DesktopOs.MacOS, "/Users/ana", "XDG_DATA_HOME", "/x", "/Users/ana/Library/Application Support/Floeshot")]
    [InlineData(DesktopOs.MacOS, "", "", "", null)]
    public void The_data_folder_follows_each_systems_convention(DesktopOs os, string home, string key, string value, string? expected) =>
        Assert.Equal(expected, DataFolder.For(os, Env(key, value), home));

    /// <summary>
    /// Linux gives null because its old folder is the current one, so there is nothing to move. The
    /// others get the Linux layout under the home folder with their own separator. macOS follows
    /// XDG_DATA_HOME here, though its current folder ignores it, and Windows ignores APPDATA.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "/home/ana", "", "", null)]
    [InlineData(DesktopOs.MacOS, "/Users/ana", "", "", "/Users/ana/.local/share/floeshot")]
    [InlineData(DesktopOs.MacOS, "/Users/ana", "XDG_DATA_HOME", "/x", "/x/floeshot")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "APPDATA", @"C:\R", @"C:\Users\Ana\.local\share\floeshot")]
    public void Earlier_versions_kept_the_saves_in_the_linux_folder_on_every_system(DesktopOs os, string home, string key, string value, string? expected) =>
        Assert.Equal(expected, DataFolder.Legacy(os, Env(key, value), home));

    /// <summary>
    /// Windows puts Cache below the application folder, so C:\L becomes C:\L\Floeshot\Cache, while
    /// the other systems use a separate cache root. A relative variable is ignored, and no home and
    /// no variable gives null.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "/home/ana", "", "", "/home/ana/.cache/floeshot")]
    [InlineData(DesktopOs.Linux, "/home/ana", "XDG_CACHE_HOME", "/var/cache/ana", "/var/cache/ana/floeshot")]
    [InlineData(DesktopOs.Linux, "/home/ana", "XDG_CACHE_HOME", "rel", "/home/ana/.cache/floeshot")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "LOCALAPPDATA", @"C:\L", @"C:\L\Floeshot\Cache")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ana", "", "", @"C:\Users\Ana\AppData\Local\Floeshot\Cache")]
    [InlineData(DesktopOs.MacOS, "/Users/ana", "XDG_CACHE_HOME", "/x", "/Users/ana/Library/Caches/Floeshot")]
    [InlineData(DesktopOs.Linux, "", "", "", null)]
    public void The_cache_folder_follows_each_systems_convention(DesktopOs os, string home, string key, string value, string? expected) =>
        Assert.Equal(expected, DataFolder.CacheFor(os, Env(key, value), home));

    [Fact]
    public void Earlier_progress_is_copied_once_into_a_new_folder_and_never_over_one()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-datafolder").FullName;
        try
        {
            var old = Path.Combine(root, "old");
            Directory.CreateDirectory(old);
            File.WriteAllText(Path.Combine(old, "LocalSave.json"), "{\"level\": 7}");
            File.WriteAllText(Path.Combine(old, "window.json"), "{}");
            // The parent "new" does not exist either, so the copy has to create the whole path.
            var folder = Path.Combine(root, "new", "Floeshot");

            // The result is the number of files copied.
            Assert.Equal(2, DataFolder.CopyLegacy(old, folder));
            Assert.Equal("{\"level\": 7}", File.ReadAllText(Path.Combine(folder, "LocalSave.json")));
            Assert.True(File.Exists(Path.Combine(old, "LocalSave.json")), "the old folder is left as it was");
            // Files are gathered in a sibling folder with this suffix first. It has to be gone
            // once the copy is complete, so the final folder never shows up half filled.
            Assert.False(Directory.Exists(folder + ".moving"));

            // Later progress in the new folder is never overwritten by the old one.
            File.WriteAllText(Path.Combine(folder, "LocalSave.json"), "{\"level\": 9}");
            Assert.Equal(0, DataFolder.CopyLegacy(old, folder));
            Assert.Equal("{\"level\": 9}", File.ReadAllText(Path.Combine(folder, "LocalSave.json")));

            // A copy cut short earlier is started again, not taken as done.
            var other = Path.Combine(root, "other");
            Directory.CreateDirectory(other + ".moving");
            File.WriteAllText(Path.Combine(other + ".moving", "half.tmp"), "");
            // Both files arrive and half.tmp does not, so what the broken attempt left is thrown
            // away, not merged.
            Assert.Equal(2, DataFolder.CopyLegacy(old, other));
            Assert.False(File.Exists(Path.Combine(other, "half.tmp")));

            // A missing source copies nothing and must not create the target.
            Assert.Equal(0, DataFolder.CopyLegacy(Path.Combine(root, "missing"), Path.Combine(root, "fresh")));
            Assert.False(Directory.Exists(Path.Combine(root, "fresh")));
            // Null is what Legacy returns on Linux, so its result can be passed on without a
            // check.
            Assert.Equal(0, DataFolder.CopyLegacy(null, Path.Combine(root, "fresh")));
        }
        finally { Directory.Delete(root, true); }
    }
}
