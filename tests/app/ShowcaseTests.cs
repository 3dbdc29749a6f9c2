using System.Text.Json;
using Floeshot.App;
using Floeshot.Game;
using Xunit;

namespace Floeshot.Tests;

public class ShowcaseTests
{
    public static IEnumerable<object[]> Names() => Floeshot.Game.Showcase.Showcases.All().Select(s => new object[] { s.Name });

    // The level showcase builds its level again after the finish; the finish itself, about half
    // a minute in, asked for a session controller the scene does not have.
    [Fact]
    public void The_level_showcase_plays_through_its_finish_without_an_error()
    {
        var dir = Path.Combine(Path.GetTempPath(), "floeshot-showcase-test-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(dir, "r.json");
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--scene", "level", "--seconds", "60", "--report", report, "--data-dir", Path.Combine(dir, "D") }));
            var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // A showcase is how a screen or model is looked at: it must play through without an error
    // line, or the one it shows would hide among the harness's own.
    [Theory]
    [MemberData(nameof(Names))]
    public void Every_showcase_plays_headless_without_an_error(string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "floeshot-showcase-test-" + Guid.NewGuid().ToString("N"));
        var report = Path.Combine(dir, "r.json");
        try
        {
            int exit = Program.Main(new[] { "--headless", "--scene", scene, "--seconds", "6", "--report", report, "--data-dir", Path.Combine(dir, "D") });
            Assert.Equal(0, exit);
            var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal(scene, r.GetProperty("scene").GetString());
            Assert.Equal(0, r.GetProperty("errors").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
