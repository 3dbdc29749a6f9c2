/*
 * Checks which startup profiles survive pruning and how their file names are formed. The pruning
 * test fills a temporary folder with files of set ages and compares what is left by name.
 */
using Floeshot.App;
using Xunit;

namespace Floeshot.Tests;

public class StartupProfileTests
{
    [Fact]
    public void Pruning_keeps_every_profile_of_the_builds_used_last_and_always_the_running_one()
    {
        var folder = Directory.CreateTempSubdirectory("floeshot-profiles").FullName;
        try
        {
            var now = DateTime.UtcNow;
            // Backdates the file's write time, which stands for when the profile was last used.
            string Make(string? scene, string build, int minutesAgo)
            {
                var path = Path.Combine(folder, StartupProfile.FileName(false, scene, build));
                File.WriteAllText(path, "x");
                File.SetLastWriteTimeUtc(path, now.AddMinutes(-minutesAgo));
                return Path.GetFileName(path);
            }
            // the running build was used longest ago; every other build has a game and a scene profile
            var running = Make(null, "run", 100);
            var runningScene = Make("shop", "run", 100);
            // Each scene profile is 50 minutes older than its build's game profile, so ranking
            // single files instead of builds would split the pairs.
            var others = Enumerable.Range(0, StartupProfile.KeptBuilds)
                .Select(i => new[] { Make(null, "b" + i, i), Make("shop", "b" + i, i + 50) }).ToArray();
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept");

            StartupProfile.Prune(folder, running);

            // The running build takes one of the kept places although it is the oldest, so the
            // last of the others loses both its files. The unrelated text file stays.
            var expected = others.Take(StartupProfile.KeptBuilds - 1).SelectMany(b => b)
                .Append(running).Append(runningScene).Append("notes.txt").ToHashSet();
            Assert.Equal(expected, Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToHashSet());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Each_kind_of_start_keeps_its_own_profile()
    {
        // The names differ by the flag, the scene or the build, and each must be enough to give a
        // separate file.
        var names = new[]
        {
            StartupProfile.FileName(false, null, "1"), StartupProfile.FileName(true, null, "1"),
            StartupProfile.FileName(false, "shop", "1"), StartupProfile.FileName(false, "shop", "2"),
        };
        Assert.Equal(names.Length, names.Distinct().Count());
        // a scene name never reaches outside the cache folder
        Assert.Equal("startup-window-______etc-1.jitprofile", StartupProfile.FileName(false, "../../etc", "1"));
    }
}
