using Floeshot.App;
using Xunit;

namespace Floeshot.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "abc")]
    [InlineData("--bogus")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot-at", "2,x")]
    [InlineData("--screenshot-at", "2,-1")]
    [InlineData("--window", "540")]
    [InlineData("--window", "100x100")]
    public void Bad_options_are_refused(params string[] args)
    {
        Assert.Null(RunOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Good_options_parse()
    {
        var o = RunOptions.Parse(new[] { "--headless", "--frames", "600", "--seed", "-4", "--data-dir", "d", "--screenshot-at", "2.5", "--report", "r.json" }, out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.True(o!.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(2.5, o.ScreenshotAt);
    }

    [Fact]
    public void Version_prints_the_project_version_and_starts_nothing()
    {
        var o = RunOptions.Parse(new[] { "--version" }, out _);
        Assert.True(o!.Version);
        Assert.Matches(@"^\d+\.\d+\.\d+", Program.BuildVersion);
        Assert.DoesNotContain("+", Program.BuildVersion);
        Assert.Equal(0, Program.Main(new[] { "--version" }));
    }

    [Fact]
    public void Until_menu_stops_on_the_first_frame_of_the_main_menu()
    {
        var dir = Directory.CreateTempSubdirectory("floeshot-until-menu").FullName;
        try
        {
            var report = Path.Combine(dir, "r.json");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--until-menu", "--seconds", "30", "--data-dir", dir, "--report", report }));
            var r = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal(System.Text.Json.JsonValueKind.Number, r.GetProperty("startupMs").ValueKind);
            Assert.Equal("MainMenuGroup", r.GetProperty("screens")[0].GetString());
            Assert.InRange(r.GetProperty("gameSeconds").GetDouble(), 0, 5);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("shot.png", "8,3", "shot-3.png|shot-8.png")]
    [InlineData("shots/{t}.png", "1.5", "shots/1.5.png")]
    [InlineData("shot.png", "2", "shot.png")]
    public void Screenshot_moments_are_sorted_and_each_gets_its_own_file(string file, string at, string expected)
    {
        var o = RunOptions.Parse(new[] { "--screenshot", file, "--screenshot-at", at, "--fixed-step", "--window", "960x540" }, out var error);
        Assert.Null(error);
        Assert.True(o!.FixedStep);
        Assert.Equal((960, 540), o.WindowSize);
        Assert.Equal(o.ScreenshotMoments[0], o.ScreenshotAt);
        Assert.Equal(expected, string.Join("|", o.ScreenshotMoments.Select(o.ScreenshotFile)));
    }
}
