namespace Floeshot.Platform;

/// <summary>What the engine needs of a window (or of no window).</summary>
public interface IBackend
{
    bool IsHeadless { get; }
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool CloseRequested { get; }
    void Open();
    /// <summary>Starts a frame and returns the real seconds since the previous one.</summary>
    float BeginFrame();
    void PollInput(RawInput into);
    void BeginDraw();
    void EndDraw();
    void SetTargetFrameRate(int fps);
    /// <summary>Waits out the rest of the frame for the target rate (nothing when headless).</summary>
    void Pace();
    /// <summary>Seconds of this frame that <see cref="Pace"/> would wait out (0 when it does not wait).</summary>
    double SecondsLeftInFrame => 0;
    /// <summary>Saves what the window shows now; false when there is nothing to save.</summary>
    bool TakeScreenshot(string path);
    /// <summary>Shakes the connected gamepads that can (strength 0..1); nothing where none can.</summary>
    void Rumble(float strength, float seconds) { }
    void Close();
}
