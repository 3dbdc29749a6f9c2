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
    [InlineData("--solo")]
    [InlineData("--listen", "1")]
    [InlineData("--headless", "--listen", "0.5")]
    [InlineData("--silence", "--autoplay")]
    public void Bad_options_are_refused(params string[] args)
    {
        Assert.Null(RunOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Good_options_parse()
    {
        var o = RunOptions.Parse(new[] { "--headless", "--frames", "600", "--seed", "-4", "--data-dir", "d", "--screenshot-at", "2.5", "--report", "r.json", "--solo", "FX", "--silence", "ambience_sea,ambience_wind", "--listen", "2" }, out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.True(o!.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(2.5, o.ScreenshotAt);
        Assert.Equal(("FX", "ambience_sea,ambience_wind", 2.0), (o.Solo, o.Silence, o.Listen));
    }
}
