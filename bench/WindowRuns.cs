using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Floeshot.Bench;

/// <summary>
/// Whole window runs of two builds of the game, in turn (A B A B ...), each under its own virtual
/// display with a fresh data folder and a run report; prints the medians over the runs of each
/// build's report figures and the machine's load average, so a before and an after are measured
/// side by side on a shared machine:
/// dotnet run -c Release --project bench -- window-runs DIR_A DIR_B RUNS -- GAME ARGUMENTS
/// (DIR_A, DIR_B: folders holding a built Floeshot.dll; the game arguments get --data-dir and --report added).
/// </summary>
public static class WindowRuns
{
    // Figures whose median / p95 / p99 are printed, and single figures.
    static readonly string[] Spreads = { "drawMsInPlay", "drawMs", "frameMs", "worldDrawCallsInPlay" };
    static readonly string[] Singles = { "startupMs", "framesOver33MsAfterMenu", "worstFrameMsAfterMenu", "peakMemoryMb" };

    public static int Run(string[] args)
    {
        int split = Array.IndexOf(args, "--");
        if (args.Length < 4 || split < 4 || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out int runs) || runs <= 0)
        {
            Console.Error.WriteLine("usage: window-runs DIR_A DIR_B RUNS -- GAME ARGUMENTS (e.g. --autoplay --seed 1 --seconds 30, or --scene shop --seconds 6)");
            return 2;
        }
        var builds = new[] { args[1], args[2] };
        foreach (var b in builds)
            if (!File.Exists(Path.Combine(b, "Floeshot.dll"))) { Console.Error.WriteLine($"window-runs: no Floeshot.dll in {b}"); return 2; }
        var game = args[(split + 1)..];
        var reports = new List<JsonElement>[] { new(), new() };
        var loads = new List<double>();
        var work = Directory.CreateTempSubdirectory("floeshot-window-runs");
        try
        {
            for (int i = 0; i < runs; i++)
                for (int k = 0; k < 2; k++)
                {
                    var data = Path.Combine(work.FullName, $"d{i}{k}");
                    var report = Path.Combine(work.FullName, $"r{i}{k}.json");
                    var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(builds[k], "Floeshot.dll") }) psi.ArgumentList.Add(a);
                    foreach (var a in game) psi.ArgumentList.Add(a);
                    foreach (var a in new[] { "--data-dir", data, "--report", report }) psi.ArgumentList.Add(a);
                    using (var p = Process.Start(psi)!)
                    {
                        // drained as they come, so a chatty run never blocks on a full pipe
                        p.OutputDataReceived += static (_, _) => { };
                        p.ErrorDataReceived += static (_, _) => { };
                        p.BeginOutputReadLine(); p.BeginErrorReadLine();
                        p.WaitForExit();
                    }
                    loads.Add(Machine.LoadAverage1());
                    if (File.Exists(report)) reports[k].Add(JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone());
                    else Console.Error.WriteLine($"window-runs: run {i + 1} of {builds[k]} wrote no report");
                }
        }
        finally { try { work.Delete(true); } catch (IOException) { } }

        Console.WriteLine($"window-runs: {runs} runs each, in turn; game arguments: {string.Join(' ', game)}");
        Console.WriteLine($"  load average (1 min) after the runs: {loads.Min():F1} to {loads.Max():F1}, median {Median(loads):F1}");
        for (int k = 0; k < 2; k++)
        {
            Console.WriteLine($"  {(k == 0 ? "A" : "B")} {builds[k]} ({reports[k].Count} reports)");
            foreach (var name in Spreads)
            {
                var m = Figures(reports[k], name, "median");
                if (m.Count == 0 || Figures(reports[k], name, "max").All(x => x == 0)) continue; // nothing of it in these runs
                Console.WriteLine($"    {name,-26} median {Median(m):F2}  p95 {Median(Figures(reports[k], name, "p95")):F2}  p99 {Median(Figures(reports[k], name, "p99")):F2}  (medians over the runs)");
            }
            foreach (var name in Singles)
            {
                var v = Figures(reports[k], name, null); if (v.Count == 0) continue;
                Console.WriteLine($"    {name,-26} median {Median(v):F1}  ({string.Join(", ", v.Select(x => x.ToString("0.#", CultureInfo.InvariantCulture)))})");
            }
            for (int i = 0; i < reports[k].Count; i++)
            {
                Console.WriteLine($"    run {i + 1}, slowest frames: {Slowest(reports[k][i], "slowestFramesAfterMenu")}");
                Console.WriteLine($"    run {i + 1}, slowest updates: {Slowest(reports[k][i], "slowestUpdatesAfterMenu")}");
                if (reports[k][i].TryGetProperty("slowestDrawsInScene", out var d) && d.ValueKind == JsonValueKind.Array)
                    Console.WriteLine($"    run {i + 1}, slowest draws: {Slowest(reports[k][i], "slowestDrawsInScene")}");
            }
        }
        return 0;
    }

    // The first few of a report's slowest frames after the menu: frame, ms (update + draw), screen.
    static string Slowest(JsonElement report, string name, int count = 4)
    {
        if (!report.TryGetProperty(name, out var list) || list.ValueKind != JsonValueKind.Array) return "none in the report";
        static string N(JsonElement e, string f) => e.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble().ToString("0.#", CultureInfo.InvariantCulture) : "?";
        static string S(JsonElement e, string f) => e.TryGetProperty(f, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "?";
        return string.Join("; ", list.EnumerateArray().Take(count).Select(e =>
            $"#{N(e, "frame")} {N(e, "ms")} ms (update {N(e, "updateMs")}, draw {N(e, "drawMs")}, gc {N(e, "gcPauseMs")}) {S(e, "screen")}"));
    }

    static List<double> Figures(List<JsonElement> reports, string name, string? part)
    {
        var list = new List<double>();
        foreach (var r in reports)
        {
            if (!r.TryGetProperty(name, out var v)) continue;
            if (part != null) { if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty(part, out var p)) list.Add(p.GetDouble()); }
            else if (v.ValueKind == JsonValueKind.Number) list.Add(v.GetDouble());
        }
        return list;
    }

    static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = v.ToArray(); Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) * 0.5;
    }
}

/// <summary>The machine's state around a measurement.</summary>
internal static class Machine
{
    /// <summary>The 1, 5 and 15 minute load averages as the kernel gives them, or "unknown".</summary>
    public static string LoadAverages()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }
    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>
    /// CPU time used so far by the calling thread and by the whole process (the GL driver's threads
    /// included), in ms; NaN where the system does not say. Work done, not time waited: steadier than
    /// wall time on a machine shared with other work.
    /// </summary>
    public static (double Thread, double Process) CpuMs()
    {
        double thread = double.NaN;
        try { if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0) thread = t.Seconds * 1000.0 + t.Nanoseconds / 1e6; }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (thread, self.TotalProcessorTime.TotalMilliseconds);
    }

    /// <summary>The 1 minute load average, or NaN.</summary>
    public static double LoadAverage1() =>
        double.TryParse(LoadAverages().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
}
