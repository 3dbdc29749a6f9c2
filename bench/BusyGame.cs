using System.Diagnostics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Floeshot.Game;
using Floeshot.Game.Bot;
using Floeshot.Platform;

namespace Floeshot.Bench;

/// <summary>
/// The real main scene, headless, played by the bot on busy levels: the shipped levels with every size
/// made five times larger (stages of 20 to 40 hits fired in one stream), their enemies turning, bursts,
/// fireworks and the golden fish at the finish.
/// </summary>
public static class BusyGame
{
    public const int HitScale = 5;

    /// <summary>Starts the game on a copy of the content whose levels are scaled up; returns when the first level is in play.</summary>
    public static void Boot(int seed = 1)
    {
        var root = Path.Combine(Path.GetTempPath(), "floeshot-busy-" + Environment.ProcessId);
        var content = Path.Combine(root, "content");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Copy(ContentFolder(), content);
        var levels = Path.Combine(content, "levels", "levels.json");
        var doc = JsonNode.Parse(File.ReadAllText(levels))!;
        foreach (var level in doc["levels"]!.AsArray())
        {
            foreach (var p in level!["platforms"]!.AsArray()) Scale(p!["upsizes"]!.AsArray());
            if (level["finish"]?["upsizes"] is JsonArray f) Scale(f);
        }
        File.WriteAllText(levels, doc.ToJsonString());
        Resources.ContentRoot = content;
        Application.PersistentDataPath = Path.Combine(root, "data");
        Directory.CreateDirectory(Application.PersistentDataPath);
        LaunchOptions.Autoplay = true;
        Harness.Reset();
        Engine.Initialize(new HeadlessBackend());
        Rand.InitState(seed);
        Log.ConsoleEnabled = false;
        new GameComposition(autoplay: true).Register(Engine.Scenes);
        Engine.Scenes.LoadSceneImmediate(GameComposition.PreloaderScene);
        for (int i = 0; i < 60 * 60 && !InPlay; i++) Engine.Step();
        if (!InPlay) throw new InvalidOperationException("the bot never started a level");
    }

    /// <summary>The shipped content; BenchmarkDotNet runs its copy of the bench from a folder of its own, so the source tree is the fallback.</summary>
    static string ContentFolder([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        if (Directory.Exists(Resources.ContentRoot)) return Resources.ContentRoot;
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "content"));
    }

    public static bool InPlay => Floeshot.Game.Screens.SessionScoreGroup.InPlay;

    static void Scale(JsonArray a) { for (int i = 0; i < a.Count; i++) a[i] = (int)a[i]! * HitScale; }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// busy-stage [game seconds]: per-frame update time and managed bytes over the frames a level is in play
    /// (the level builds between them are counted apart), with median / p95 / p99 / max.
    /// </summary>
    public static int Report(string[] args)
    {
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 240;
        Boot();
        var update = new List<double>(1 << 16);
        var alloc = new List<double>(1 << 16);
        long frames = (long)(seconds * 60), skipped = 0;
        bool inPlay = InPlay;
        for (long f = 0; f < frames; f++)
        {
            // the screen list is read outside the measured span (reading it copies it)
            long last = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step();
            long now = GC.GetAllocatedBytesForCurrentThread();
            bool still = InPlay;
            if (inPlay && still) { update.Add(Engine.LastUpdateMs); alloc.Add(now - last); }
            else skipped++;
            inPlay = still;
        }
        Engine.Shutdown();
        Console.WriteLine($"busy-stage: {update.Count} frames in play ({skipped} frames of menus and level changes left out), " +
            $"levels completed {Harness.Get("levelsCompleted")}, lost {Harness.Get("levelsLost")}, penguins fired {Floeshot.Game.Level.ShootController.FiredCount}, golden fish {Harness.Get("goldenFish")}");
        Print("update ms", update, "F4");
        Print("alloc B/frame", alloc, "F0");
        return 0;
    }

    static void Print(string name, List<double> v, string fmt)
    {
        var a = v.ToArray(); Array.Sort(a);
        double P(double q) => a.Length == 0 ? 0 : a[Math.Clamp((int)Math.Ceiling(q * a.Length) - 1, 0, a.Length - 1)];
        Console.WriteLine($"  {name,-14} median {P(0.5).ToString(fmt, System.Globalization.CultureInfo.InvariantCulture)}  p95 {P(0.95).ToString(fmt, System.Globalization.CultureInfo.InvariantCulture)}  p99 {P(0.99).ToString(fmt, System.Globalization.CultureInfo.InvariantCulture)}  max {(a.Length > 0 ? a[^1] : 0).ToString(fmt, System.Globalization.CultureInfo.InvariantCulture)}");
    }
}
