using System.Diagnostics;
using Floeshot.TestFixtures;
using Xunit;

namespace Floeshot.Tests;

/// <summary>Runs the real executable in a virtual X display and checks that the window draws.</summary>
public class WindowTests
{
    internal static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    internal static (int Exit, string Output) RunInXvfb(string args, int timeoutMs = 120_000)
    {
        // Virtual displays started at the same moment by other tests can race for one number: the
        // run then finds no display at all and says so; it is run again on a fresh one.
        var result = RunInXvfbOnce(args, timeoutMs);
        for (int i = 0; i < 2 && result.Exit != 0 && result.Output.Contains("Failed to open display", StringComparison.Ordinal); i++)
            result = RunInXvfbOnce(args, timeoutMs);
        return result;
    }

    static (int Exit, string Output) RunInXvfbOnce(string args, int timeoutMs)
    {
        var xvfb = Which("xvfb-run")!;
        var dll = Path.Combine(AppContext.BaseDirectory, "Floeshot.dll");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in VirtualDisplay.Arguments().Append("dotnet").Append(dll)) psi.ArgumentList.Add(a);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); return (-1, "timed out"); }
        return (p.ExitCode, outp.Result + err.Result);
    }

    [SkippableFact]
    public void The_window_draws_and_a_screenshot_is_saved()
    {
        Skip.If(Which("xvfb-run") == null, "xvfb-run is not installed: no display for the window test (CI installs it).");
        var dir = Directory.CreateTempSubdirectory("floeshot-shot");
        var png = Path.Combine(dir.FullName, "shot.png");
        var (exit, output) = RunInXvfb($"--seconds 3 --screenshot {png} --screenshot-at 2 --data-dir {dir.FullName}");
        Assert.True(exit == 0, "exit " + exit + ": " + output);
        Assert.True(File.Exists(png), "no screenshot: " + output);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, bytes[..4]);
        var (w, h, rgba) = PngReader.Read(png);
        // a first window takes 85 % of the display's 1024 rows, at 9:16
        Assert.True(Math.Abs(h - 870) <= 2 && Math.Abs(w - 489) <= 2, $"unexpected size {w}x{h}");
        // A blank frame has one or two colours; a drawn screen (gradients, text, models) has many.
        int colours = PngReader.DistinctColours(rgba);
        Assert.True(colours >= 32, $"the screenshot looks empty ({colours} colours)");
    }

    [SkippableFact]
    public void The_bars_of_a_wide_window_carry_the_scene_on_and_a_remembered_size_is_kept_within_the_display()
    {
        Skip.If(Which("xvfb-run") == null, "xvfb-run is not installed: no display for the window test (CI installs it).");
        var dir = Directory.CreateTempSubdirectory("floeshot-bars");
        var png = Path.Combine(dir.FullName, "wide.png");
        var (exit, output) = RunInXvfb($"--seconds 3 --window 1200x600 --screenshot {png} --screenshot-at 2 --data-dir {dir.FullName}");
        Assert.True(exit == 0, "exit " + exit + ": " + output);
        var (w, h, rgba) = PngReader.Read(png);
        Assert.Equal((1200, 600), (w, h));
        // the viewport is 338 wide in the middle; the bars either side of it
        int barW = (w - 338) / 2 - 40;
        var left = Crop(rgba, w, 0, 0, barW, h);
        var right = Crop(rgba, w, w - barW, 0, barW, h);
        Assert.True(PngReader.DistinctColours(left) >= 24, "the left bar is flat: " + PngReader.DistinctColours(left));
        Assert.True(PngReader.DistinctColours(right) >= 24, "the right bar is flat: " + PngReader.DistinctColours(right));

        // a size remembered from a larger display opens no larger than this one
        File.WriteAllText(Path.Combine(dir.FullName, "window.json"), "{\"width\": 1000, \"height\": 2000}");
        var tall = Path.Combine(dir.FullName, "tall.png");
        (exit, output) = RunInXvfb($"--seconds 3 --screenshot {tall} --screenshot-at 2 --data-dir {dir.FullName}");
        Assert.True(exit == 0, "exit " + exit + ": " + output);
        var (tw, th, _) = PngReader.Read(tall);
        Assert.Equal((1000, 1024), (tw, th));
    }

    static byte[] Crop(byte[] rgba, int width, int x0, int y0, int cw, int ch)
    {
        var o = new byte[cw * ch * 4];
        for (int y = 0; y < ch; y++) Array.Copy(rgba, ((y0 + y) * width + x0) * 4, o, y * cw * 4, cw * 4);
        return o;
    }

    [Fact]
    public void Without_a_display_the_window_mode_exits_with_code_2_and_a_hint()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Floeshot.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        // A folder of its own: the default one may be another run's.
        var data = Directory.CreateTempSubdirectory("floeshot-nodisplay");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data.FullName);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        data.Delete(true);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("--headless", err);
    }
}
