namespace Floeshot.Platform;

/// <summary>
/// A headless engine for tests and tools: a fresh run with one empty active scene, stepped by hand.
/// </summary>
public static class TestEngine
{
    public static HeadlessBackend Backend { get; private set; } = new();

    /// <summary>Starts a fresh headless run (fixed 1/60 s frames) with an empty active scene.</summary>
    public static HeadlessBackend Start(float frameSeconds = 1f / 60f, int? seed = 12345)
    {
        Backend = new HeadlessBackend(frameSeconds);
        Engine.Initialize(Backend);
        Engine.Scenes.Register("Test", static _ => { });
        Engine.Scenes.LoadSceneImmediate("Test");
        if (seed.HasValue) Rand.InitState(seed.Value);
        return Backend;
    }

    public static void Frames(int count) { for (int i = 0; i < count; i++) Engine.Step(); }

    /// <summary>Steps frames until at least this many game seconds have passed (real time when the scale is 0).</summary>
    public static void Seconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Backend.FrameSeconds - 1e-4f);
        Frames(Math.Max(frames, 1));
    }

    public static void Stop() => Engine.Shutdown();
}
