namespace Floeshot.Platform;

/// <summary>
/// Game time (scaled; a scale of 0 or the pause flag stops it) and real time, advanced once per frame by the engine.
/// </summary>
public static class Time
{
    static float _timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame (0 while TimeScale is 0).</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game seconds since start.</summary>
    public static double GameTime { get; internal set; }
    /// <summary>Real seconds since start (frame-stepped: stays constant within a frame).</summary>
    public static double RealTime { get; internal set; }
    public static long FrameCount { get; internal set; }
    /// <summary>Length of one physics step in game seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>The largest game step one frame may take, so a hitch never explodes physics.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Stops game time without touching <see cref="TimeScale"/> (which others save and restore);
    /// real time runs on. The engine holds it while the window has lost the focus.
    /// </summary>
    public static bool Paused { get; set; }

    /// <summary>
    /// The game's own pause (its pause screen): game time stands still until the game lets go,
    /// whatever the window's focus does meanwhile.
    /// </summary>
    public static bool GamePaused { get; set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Game time as a float, for tween and routine arithmetic.</summary>
    public static float Now => (float)GameTime;

    internal static void Reset()
    {
        _timeScale = 1f; Paused = false; GamePaused = false; DeltaTime = 0; UnscaledDeltaTime = 0; GameTime = 0; RealTime = 0; FrameCount = 0;
        FixedDeltaTime = 0.02f;
    }

    internal static void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        float scaled = Paused || GamePaused ? 0f : MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        DeltaTime = scaled;
        GameTime += scaled;
        FrameCount++;
    }
}
