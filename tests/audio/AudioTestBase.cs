/*
 * Gives each test its own isolated audio run. xUnit builds a new instance per test case, so the
 * constructor writes the WAV files, points the static content and save paths at them, and only
 * then calls Boot, which starts the engine, then storage, then the audio library. Dispose stops
 * the engine before it restores the static settings and deletes the folder, so a test's paths and
 * time scale do not carry over to the next one.
 */
using Floeshot.Platform;
using Harbex;

namespace Velmora.Audio.Tests;

/// <summary>
/// A headless run over a throw-away content folder of small WAV files and a throw-away save folder.
/// </summary>
public abstract class AudioTestBase : IDisposable
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "velmora-audio-" + Guid.NewGuid().ToString("N"));
    protected string Content => Path.Combine(Root, "content");
    protected string Data => Path.Combine(Root, "data");
    protected readonly LogRecorder Logs;
    /// <summary>
    /// A field initializer runs before the constructor body, so this keeps the value from before
    /// the body forces it to true.
    /// </summary>
    readonly bool _wasDebugBuild = Application.IsDebugBuild;

    protected AudioTestBase()
    {
        Directory.CreateDirectory(Path.Combine(Content, "Sounds", "MultiLanguage", "English"));
        Directory.CreateDirectory(Path.Combine(Content, "Sounds", "MultiLanguage", "Russian"));
        Directory.CreateDirectory(Data);
        Sound("a", 0.5f);
        Sound("b", 0.4f);
        Sound("Button_tap", 0.1f);
        Sound("music_one", 3f);
        Sound("music_two", 3f);
        Sound("Praise", 0.6f);
        Sound("Praise", 0.7f, "English");
        Sound("Praise", 0.9f, "Russian");
        Resources.ContentRoot = Content;
        Application.PersistentDataPath = Data;
        Log.ConsoleLevel = LogLevel.Error;
        // the library's use-after-end warnings are debug-build ones; the tests read them in any build
        Application.IsDebugBuild = true;
        Boot();
        Logs = new LogRecorder();
    }

    /// <summary>Starts (or restarts) the engine, the store and the library, as the game does at start.</summary>
    protected static void Boot()
    {
        // Frames last 0.1 s, so ten make a second; the frame counts in the tests depend on this.
        TestEngine.Start(frameSeconds: 0.1f);
        StorageModule.Initialize();
        AudioController.Initialize();
    }

    /// <summary>
    /// A null language writes to the neutral Sounds folder. Tests that add a file after
    /// construction initialize the library again to load it.
    /// </summary>
    protected void Sound(string name, float seconds, string? language = null)
    {
        var dir = language == null ? Path.Combine(Content, "Sounds") : Path.Combine(Content, "Sounds", "MultiLanguage", language);
        Directory.CreateDirectory(dir);
        WriteWav(Path.Combine(dir, name + ".wav"), seconds);
    }

    internal static void WriteWav(string path, float seconds, int rate = 8000)
    {
        // 16-bit mono takes two bytes per frame: 0.5 s at 8000 Hz gives 4000 frames, a data size
        // of 8000 and a RIFF size of 8036.
        int frames = (int)MathF.Round(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.3) * 6000));
    }

    public virtual void Dispose()
    {
        Logs.Dispose();
        TestEngine.Stop();
        Time.TimeScale = 1;
        Application.IsDebugBuild = _wasDebugBuild;
        Resources.ContentRoot = null!;
        Application.PersistentDataPath = null!;
        // A file still in use must not turn a finished test into a failure.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    protected static AudioStreamContainer Group(StreamGroup g) => AudioController.GetGroup(g);
}
