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

    public void Open() => _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
    public float BeginFrame() => FrameSeconds;
    public void PollInput(RawInput into)
    {
        Input.BeginPoll();
        into.PointerDown = Pending.PointerDown;
        into.PointerWindow = Pending.PointerWindow;
        into.WheelDelta = Pending.WheelDelta;
        into.Pad = Pending.Pad;
        Pending.WheelDelta = 0;
        into.KeysDown.Clear();
        foreach (var k in Pending.KeysDown) into.KeysDown.Add(k);
        foreach (var c in Pending.TypedChars) into.TypedChars.Add(c);
        Pending.TypedChars.Clear();
    }
    public void BeginDraw() { }
    public void EndDraw() { }
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;

    /// <summary>Real seconds per frame on a fixed schedule (0: as fast as possible), for runs that are listened to.</summary>
    public double PaceSeconds { get; set; }
    long _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();

    public void Pace()
    {
        if (PaceSeconds > 0)
        {
            long due = _frameStart + (long)(PaceSeconds * System.Diagnostics.Stopwatch.Frequency);
            while (System.Diagnostics.Stopwatch.GetTimestamp() < due)
            {
                double left = (due - System.Diagnostics.Stopwatch.GetTimestamp()) / (double)System.Diagnostics.Stopwatch.Frequency;
                if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015)); else Thread.SpinWait(200);
            }
            // frames keep to the clock: after a late one the next ones catch up, so game time stays with
            // the sound device's time
            _frameStart = due;
        }
    }
    public bool TakeScreenshot(string path) => false;
    /// <summary>Every rumble asked for, in order: strength 0..1 and seconds.</summary>
    public List<(float Strength, float Seconds)> Rumbles { get; } = new();
    public void Rumble(float strength, float seconds) { if (Pending.Pad.Connected) Rumbles.Add((strength, seconds)); }
    public void Close() { }
}
