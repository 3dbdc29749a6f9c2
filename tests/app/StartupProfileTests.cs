using Floeshot.App;
using Xunit;

namespace Floeshot.Tests;

public class StartupProfileTests
{
    [Fact]
    public void Pruning_keeps_the_newest_profiles_and_always_the_one_in_use()
    {
        var folder = Directory.CreateTempSubdirectory("floeshot-profiles").FullName;
        try
        {
            var now = DateTime.UtcNow;
            string Make(string id, int minutesAgo)
            {
                var path = Path.Combine(folder, StartupProfile.FileName(false, null, id));
                File.WriteAllText(path, "x");
                File.SetLastWriteTimeUtc(path, now.AddMinutes(-minutesAgo));
                return Path.GetFileName(path);
            }
            var inUse = Make("oldest", 100);
            var recent = Enumerable.Range(0, StartupProfile.Kept).Select(i => Make("b" + i, i)).ToArray();
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "kept");

            StartupProfile.Prune(folder, inUse);

            var left = Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).ToHashSet();
            Assert.Contains(inUse, left);
            Assert.Contains("notes.txt", left);
            // the one in use counts among those kept: the newest Kept - 1 others stay
            Assert.Equal(recent.Take(StartupProfile.Kept - 1).ToHashSet(), left.Where(n => n != inUse && n != "notes.txt").ToHashSet());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Each_kind_of_start_keeps_its_own_profile()
    {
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
