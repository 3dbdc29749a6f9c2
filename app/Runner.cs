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
    readonly FrameStats _frameMs = new(), _updateMs = new(), _drawMs = new(), _alloc = new(), _allocInPlay = new(), _drawInPlay = new(), _drawCallsInPlay = new(), _trianglesInPlay = new();
    readonly Stopwatch _wall = new();
    double _startupMs = -1;
    // Frames after the first presented menu frame: how many took longer than two 60 Hz frames, and the worst.
    long _menuFrame = -1;
    int _slowFrames;
    double _worstFrameMs;
    // The slowest frames and the slowest updates after the menu, whatever their length.
    readonly List<Dictionary<string, object?>> _slowest = new(), _slowestUpdates = new();
    // A showcase has no menu: its slowest draws over the whole run instead.
    readonly List<Dictionary<string, object?>> _slowestDraws = new();
    const int SlowestKept = 12;

    /// <summary>A frame longer than this after the menu has appeared is a visible hitch (two frames at 60 Hz).</summary>
    public const double SlowFrameMs = 33.0;
    int _shotsTaken;
    int _churn;
    double _nextSample;
    readonly List<Dictionary<string, double>> _samples = new();
    PressScript? _presses;
    // Game seconds a level was in play, as [start, end] pairs (the mix measurements take these).
    readonly List<double[]> _inPlay = new();
    bool _wasInPlay;

    /// <summary>Game seconds between the live-object and memory samples of the report.</summary>
    public const double SampleEverySeconds = 60;

    readonly GameComposition _game;

    public Runner(RunOptions options, GameComposition game)
    {
        _o = options;
        _game = game;
    }

    IEnumerable<FrameStats> AllStats => new[] { _frameMs, _updateMs, _drawMs, _alloc, _allocInPlay, _drawInPlay, _drawCallsInPlay, _trianglesInPlay };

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
        if (!Directory.Exists(Resources.ContentRoot))
        {
            Console.Error.WriteLine($"Floeshot: the game's content folder is missing ({Resources.ContentRoot}); unpack the whole archive again.");
            return 2;
        }
        LaunchOptions.SettingsFile = _o.SettingsFile;
        LaunchOptions.RemoteConfig = _o.RemoteConfig;
        LaunchOptions.Autoplay = _o.Autoplay;
        LaunchOptions.Seed = _o.Seed;
        LaunchOptions.Scene = _o.Scene;
        LaunchOptions.DataDir = _o.DataDir != null ? Application.PersistentDataPath : null;
        AudioSolo.Configure(_o.Solo, _o.Silence);

        var refused = SettingsProblem() ?? ScreenshotProblem();
        if (refused != null)
        {
            Console.Error.WriteLine("Floeshot: " + refused);
            return 2;
        }
        // Held until the process ends. A showcase without --data-dir keeps to a folder of its own.
        DataFolderLock? folderLock = null;
        if (_o.Scene == null || _o.DataDir != null)
        {
            folderLock = LockDataFolder(out bool inUse);
            if (inUse) return 2;
        }
        using var heldLock = folderLock;

        IBackend backend = _o.Headless ? new HeadlessBackend()
            : new RaylibBackend(_o.WindowSize?.W ?? Screen.LogicalWidth, _o.WindowSize?.H ?? Screen.LogicalHeight, icons: _game.WindowIcons)
            {
                FixedFrameSeconds = _o.FixedStep ? 1f / 60f : null,
                UseRememberedSize = _o.WindowSize == null,
                FitsMonitor = _o.WindowSize == null,
            };
        try { Engine.Initialize(backend); }
        catch (DisplayUnavailableException ex)
        {
            Console.Error.WriteLine($"Floeshot: {ex.Message}; run with --headless to play without a window.");
            return 2;
        }
        Application.AllowExternalLinks = !_o.Headless;
        if (_o.Headless && _o.TimeScale != 1.0) ((HeadlessBackend)backend).FrameSeconds = (float)(_o.TimeScale / 60.0);
        if (_o.Listen.HasValue && backend is HeadlessBackend listened)
        {
            listened.PaceSeconds = _o.Listen.Value * listened.FrameSeconds;
            AudioDevice.OpenWhenHeadless = true;
        }
        Harness.Milestone("windowOpen");

        _game.Register(Engine.Scenes);
        if (_o.Scene != null && !Engine.Scenes.HasScene(_o.Scene))
        {
            var names = string.Join(", ", Floeshot.Game.Showcase.Showcases.All().Select(s => s.Name));
            Console.Error.WriteLine($"Floeshot: no scene named '{_o.Scene}' (showcases: {names})");
            Engine.Shutdown();
            return 2;
        }
        int exit = 0;
        try
        {
            Engine.Scenes.LoadSceneImmediate(_o.Scene ?? GameComposition.PreloaderScene);
            // A showcase has no loading screen to draw its world beneath: its first frame (every
            // part's start, the level built) and one frame drawn ahead run before the counted ones.
            if (_o.Scene != null && !_o.Headless)
            {
                Engine.Step();
                Engine.WarmUpDrawing();
            }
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

    /// <summary>The data folder's lock, or none: when another copy holds it (inUse) or no lock can be had there.</summary>
    static DataFolderLock? LockDataFolder(out bool inUse)
    {
        var folder = Application.PersistentDataPath;
        var outcome = DataFolderLock.TryTake(folder, out var held, out var reason);
        inUse = outcome == DataFolderLock.Outcome.InUse;
        if (inUse)
            Console.Error.WriteLine($"Floeshot: another copy of the game is running on the data folder '{folder}'; close it first, or give this one a --data-dir of its own.");
        else if (outcome == DataFolderLock.Outcome.Unavailable)
            Log.Warning($"Floeshot: the data folder '{folder}' cannot be locked ({reason}); a second copy started on it is not kept out.");
        return held;
    }

    // A --settings that is no settings file is a mistake on the command line, not a file to skip.
    string? SettingsProblem()
    {
        if (_o.SettingsFile == null) return null;
        string? problem;
        try { if (BoundedFile.Read(_o.SettingsFile, HarbexSettings.MaxFileBytes, out problem) != null) return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = ex.Message; }
        return $"--settings '{_o.SettingsFile}' cannot be used: {problem}";
    }

    // Checked before the window opens, so a shot that cannot be saved never ends a run half-way.
    string? ScreenshotProblem()
    {
        if (_o.Screenshot == null || _o.Headless) return null;
        try
        {
            var full = Path.GetFullPath(_o.Screenshot);
            if (Directory.Exists(full)) return $"--screenshot '{_o.Screenshot}' is a folder, not a file";
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".floeshot-" + Guid.NewGuid().ToString("N") + ".probe");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot '{_o.Screenshot}': {ex.Message}";
        }
    }

    void Loop()
    {
        _presses = _o.Presses.Count > 0 ? new PressScript(_o.Presses) : null;
        var keys = _o.Keys.Count > 0 ? new KeyScript(_o.Keys) : null;
        long lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        long lastTicks = Stopwatch.GetTimestamp();
        var lastPause = GC.GetTotalPauseDuration();
        while (true)
        {
            if (Engine.QuitRequested || Engine.Backend.CloseRequested) break;
            if (_o.Frames.HasValue && Time.FrameCount >= _o.Frames.Value) break;
            if (_o.UntilMenu && _startupMs >= 0) break;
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

            _presses?.Apply(clock);
            keys?.Apply(clock);
            bool playing = InPlay;
            if (playing != _wasInPlay) MarkPlay(playing);
            Engine.Step();
            playing &= InPlay;

            long now = Stopwatch.GetTimestamp();
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            double frameMs = (now - lastTicks) * 1000.0 / Stopwatch.Frequency;
            _frameMs.Add(frameMs);
            _updateMs.Add(Engine.LastUpdateMs);
            _drawMs.Add(Engine.LastDrawMs);
            _alloc.Add(alloc - lastAlloc);
            if (playing)
            {
                _allocInPlay.Add(alloc - lastAlloc);
                if (!Engine.IsHeadless)
                {
                    var (calls, triangles, _) = Floeshot.Platform.World.World.LastFrameDraws;
                    _drawInPlay.Add(Engine.LastDrawMs);
                    _drawCallsInPlay.Add(calls);
                    _trianglesInPlay.Add(triangles);
                }
            }
            if (_o.Scene != null && !Engine.IsHeadless)
                KeepSlow(_slowestDraws, "drawMs", Engine.LastDrawMs, frameMs, 0);
            if (Time.FrameCount == 1) Harness.Milestone("firstFrame");
            if (_menuFrame < 0)
            {
                // The menu's first frame has just been presented (the step ends with the swap).
                if (Harness.InteractiveAtRealSeconds >= 0)
                {
                    _menuFrame = Time.FrameCount;
                    _startupMs = Harness.SinceProcessStartMs;
                    Harness.Milestone("menuPresented");
                }
            }
            else
            {
                if (frameMs > SlowFrameMs) _slowFrames++;
                if (frameMs > _worstFrameMs) _worstFrameMs = frameMs;
                double pauseMs = (GC.GetTotalPauseDuration() - lastPause).TotalMilliseconds;
                KeepSlow(_slowest, "ms", frameMs, frameMs, pauseMs);
                KeepSlow(_slowestUpdates, "updateMs", Engine.LastUpdateMs, frameMs, pauseMs);
            }

            // The harness's own work (save churn, soak samples with their full collection, the
            // sample lists growing) counts neither as the game's bytes nor as its frame time.
            if (_o.SaveChurn) ChurnSave();
            if (Time.GameTime >= _nextSample) Sample();
            lastTicks = Stopwatch.GetTimestamp();
            lastPause = GC.GetTotalPauseDuration();
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        }
        // Screenshots asked for at (or after) the end still get one last drawn frame.
        while (_o.Screenshot != null && _shotsTaken < _o.ScreenshotMoments.Length && !Engine.IsHeadless)
        {
            Engine.Backend.TakeScreenshot(_o.ScreenshotFile(_o.ScreenshotMoments[_shotsTaken++]));
            Engine.Step();
        }
    }

    // The slowest frames after the menu (by the figure named), with what the game was showing:
    // where a hitch comes from.
    static void KeepSlow(List<Dictionary<string, object?>> kept, string by, double value, double frameMs, double gcPauseMs)
    {
        if (kept.Count >= SlowestKept && Math.Round(value, 2) <= (double)kept[^1][by]!) return;
        var entry = new Dictionary<string, object?>
        {
            ["frame"] = Time.FrameCount, ["realSeconds"] = Math.Round(Time.RealTime, 2), ["ms"] = Math.Round(frameMs, 2),
            ["updateMs"] = Math.Round(Engine.LastUpdateMs, 2), ["drawMs"] = Math.Round(Engine.LastDrawMs, 2),
            ["screen"] = Harness.LastScreen, ["gcCount"] = GC.CollectionCount(0), ["gcPauseMs"] = Math.Round(gcPauseMs, 2),
        };
        double key = (double)entry[by]!;
        int at = kept.FindIndex(e => (double)e[by]! < key);
        if (at < 0) kept.Add(entry); else kept.Insert(at, entry);
        if (kept.Count > SlowestKept) kept.RemoveAt(kept.Count - 1);
    }

    static bool InPlay => Floeshot.Game.Screens.SessionScoreGroup.InPlay;

    void MarkPlay(bool playing)
    {
        _wasInPlay = playing;
        double now = Math.Round(Time.GameTime, 3);
        if (playing) _inPlay.Add(new[] { now, now });
        else if (_inPlay.Count > 0) _inPlay[^1][1] = now;
    }

    // Soak figures: live components and managed memory once a game minute, so growth between
    // levels shows in the report.
    void Sample()
    {
        _nextSample = Time.GameTime + SampleEverySeconds;
        double live = Engine.LiveComponentCount;
        // The live managed heap (after a full collection: play makes so little garbage that what
        // happened to be uncollected would decide the figure) less the harness's own per-frame
        // samples, which grow with every frame. One collection a game minute shows only in the max.
        long own = 0;
        foreach (var stats in AllStats) own += stats.Bytes;
        double memory = Math.Round(Math.Max(0, GC.GetTotalMemory(true) - own) / (1024.0 * 1024.0), 2);
        // The working set holds what the managed figure misses: the driver's buffers, textures, native
        // code. It is given less the same samples of the harness, which would otherwise make it climb.
        double workingSet;
        using (var self = Process.GetCurrentProcess()) workingSet = Math.Round((self.WorkingSet64 - own) / (1024.0 * 1024.0), 1);
        var (gpuMeshes, gpuVertices) = Floeshot.Platform.World.World.GpuMeshes;
        Harness.Set("liveComponents", live);
        Harness.Set("managedMemoryMb", memory);
        Harness.Set("workingSetMb", workingSet);
        _samples.Add(new Dictionary<string, double>
        {
            ["gameSeconds"] = Math.Round(Time.GameTime, 1),
            ["liveComponents"] = live,
            ["managedMemoryMb"] = memory,
            ["workingSetMb"] = workingSet,
            ["gcCommittedMb"] = Math.Round(GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0), 1),
            ["gpuMeshes"] = gpuMeshes,
            ["gpuVertices"] = gpuVertices,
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
        StorageModule.SetValue(GlobalConstants.UnlockedSkinKey(n), 0);
        if (!StorageModule.Instance!.Persist()) return;
        _churn = n;
        Console.Out.WriteLine("saved " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    static readonly JsonSerializerOptions ReportJson = new() { WriteIndented = true };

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
            ["startupMilestones"] = Harness.Milestones.ToDictionary(m => m.Key, m => m.Value),
            ["peakMemoryMb"] = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["memoryGiveBacks"] = ProcessMemory.GiveBacks,
            ["memoryGiveBackLongestStageMs"] = Math.Round(ProcessMemory.LongestStageMs, 2),
            ["frameMs"] = _frameMs.Summary(),
            ["updateMs"] = _updateMs.Summary(),
            ["drawMs"] = _drawMs.Summary(),
            ["drawMsInPlay"] = _drawInPlay.Summary(),
            ["worldDrawCallsInPlay"] = _drawCallsInPlay.Summary(),
            ["worldTrianglesInPlay"] = _trianglesInPlay.Summary(),
            ["framesOver33MsAfterMenu"] = _menuFrame < 0 ? null : _slowFrames,
            ["worstFrameMsAfterMenu"] = _menuFrame < 0 ? null : Math.Round(_worstFrameMs, 2),
            ["slowestFramesAfterMenu"] = _slowest,
            ["slowestUpdatesAfterMenu"] = _slowestUpdates,
            ["slowestDrawsInScene"] = _o.Scene == null ? null : _slowestDraws,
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
        if (_wasInPlay && _inPlay.Count > 0) _inPlay[^1][1] = Math.Round(Time.GameTime, 3);
        report["inPlay"] = _inPlay;
        report["soundDeviceOpenedAt"] = AudioDevice.OpenedAtGameSeconds < 0 ? null : Math.Round(AudioDevice.OpenedAtGameSeconds, 3);
        // What each sound was played at, for the mix measurements.
        report["sounds"] = AudioJournal.Tally().ToDictionary(static kv => kv.Key, static kv => new Dictionary<string, object>
        {
            ["group"] = kv.Value.Group,
            ["plays"] = kv.Value.Plays,
            ["loudestVolume"] = Math.Round(kv.Value.LoudestVolume, 4),
        });
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report, ReportJson));
        }
        catch (Exception ex) { Console.Error.WriteLine($"Floeshot: cannot write report '{path}': {ex.Message}"); }
    }
}
