using Floeshot.Platform;
using Floeshot.TestFixtures;

namespace Harbex.Tests;

/// <summary>A fresh headless engine, a temporary data folder and a settable clock for each test.</summary>
public abstract class ServiceTestBase : IDisposable
{
    protected readonly string DataDir;
    protected readonly ManualClock Clock;
    protected readonly LogRecorder Logs = new();
    readonly IClock _previousClock = Clocks.Current;

    protected ServiceTestBase()
    {
        Log.ConsoleLevel = LogLevel.Error;
        DataDir = Path.Combine(Path.GetTempPath(), "harbex-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.PersistentDataPath = DataDir;
        Clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc));
        Clocks.Current = Clock;
        LaunchOptions.RemoteConfig = null;
        Harness.Reset();
        TestEngine.Start();
    }

    /// <summary>Steps frames until the condition holds or the wall-clock limit passes (worker threads need real time).</summary>
    protected static bool StepUntil(Func<bool> condition, double wallSeconds = 5)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) return false;
            TestEngine.Frames(1);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// The persistent services object as the first scene has it, with the provider placed directly
    /// (no preloader, no scene load). The remote config can be set up before the start-up runs.
    /// </summary>
    protected static SceneObject BuildServices(Action<RemoteConfigProvider>? configureRemote = null) =>
        TestServices.Builder()
            .GameServices<GameServicesProvider>()
            .RemoteConfig<RemoteConfigProvider>(remote => { remote.Source = ""; configureRemote?.Invoke(remote); })
            .Build().Object;

    protected string[] SinkLines() =>
        File.Exists(AnalyticsSink.FilePath) ? File.ReadAllLines(AnalyticsSink.FilePath) : Array.Empty<string>();

    public virtual void Dispose()
    {
        TestEngine.Stop();
        Logs.Dispose();
        Clocks.Current = _previousClock;
        LaunchOptions.RemoteConfig = null;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
