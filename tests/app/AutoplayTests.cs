using System.Text.Json;
using Floeshot.App;
using Xunit;

namespace Floeshot.Tests;

public class AutoplayTests
{
    [Fact]
    public void The_bot_boots_the_whole_game_and_plays_levels_that_the_save_file_and_the_report_agree_on()
    {
        var dir = Path.Combine(Path.GetTempPath(), "floeshot-autoplay-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(dir, "r.json");
        try
        {
            // through the program's own entry, as the command line would run it
            int exit = Program.Main(new[] { "--headless", "--autoplay", "--seconds", "75", "--seed", "1", "--report", report, "--data-dir", Path.Combine(dir, "D") });
            Assert.Equal(0, exit);

            var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal("Main", r.GetProperty("scene").GetString());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
            long completed = r.GetProperty("levelsCompleted").GetInt64();
            Assert.True(completed >= 1, "no level was completed");
            Assert.True(r.GetProperty("botTaps").GetDouble() >= 2);
            // the in-play figures cover the played levels, not the menus and end screens between them
            Assert.InRange(r.GetProperty("framesInPlay").GetInt64(), 60, r.GetProperty("frames").GetInt64() - 60);
            Assert.True(r.GetProperty("allocBytesPerFrameInPlay").TryGetProperty("p99", out _));
            // the spans in play add up to those frames, in order; the sounds' tally has the shots at their volume
            var spans = r.GetProperty("inPlay").EnumerateArray().Select(a => (a[0].GetDouble(), a[1].GetDouble())).ToList();
            Assert.True(spans.Count >= completed);
            Assert.All(spans.Zip(spans.Skip(1)), p => Assert.True(p.First.Item2 <= p.Second.Item1));
            Assert.Equal(r.GetProperty("framesInPlay").GetInt64() / 60.0, spans.Sum(sp => sp.Item2 - sp.Item1), 0);
            var shot = r.GetProperty("sounds").GetProperty("shoot1");
            Assert.Equal(("FX", 0.8), (shot.GetProperty("group").GetString(), shot.GetProperty("loudestVolume").GetDouble()));
            // start-up runs from the process start to the first menu frame, through its steps in order
            double startup = r.GetProperty("startupMs").GetDouble();
            var steps = r.GetProperty("startupMilestones");
            // the milestone is read a moment later and rounded on its own
            Assert.Equal(startup, steps.GetProperty("menuPresented").GetDouble(), 1.0);
            Assert.True(steps.GetProperty("mainSceneLoaded").GetDouble() <= steps.GetProperty("menuReady").GetDouble());
            Assert.True(r.GetProperty("framesOver33MsAfterMenu").GetInt32() >= 0);
            Assert.True(r.GetProperty("worstFrameMsAfterMenu").GetDouble() > 0);
            foreach (var sample in r.GetProperty("samples").EnumerateArray())
                Assert.True(sample.GetProperty("workingSetMb").GetDouble() > 0);
            var screens = new List<string>();
            foreach (var s in r.GetProperty("screens").EnumerateArray()) screens.Add(s.GetString()!);
            Assert.Equal("MainMenuGroup", screens[0]);
            Assert.Contains("SessionScoreGroup", screens);
            Assert.Contains("SuccessFinishGroup", screens);

            var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "D", "LocalSave.json"))).RootElement.GetProperty("values");
            long Stored(string key) => save.TryGetProperty(key, out var v) ? v.GetProperty("value").GetInt64() : 0;
            Assert.Equal(r.GetProperty("level").GetInt64(), Stored("\u0421urrentLvl"));
            Assert.Equal(completed, Stored("\u0421urrentLvl"));
            Assert.Equal(r.GetProperty("goldenFish").GetInt64(), Stored("GoldenFishScore"));
            Assert.Equal(r.GetProperty("penguinsSaved").GetInt64(), Stored("SavedPenguins"));
            Assert.True(Stored("GoldenFishScore") > 0);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
