/*
 * Starts the static engine afresh for one test, with a data folder of its own, and removes both on
 * Dispose. Only one world can be in use at a time, as they share that engine.
 */
using Floeshot.Platform;

namespace Harbex.Tests;

/// <summary>A fresh headless engine with a temporary data folder and the given scenes in build order.</summary>
sealed class TestWorld : IDisposable
{
    public string DataDir { get; }
    public LogRecorder Logs { get; } = new();

    public TestWorld(params (string Name, Action<Scene> Build)[] scenes)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "harbex-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Log.ConsoleLevel = LogLevel.Error;
        Engine.Initialize(new HeadlessBackend());
        Application.PersistentDataPath = DataDir;
        foreach (var (name, build) in scenes) Engine.Scenes.Register(name, build);
        // Scenes passed in are only registered, and the test loads them itself. Without any, an
        // empty scene is loaded so that frames can run.
        if (scenes.Length == 0)
        {
            Engine.Scenes.Register("Empty", static _ => { });
            Engine.Scenes.LoadSceneImmediate("Empty");
        }
    }

    public string SavePath => Path.Combine(DataDir, "LocalSave.json");

    public static void Frames(int n) { for (int i = 0; i < n; i++) Engine.Step(); }

    public void Dispose()
    {
        // Shutdown may still save, so it comes before the folder is deleted.
        Engine.Shutdown();
        Logs.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
