using System.Diagnostics;
using System.Text.Json;
using Floeshot.Game;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.App;

/// <summary>Boots the engine on a backend, runs frames until a stop condition, and reports.</summary>
public sealed class Runner
{
    readonly RunOptions _o;
    readonly FrameStats _frameMs = new(), _updateMs = new(), _drawMs = new(), _alloc = new(), _allocInPlay = new();
    readonly Stopwatch _wall = new();
    double _startupMs = -1;
    int _shotsTaken;
    int _churn;
    double _nextSample;
    readonly List<Dictionary<string, double>> _samples = new();

    /// <summary>Game seconds between the live-object and memory samples of the report.</summary>
    public const double SampleEverySeconds = 60;

    public Runner(RunOptions options) { _o = options; }

    /// <summary>Extra per-run set-up from the layers above (autoplay bot, settings); set by Program.</summary>
    public static Action<RunOptions>? BeforeFirstScene { get; set; }

    public int Run()
    {
        _wall.Start();
        Log.ResetCounters();
        Harness.Reset();
        if (_o.Seed.HasValue) Rand.InitState(_o.Seed.Value);
        if (_o.DataDir != null)
        {
            try { Directory.CreateDirectory(_o.DataDir); }
            catch (Exception ex) { Console.Error.WriteLine($"Floeshot: cannot use data folder '{_o.DataDir}': {ex.Message}"); return 2; }
            Application.PersistentDataPath = Path.GetFullPath(_o.DataDir);
        }
        LaunchOptions.SettingsFile = _o.SettingsFile;
        LaunchOptions.RemoteConfig = _o.RemoteConfig;
        LaunchOptions.Autoplay = _o.Autoplay;
        LaunchOptions.Seed = _o.Seed;
        LaunchOptions.Scene = _o.Scene;

        IBackend backend = _o.Headless ? new HeadlessBackend()
            : new RaylibBackend(_o.WindowSize?.W ?? Screen.LogicalWidth, _o.WindowSize?.H ?? Screen.LogicalHeight)
            {
                FixedFrameSeconds = _o.FixedStep ? 1f / 60f : null,
                UseRememberedSize = _o.WindowSize == null,
            };
        try { Engine.Initialize(backend); }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"Floeshot: {ex.Message}; run with --headless to play without a window.");
            return 2;
        }
        Application.AllowExternalLinks = !_o.Headless;
        if (_o.Headless && _o.TimeScale != 1.0) ((HeadlessBackend)backend).FrameSeconds = (float)(_o.TimeScale / 60.0);
        Harness.Interactive += () => _startupMs = _wall.Elapsed.TotalMilliseconds;

        GameScenes.Register(Engine.Scenes);
        if (_o.Scene != null && !Engine.Scenes.HasScene(_o.Scene))
        {
            var names = string.Join(", ", GameScenes.Showcases().Select(s => s.Name));
            Console.Error.WriteLine($"Floeshot: no scene named '{_o.Scene}' (showcases: {names})");
            Engine.Shutdown();
            return 2;
        }
        BeforeFirstScene?.Invoke(_o);

        int exit = 0;
        try
        {
            Engine.Scenes.LoadSceneImmediate(_o.Scene ?? GameScenes.PreloaderScene);
            Loop();
        }
        catch (Exception ex)
        {
            Log.Error("Floeshot: the game stopped on an unhandled error: " + ex);
            exit = 1;
        }
        finally
        {
            try { Engine.Shutdown(); }
            catch (Exception ex) { Log.Error("Floeshot: shutdown failed: " + ex); exit = 1; }
        }
        if (_o.Report != null) WriteReport(_o.Report);
        return exit;
    }

    void Loop()
    {
        long lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        long lastTicks = Stopwatch.GetTimestamp();
        while (true)
        {
            if (Engine.QuitRequested || Engine.Backend.CloseRequested) break;
            if (_o.Frames.HasValue && Time.FrameCount >= _o.Frames.Value) break;
            double clock = _o.Headless ? Time.GameTime : Time.RealTime;
            if (_o.Seconds.HasValue && clock >= _o.Seconds.Value) break;

            while (_o.Screenshot != null && _shotsTaken < _o.ScreenshotMoments.Length && clock >= _o.ScreenshotMoments[_shotsTaken])
            {
                var moment = _o.ScreenshotMoments[_shotsTaken++];
                if (!Engine.Backend.TakeScreenshot(_o.ScreenshotFile(moment)))
                {
                    Log.Warning("Floeshot: --screenshot needs a window; nothing was saved in headless mode.");
                    _shotsTaken = _o.ScreenshotMoments.Length;
                }
            }

            bool playing = InPlay;
            Engine.Step();
            playing &= InPlay;

            long now = Stopwatch.GetTimestamp();
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            _frameMs.Add((now - lastTicks) * 1000.0 / Stopwatch.Frequency);
            _updateMs.Add(Engine.LastUpdateMs);
            _drawMs.Add(Engine.LastDrawMs);
            _alloc.Add(alloc - lastAlloc);
            if (playing) _allocInPlay.Add(alloc - lastAlloc);

            // The harness's own work (save churn, soak samples with their full collection, the
            // sample lists growing) counts neither as the game's bytes nor as its frame time.
            if (_o.SaveChurn) ChurnSave();
            if (Time.GameTime >= _nextSample) Sample();
            lastTicks = Stopwatch.GetTimestamp();
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        }
        // Screenshots asked for at (or after) the end still get one last drawn frame.
        while (_o.Screenshot != null && _shotsTaken < _o.ScreenshotMoments.Length && !Engine.IsHeadless)
        {
            Engine.Backend.TakeScreenshot(_o.ScreenshotFile(_o.ScreenshotMoments[_shotsTaken++]));
            Engine.Step();
        }
    }

    static bool InPlay => Floeshot.Game.Screens.SessionScoreGroup.InPlay;

    // Soak figures: live components and managed memory once a game minute, so growth between
    // levels shows in the report.
    void Sample()
    {
        _nextSample = Time.GameTime + SampleEverySeconds;
        double live = Engine.LiveComponentCount;
        // The live managed heap (after a full collection: play makes so little garbage that what
        // happened to be uncollected would decide the figure) less the harness's own per-frame
        // samples, which grow with every frame. One collection a game minute shows only in the max.
        long own = 8L * (_frameMs.Capacity + _updateMs.Capacity + _drawMs.Capacity + _alloc.Capacity + _allocInPlay.Capacity);
        double memory = Math.Round(Math.Max(0, GC.GetTotalMemory(true) - own) / (1024.0 * 1024.0), 2);
        Harness.Set("liveComponents", live);
        Harness.Set("managedMemoryMb", memory);
        _samples.Add(new Dictionary<string, double>
        {
            ["gameSeconds"] = Math.Round(Time.GameTime, 1),
            ["liveComponents"] = live,
            ["managedMemoryMb"] = memory,
            ["levelsCompleted"] = Harness.Get("levelsCompleted"),
            ["levelsLost"] = Harness.Get("levelsLost"),
            ["level"] = Harness.Get("level"),
        });
    }

    static List<string>? _churnPadding;

    // Kill tests: every frame stores one more "completed level" and writes the store through its
    // own sync; the line is printed only once the write has returned, so what it names is on disk.
    void ChurnSave()
    {
        if (!StorageModule.IsInitialized) return;
        // Go on from the last run's count, so runs killed one after another add up.
        if (_churn == 0) _churn = Math.Max(0, StorageModule.GetValue(GlobalConstants.\u0421urrentLvl, 0));
        int n = _churn + 1;
        if (_churnPadding == null)
        {
            // A store of some size, so that a kill often lands inside a write.
            _churnPadding = new List<string>(2000);
            for (int i = 0; i < 2000; i++) _churnPadding.Add("padding-" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + new string('x', 40));
            StorageModule.SetValue("churnPadding", _churnPadding);
        }
        StorageModule.SetValue(GlobalConstants.\u0421urrentLvl, n);
        StorageModule.SetValue("UnlockedSkin" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        if (!StorageModule.Instance!.Persist()) return;
        _churn = n;
        Console.Out.WriteLine("saved " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    void WriteReport(string path)
    {
        var counters = Harness.Snapshot();
        double C(string k) => counters.TryGetValue(k, out var v) ? v : 0;
        var report = new Dictionary<string, object?>
        {
            ["frames"] = Time.FrameCount,
            ["gameSeconds"] = Math.Round(Time.GameTime, 3),
            ["realSeconds"] = Math.Round(_wall.Elapsed.TotalSeconds, 3),
            ["scene"] = Engine.Scenes.ActiveScene.Name,
            ["startupMs"] = _startupMs < 0 ? null : Math.Round(_startupMs, 1),
            ["peakMemoryMb"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["frameMs"] = _frameMs.Summary(),
            ["updateMs"] = _updateMs.Summary(),
            ["drawMs"] = _drawMs.Summary(),
            ["allocBytesPerFrame"] = _alloc.Summary(skipWarmup: true),
            ["framesInPlay"] = _allocInPlay.Count,
            ["allocBytesPerFrameInPlay"] = _allocInPlay.Summary(),
            ["errors"] = Log.ErrorCount,
            ["warnings"] = Log.WarningCount,
            ["screens"] = Harness.Screens,
            ["levelsCompleted"] = (long)C("levelsCompleted"),
            ["levelsLost"] = (long)C("levelsLost"),
            ["level"] = (long)C("level"),
            ["goldenFish"] = (long)C("goldenFish"),
            ["penguinsSaved"] = (long)C("penguinsSaved"),
            ["eventsSent"] = (long)C("eventsSent"),
        };
        foreach (var (k, v) in counters)
            if (!report.ContainsKey(k)) report[k] = v;
        report["samples"] = _samples;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) { Console.Error.WriteLine($"Floeshot: cannot write report '{path}': {ex.Message}"); }
    }
}
