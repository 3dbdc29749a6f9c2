namespace Floeshot.Platform;

/// <summary>No window and no GPU: a fixed frame time, the same game code. For tests, bots and CI.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float frameSeconds = 1f / 60f, int width = Screen.LogicalWidth, int height = Screen.LogicalHeight)
    {
        FrameSeconds = frameSeconds; Width = width; Height = height;
    }

    public float FrameSeconds { get; set; }
    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool CloseRequested { get; set; }
    public int TargetFrameRate { get; private set; }
    /// <summary>Raw input a test wants the next frames to see.</summary>
    public RawInput Pending { get; } = new();

    public void Open() { }
    public float BeginFrame() => FrameSeconds;
    public void PollInput(RawInput into)
    {
        Input.BeginPoll();
        into.PointerDown = Pending.PointerDown;
        into.PointerWindow = Pending.PointerWindow;
        into.WheelDelta = Pending.WheelDelta;
        Pending.WheelDelta = 0;
        into.KeysDown.Clear();
        foreach (var k in Pending.KeysDown) into.KeysDown.Add(k);
        foreach (var c in Pending.TypedChars) into.TypedChars.Add(c);
        Pending.TypedChars.Clear();
    }
    public void BeginDraw() { }
    public void EndDraw() { }
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
    public void Pace() { }
    public bool TakeScreenshot(string path) => false;
    public void Close() { }
}
