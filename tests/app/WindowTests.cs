using System.Diagnostics;
using Floeshot.TestFixtures;
using Xunit;

namespace Floeshot.Tests;

/// <summary>Runs the real executable in a virtual X display and checks that the window draws.</summary>
public class WindowTests
{
    static string? Which(string tool)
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
        Assert.True(w >= 540 && h >= 960, $"unexpected size {w}x{h}");
        // A blank frame has one or two colours; a drawn screen (gradients, text, models) has many.
        int colours = PngReader.DistinctColours(rgba);
        Assert.True(colours >= 32, $"the screenshot looks empty ({colours} colours)");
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
