using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Tests.Flow;

/// <summary>A fresh headless run with the game's scenes registered and a temporary data folder.</summary>
sealed class FlowWorld : IDisposable
{
    public string DataDir { get; }
    public LogRecorder Logs { get; } = new();

    public FlowWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "floeshot-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.ConsoleLevel = LogLevel.Error;
        Harness.Reset();
        Engine.Initialize(new HeadlessBackend());
        Application.PersistentDataPath = DataDir;
        HarbexSettings.Override(HarbexSettings.ProbeUrl, "");
        GameScenes.Register(Engine.Scenes);
    }

    public static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(); }

    public void Dispose()
    {
        Engine.Shutdown();
        Logs.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
