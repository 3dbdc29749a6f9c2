/*
 * Starts the full game for tests that play it, and gives them taps, time and the analytics events
 * to check. The constructor puts the optional save and remote config in place, loads the preloader
 * scene and steps frames until the main controller has started. Tests then drive the static engine
 * and read events back from the file the game writes.
 */
using System.Text.Json;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Tests.Flow;

/// <summary>The whole game started headless through its preloader, resting in the main menu.</summary>
sealed class GameRun : IDisposable
{
    public FlowWorld World { get; } = new();

    public GameRun(string? remoteConfigJson = null, string? saveFile = null)
    {
        // Has to be written before the preloader runs, or the store would open without it.
        if (saveFile != null) File.WriteAllText(Path.Combine(World.DataDir, "LocalSave.json"), saveFile);
        if (remoteConfigJson != null)
        {
            var rc = Path.Combine(World.DataDir, "rc.json");
            File.WriteAllText(rc, remoteConfigJson);
            // Set after World is created, because FlowWorld's constructor resets this option to
            // null.
            LaunchOptions.RemoteConfig = rc;
        }
        HarbexSettings.Override(HarbexSettings.PreloaderMinimumSeconds, 0);
        Engine.Scenes.LoadSceneImmediate(GameComposition.PreloaderScene);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Steps frames against a real clock with a short sleep, for up to 10 seconds.
        while (!(MainController.HasInstance && MainController.Instance!.Started) && watch.Elapsed.TotalSeconds < 10)
        {
            FlowWorld.Frames(1);
            Thread.Sleep(1);
        }
        if (!(MainController.HasInstance && MainController.Instance!.Started)) throw new InvalidOperationException("the game did not start");
    }

    public MainSceneParts Parts => World.Game.Main!;
    public SessionController Session => SessionController.Instance!;
    public ScoreController Score => MainController.Instance!.ScoreController!;

    /// <summary>
    /// Counts 60 frames to a second and rounds up, so 0.51 s gives 31 frames.
    /// </summary>
    public static void Seconds(float s) => FlowWorld.Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Taps the screen through the pointer: pressed one frame, released the next.</summary>
    public static void Tap(System.Numerics.Vector2 at)
    {
        Input.Simulate(true, at);
        FlowWorld.Frames(1);
        Input.Simulate(false, at);
        FlowWorld.Frames(1);
    }

    /// <summary>Every event written so far: (destination, name, parameters).</summary>
    public List<(string Destination, string Name, JsonElement Parameters)> Events()
    {
        var list = new List<(string, string, JsonElement)>();
        var path = Path.Combine(World.DataDir, AnalyticsSink.FileName);
        if (!File.Exists(path)) return list;
        // The game may still have this file open for writing, so the reader allows others to write
        // and delete it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            // The clone does not depend on the parsed document, so the parameters stay readable in
            // the returned list.
            var root = JsonDocument.Parse(line).RootElement.Clone();
            list.Add((root.GetProperty("destination").GetString()!, root.GetProperty("name").GetString()!, root.GetProperty("parameters")));
        }
        return list;
    }

    public int Count(string name, string destination = AnalyticsSink.Analytics)
    {
        // Reads the whole file again on each call, so the count includes events written since the
        // last one.
        int n = 0;
        foreach (var e in Events()) if (e.Destination == destination && e.Name == name) n++;
        return n;
    }

    public void Dispose()
    {
        // Pointer and remote config are static and would carry over into the next test.
        Input.Simulate(null, default);
        LaunchOptions.RemoteConfig = null;
        World.Dispose();
    }
}
