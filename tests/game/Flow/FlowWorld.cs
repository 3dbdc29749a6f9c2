using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Tests.Flow;

/// <summary>A fresh headless run with the game's scenes registered and a temporary data folder.</summary>
sealed class FlowWorld : IDisposable
{
    public string DataDir { get; }
    public LogRecorder Logs { get; } = new();
    /// <summary>The game's own composition, whose scenes this run registers.</summary>
    public GameComposition Game { get; } = new();

    public FlowWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "floeshot-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.ConsoleLevel = LogLevel.Error;
        Harness.Reset();
        // Nothing a previous test set process-wide carries over.
        HarbexSettings.Reload();
        LaunchOptions.RemoteConfig = null;
        LaunchOptions.Autoplay = false;
        Input.Simulate(null, default);
        Engine.Initialize(new HeadlessBackend());
        // Runs are repeatable: the shared generator starts from the same seed in every test.
        Rand.InitState(Seed);
        Application.PersistentDataPath = DataDir;
        HarbexSettings.Override(HarbexSettings.ProbeUrl, "");
        Game.Register(Engine.Scenes);
    }

    /// <summary>The generator's seed for the next world (tests may vary it).</summary>
    public static int Seed { get; set; } = 1;

    public static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(); }

    public void Dispose()
    {
        Engine.Shutdown();
        // A test's own ad timings end with it.
        SimulatedAdNetwork.Settings = null;
        Logs.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
