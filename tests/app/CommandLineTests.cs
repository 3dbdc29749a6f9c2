/*
 * Checks how command-line text becomes RunOptions and what the program then does with it. Some
 * tests only read the parsed values or the error text; two go on to replay the parsed presses and
 * keys through PressScript and KeyScript, a step of time at a go. Others call Program.Main in this
 * process and judge it by its exit code and report. Input and the engine are static state, so the
 * tests that drive them put them back at the end.
 */
using Floeshot.App;
using Xunit;

namespace Floeshot.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row is a whole command line. Among them are a missing value, a value of the wrong kind,
    /// a hold that ends before it starts (3-2), and an option name standing where a value belongs,
    /// which must not be swallowed as that value.
    /// </summary>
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
    [InlineData("--screenshot-at", "2,x")]
    [InlineData("--screenshot-at", "2,-1")]
    [InlineData("--window", "540")]
    [InlineData("--window", "100x100")]
    [InlineData("--press", "2")]
    [InlineData("--press", "3-2@10,10")]
    [InlineData("--press", "2@10")]
    [InlineData("--press", "2@600,10")]
    [InlineData("--press", "x@10,10")]
    [InlineData("--key", "2@Banana")]
    [InlineData("--key", "2@pad:Banana")]
    [InlineData("--key", "3-2@Tab")]
    [InlineData("--key", "Tab")]
    public void Bad_options_are_refused(params string[] args)
    {
        // A refusal is a null result together with a message; the same arguments then go through
        // Main, which must turn it into exit code 2.
        Assert.Null(RunOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(2, Program.Main(args));
    }

    [Fact]
    public void Good_options_parse()
    {
        // The seed of -4 shows that a leading dash does not by itself make a word an option, while
        // a frame count of -3 is refused above.
        var o = RunOptions.Parse(new[] { "--headless", "--frames", "600", "--seed", "-4", "--data-dir", "d", "--screenshot-at", "2.5", "--report", "r.json", "--solo", "FX", "--silence", "ambience_sea,ambience_wind", "--listen", "2" }, out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        Assert.True(o!.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal(2.5, o.ScreenshotAt);
        Assert.Equal(("FX", "ambience_sea,ambience_wind", 2.0), (o.Solo, o.Silence, o.Listen));
    }

    [Fact]
    public void Presses_parse_and_play_as_one_frame_taps_or_holds()
    {
        // The later press is given first and stays at index 0, so the script has to cope with
        // presses that are not in time order. A press without an end time gets its start as its
        // end.
        var o = RunOptions.Parse(new[] { "--press", "2.5@270,833", "--press", "1-1.5@10,20" }, out var error);
        Assert.Null(error);
        Assert.Equal(new ScriptedPress(2.5, 2.5, new System.Numerics.Vector2(270, 833)), o!.Presses[0]);
        var script = new PressScript(o.Presses);
        var seen = new List<string>();
        // Apply answers true while pressed, false on the single step of release and null
        // otherwise. 1.6 is the first step past the hold's end at 1.5, so it gives the one "up".
        foreach (double t in new[] { 0.9, 1.0, 1.2, 1.6, 1.7, 2.5, 2.52, 2.54, 2.56 })
            seen.Add(script.Apply(t) switch { true => "down", false => "up", null => "-" });
        // The simulated pointer is static and would outlast this test.
        Floeshot.Platform.Input.Simulate(null, default);
        // the hold from 1 to 1.5, one frame up, then the tap at 2.5: down one frame, up one frame
        Assert.Equal("- down down up - down up - -", string.Join(" ", seen));
    }

    [Fact]
    public void Version_prints_the_project_version_and_starts_nothing()
    {
        var o = RunOptions.Parse(new[] { "--version" }, out _);
        Assert.True(o!.Version);
        // The pattern is anchored only at its start, so it would let a suffix through; the next
        // check rules out a "+" part.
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
            // The run may last 30 seconds, so a game time of at most 5 shows that the menu ended
            // it and not the time limit.
            Assert.InRange(r.GetProperty("gameSeconds").GetDouble(), 0, 5);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// With several moments each file gets its moment before the extension: "8,3" is sorted to 3
    /// and 8, giving shot-3.png and shot-8.png. A {t} in the name is replaced by the moment, and a
    /// lone moment leaves a plain name as it is.
    /// </summary>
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

    [Fact]
    public void Scripted_keys_and_pad_buttons_hold_for_their_moments()
    {
        var o = RunOptions.Parse(new[] { "--key", "1@Tab", "--key", "2-2.5@pad:A", "--key", "3@pad:RT", "--key", "3.5@Tab" }, out var error);
        Assert.Null(error);
        Assert.Equal(4, o!.Keys.Count);
        Floeshot.Platform.TestEngine.Start();
        try
        {
            var script = new KeyScript(o.Keys);
            var seen = new List<string>();
            // Quarter seconds are exact in binary, so t meets moments such as 2.25 without
            // rounding and prints cleanly in the expected list.
            for (double t = 0; t < 4; t += 0.25)
            {
                // The keys are set before the frame runs, so that the frame sees them.
                script.Apply(t);
                Floeshot.Platform.TestEngine.Frames(1);
                if (Floeshot.Platform.Input.GetKey(Floeshot.Platform.Key.Tab)) seen.Add("tab@" + t);
                if (Floeshot.Platform.Input.GetPadButton(Floeshot.Platform.PadButton.A)) seen.Add("A@" + t);
                if (Floeshot.Platform.Input.Pad.RightTrigger > 0.5f) seen.Add("RT@" + t);
            }
            // A hold excludes its end: 2-2.5 shows at 2 and 2.25 but not at 2.5. A single moment
            // lasts one frame.
            Assert.Equal(new[] { "tab@1", "A@2", "A@2.25", "RT@3", "tab@3.5" }, seen);
            Assert.True(Floeshot.Platform.Input.PadConnected);
        }
        finally { Floeshot.Platform.TestEngine.Stop(); }
    }
}
