/*
 * Holds the README to the program: it collects the data file names quoted there, plays a short
 * headless game in a fresh folder and looks for those files.
 */
using System.Text.RegularExpressions;
using Floeshot.App;
using Xunit;

namespace Floeshot.Tests;

public class ReadmeTests
{
    static string RepoFile(string name)
    {
        // Climbs from the test binaries to the folder that holds the solution file, so the depth
        // of the build output does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Floeshot.slnx"))) return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void The_data_files_the_readme_names_are_the_ones_a_run_writes()
    {
        var readme = File.ReadAllText(RepoFile("README.md"));
        // Nothing in the game reports a score, so there is no leaderboard file to point players at.
        Assert.DoesNotContain("leaderboard", readme, StringComparison.OrdinalIgnoreCase);
        // Takes only bare names in backticks; a name with a folder in front does not match.
        var named = Regex.Matches(readme, @"`([A-Za-z][\w.-]*\.jsonl?)`").Select(m => m.Groups[1].Value).Distinct().ToList();
        // Without this, a pattern that matched nothing would leave the loop below empty and the
        // test passing.
        Assert.Contains("LocalSave.json", named);

        var dir = Directory.CreateTempSubdirectory("floeshot-readme").FullName;
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--autoplay", "--seconds", "20", "--seed", "1", "--data-dir", dir }));
            foreach (var name in named)
                if (name != "window.json") // written when a window closes
                    Assert.True(File.Exists(Path.Combine(dir, name)), name + " is named in the README but a run does not write it");
        }
        finally { Directory.Delete(dir, true); }
    }
}
