using System.Numerics;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>A native window through Raylib: portrait, resizable, letterboxed, 60 fps by default.</summary>
public sealed class RaylibBackend : IBackend
{
    static readonly (KeyboardKey Rl, Key Our)[] KeyMap =
    {
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W),
        (KeyboardKey.P, Key.P), (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.KpEnter, Key.Enter),
    };

    static readonly (GamepadButton Rl, PadButton Our)[] PadMap =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
    };
    const int MaxPads = 4;

    readonly int _startWidth, _startHeight;
    readonly string _title;
    string? _pendingShot;
    bool _open;

    readonly IReadOnlyList<WindowIcon>? _icons;

    /// <param name="icons">The window's icon in one or more sizes (the game draws it); none leaves the system's.</param>
    public RaylibBackend(int width = Screen.LogicalWidth, int height = Screen.LogicalHeight, string title = "Floeshot", IReadOnlyList<WindowIcon>? icons = null)
    {
        _startWidth = width; _startHeight = height; _title = title; _icons = icons;
    }

    public bool IsHeadless => false;
    public int Width => _open ? Raylib.GetScreenWidth() : _startWidth;
    public int Height => _open ? Raylib.GetScreenHeight() : _startHeight;
    public bool IsFocused => !_open || Raylib.IsWindowFocused();
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    /// <summary>Colour of the bars around the portrait viewport.</summary>
    public Color LetterboxColor { get; set; } = Color.Hex("#081E34");
    public Color ClearColor { get; set; } = Color.Hex("#7CC8F8");
    /// <summary>Raised right after the window exists (GPU resources may be created from then on).</summary>
    public static event Action? Opened;
    /// <summary>Counts the windows opened in this process; GPU objects made under an older one are gone.</summary>
    public static int Generation { get; private set; }

    public void Open()
    {
        // The window library goes on after a display it could not open and then crashes the
        // process, so the display is tried first, the way the library would open it.
        if (OperatingSystem.IsLinux() && DisplayProbe.Problem() is { } problem)
            throw new DisplayUnavailableException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var memory = Remembered();
        // Multisampling only where the last window found a hardware driver: under a software GL it
        // more than doubles the cost of drawing the world, and the driver is known only once a
        // window exists. A first run (or a software GL) smooths edges with the FXAA pass instead.
        bool multisample = memory.Gl == HardwareGl;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        var remembered = UseRememberedSize ? memory.Size : null;
        var size = remembered ?? new Size(_startWidth, _startHeight);
        Raylib.InitWindow(size.W, size.H, _title);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be created");
        // the monitor is known only once a window exists; a size asked for is taken as it is
        if (FitsMonitor) FitToMonitor(remembered is { } r ? (r.W, r.H) : null, size.W, size.H);
        ChooseEdgeSmoothing(multisample, memory);
        if (_icons is { Count: > 0 }) SetIcons(_icons);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        // We pace frames ourselves so the draw time we measure excludes the wait.
        Raylib.SetTargetFPS(0);
        _open = true;
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // Open the sound device with the window, so the first sound never waits for it.
        AudioDevice.Ensure();
        Generation++;
        Opened?.Invoke();
    }

    const string HardwareGl = "hardware", SoftwareGl = "software";
    string? _gl;

    /// <summary>Reads the driver and picks how edges are smoothed; a changed driver is remembered for the next window.</summary>
    void ChooseEdgeSmoothing(bool multisample, (Size? Size, string? Gl) memory)
    {
        GlDriver.Read();
        World.EdgeSmoothing.AdaptsToFrameTime = FixedFrameSeconds == null;
        int samples = multisample ? GlDriver.Samples() : 0;
        // a window made with samples on a driver that turned out to be a software one draws without them
        if (samples > 1 && GlDriver.IsSoftware) GlDriver.SetMultisample(false);
        World.EdgeSmoothing.Available = !GlDriver.IsSoftware && samples > 1
            ? World.EdgeSmoothingMethod.Multisample
            : World.EdgeSmoothingMethod.PostPass;
        string renderer = GlDriver.Renderer.Length > 0 ? GlDriver.Renderer : "unknown";
        Log.Info($"RaylibBackend: GL renderer {renderer} ({(GlDriver.IsSoftware ? SoftwareGl : HardwareGl)}); edges smoothed by " +
                 (World.EdgeSmoothing.Available == World.EdgeSmoothingMethod.Multisample ? "4x multisampling" : "the FXAA pass"));
        _gl = GlDriver.IsSoftware ? SoftwareGl : HardwareGl;
        if (_gl != memory.Gl) Remember(memory.Size ?? new Size(_startWidth, _startHeight), _gl);
    }

    static void FitToMonitor((int W, int H)? remembered, int w, int h)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var size = WindowSizing.Opening(remembered, mw, mh);
        if (size != (w, h)) Raylib.SetWindowSize(size.W, size.H);
        if (mw <= 0 || mh <= 0) return;
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (mw - size.W) / 2, (int)at.Y + (mh - size.H) / 2);
    }

    /// <summary>A fixed game step a frame instead of the measured frame time (repeatable window runs).</summary>
    public float? FixedFrameSeconds { get; init; }

    /// <summary>
    /// Open at the size <see cref="WindowSizing"/> chooses for the monitor (the last size first),
    /// centred on it; off for a window of a size asked for.
    /// </summary>
    public bool FitsMonitor { get; init; }

    /// <summary>Open at the size the window had when last closed; off when a size is asked for.</summary>
    public bool UseRememberedSize { get; init; } = true;

    public float BeginFrame() => FixedFrameSeconds ?? MathF.Min(Raylib.GetFrameTime(), 0.25f);

    public void PollInput(RawInput into)
    {
        Input.BeginPoll();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        into.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        into.PointerWindow = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        into.WheelDelta = Raylib.GetMouseWheelMove();
        into.KeysDown.Clear();
        foreach (var (rl, our) in KeyMap) if (Raylib.IsKeyDown(rl)) into.KeysDown.Add(our);
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch < 0x10000) into.TypedChars.Add((char)ch);
        into.Pad = PollPads();
    }

    /// <summary>All connected pads as one: a second pad, or a pad that comes back on another slot, just works.</summary>
    static PadState PollPads()
    {
        var pad = new PadState();
        for (int i = 0; i < MaxPads; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            pad.Connected = true;
            foreach (var (rl, our) in PadMap) if (Raylib.IsGamepadButtonDown(i, rl)) pad.Buttons |= our;
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
            if (stick.LengthSquared() > pad.LeftStick.LengthSquared()) pad.LeftStick = stick;
            // The trigger axis runs from −1 (out) to 1 (in); a pad without one reports it as a button only.
            float trigger = Raylib.GetGamepadAxisCount(i) > (int)GamepadAxis.RightTrigger
                ? (Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) + 1f) * 0.5f : 0f;
            if (Raylib.IsGamepadButtonDown(i, GamepadButton.RightTrigger2)) trigger = MathF.Max(trigger, 1f);
            pad.RightTrigger = MathF.Max(pad.RightTrigger, Math.Clamp(trigger, 0f, 1f));
        }
        return pad;
    }

    /// <summary>
    /// Rumbles every connected pad. The window library answers a pad it cannot rumble with a
    /// warning line per call, so its log is hushed around the call.
    /// </summary>
    public void Rumble(float strength, float seconds)
    {
        if (!_open) return;
        strength = Math.Clamp(strength, 0f, 1f);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        for (int i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) Raylib.SetGamepadVibration(i, strength, strength, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    public void BeginDraw()
    {
        Raylib.BeginDrawing();
        // held back only where the viewport is the whole window: with bars around it, the clear stays
        _clearPending = ClearLater && ViewportIsWindow();
        if (!_clearPending) ClearFrame();
    }

    /// <summary>Set by the engine for a frame whose first pass may cover the whole window (<see cref="Covered"/>).</summary>
    internal bool ClearLater;
    bool _clearPending;

    static bool ViewportIsWindow()
    {
        var v = Screen.Viewport;
        return v.X == 0f && v.Y == 0f && v.W == Raylib.GetScreenWidth() && v.H == Raylib.GetScreenHeight();
    }

    /// <summary>The frame's clear, held back by <see cref="ClearLater"/>, before anything is drawn into the window.</summary>
    internal void ClearIfPending()
    {
        if (!_clearPending) return;
        _clearPending = false;
        ClearFrame();
    }

    /// <summary>Every pixel of the window was drawn opaque (the world's copy): the held-back clear is not needed.</summary>
    internal void Covered() => _clearPending = false;

    /// <summary>What the frame starts from, in the window or in a target drawn as the window (a backdrop's kept picture).</summary>
    internal void ClearFrame()
    {
        // Clear to the viewport's colour and paint only the bars around it: a software renderer pays for
        // every pixel filled, and a full-viewport rectangle over the clear is one screen's worth extra.
        Raylib.ClearBackground(ClearColor.ToRaylib());
        var v = Screen.Viewport;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // the bars are painted from the frame itself once it is drawn (EndDraw)
        if (LetterboxFill.Available) return;
        int x0 = (int)v.X, y0 = (int)v.Y, x1 = x0 + (int)MathF.Ceiling(v.W), y1 = y0 + (int)MathF.Ceiling(v.H);
        var bars = LetterboxColor.ToRaylib();
        if (x0 > 0) Raylib.DrawRectangle(0, 0, x0, h, bars);
        if (x1 < w) Raylib.DrawRectangle(x1, 0, w - x1, h, bars);
        if (y0 > 0) Raylib.DrawRectangle(x0, 0, x1 - x0, y0, bars);
        if (y1 < h) Raylib.DrawRectangle(x0, y1, x1 - x0, h - y1, bars);
    }

    public void EndDraw()
    {
        ClearIfPending();
        LetterboxFill.Paint();
        if (_pendingShot != null)
        {
            var path = _pendingShot;
            _pendingShot = null;
            // Draw what is still batched, or the shot misses everything since the last flush.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool written;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                written = Raylib.ExportImage(img, path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { written = false; }
            if (!written) Log.Error("RaylibBackend: screenshot could not be written to " + path);
            else Log.Info("RaylibBackend: screenshot written to " + path);
            Raylib.UnloadImage(img);
        }
        Raylib.EndDrawing();
    }

    int _targetFps = 60;
    long _frameStart;

    public void SetTargetFrameRate(int fps) => _targetFps = fps <= 0 ? 60 : fps;

    /// <summary>What is left of the frame's time before <see cref="Pace"/> would return.</summary>
    public double SecondsLeftInFrame => 1.0 / _targetFps - (System.Diagnostics.Stopwatch.GetTimestamp() - _frameStart) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Sleeps out the rest of the frame (the last millisecond is spun for accuracy).</summary>
    public void Pace()
    {
        double budget = 1.0 / _targetFps;
        double freq = System.Diagnostics.Stopwatch.Frequency;
        while (true)
        {
            double left = budget - (System.Diagnostics.Stopwatch.GetTimestamp() - _frameStart) / freq;
            if (left <= 0) break;
            if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
            else Thread.SpinWait(200);
        }
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public bool TakeScreenshot(string path) { _pendingShot = path; return true; }

    public void ToggleFullscreen() { if (_open) { Raylib.ToggleBorderlessWindowed(); _fullscreen = !_fullscreen; } }
    bool _fullscreen;

    public void Close()
    {
        if (!_open) return;
        _open = false;
        if (!_fullscreen && UseRememberedSize) Remember(new Size(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), _gl);
        // The font sizes die with this window's context; a later window rasterises its own.
        Draw2D.UnloadFonts();
        Raylib.CloseWindow();
    }

    public static Vector2 MousePosition => Raylib.GetMousePosition();

    static string WindowFile => Path.Combine(Application.PersistentDataPath, "window.json");

    readonly record struct Size(int W, int H);

    /// <summary>The size the window had when it was last closed, if it is sane, and the kind of GL driver it found.</summary>
    static (Size? Size, string? Gl) Remembered()
    {
        try
        {
            if (!File.Exists(WindowFile)) return (null, null);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(WindowFile));
            var root = doc.RootElement;
            string? gl = root.TryGetProperty("gl", out var g) && g.ValueKind == System.Text.Json.JsonValueKind.String ? g.GetString() : null;
            if (gl != HardwareGl && gl != SoftwareGl) gl = null;
            int w = root.GetProperty("width").GetInt32(), h = root.GetProperty("height").GetInt32();
            if (w < 270 || h < 480 || w > 8192 || h > 8192) return (null, gl);
            return (new Size(w, h), gl);
        }
        catch (Exception ex) { Log.Warning("RaylibBackend: window size not restored: " + ex.Message); return (null, null); }
    }

    static void Remember(Size size, string? gl)
    {
        try
        {
            string kind = gl != null ? $", \"gl\": \"{gl}\"" : "";
            File.WriteAllText(WindowFile, $"{{\"width\": {size.W}, \"height\": {size.H}{kind}}}");
        }
        catch (Exception ex) { Log.Warning("RaylibBackend: window size not saved: " + ex.Message); }
    }

    static unsafe void SetIcons(IReadOnlyList<WindowIcon> icons)
    {
        var images = stackalloc Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        try
        {
            for (int i = 0; i < icons.Count; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = icons[i].Width, Height = icons[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels; the images only lend them for the call.
            Raylib.SetWindowIcons(images, icons.Count);
        }
        finally { foreach (var h in pins) if (h.IsAllocated) h.Free(); }
    }
}
