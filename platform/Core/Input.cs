using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// The primary pointer (the left mouse button, or touch) and a few keys. Positions are in the
/// logical canvas space (540 × 960, y down). A simulated pointer (the bot, tests) overrides
/// the device while it is set.
/// </summary>
public static class Input
{
    static bool _held, _prevHeld;
    static readonly HashSet<Key> Prev = new(), Now = new();
    internal static readonly RawInput Raw = new();
    static bool? _simDown;
    static Vector2 _simPos;

    public static bool PointerBegan { get; private set; }
    public static bool PointerHeld => _held;
    public static bool PointerEnded { get; private set; }
    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerWindow => Raw.PointerWindow;
    public static float WheelDelta { get; private set; }
    public static IReadOnlyList<char> TypedChars => Raw.TypedChars;
    /// <summary>A full-screen overlay (the video panel) owns the pointer: screen controls and the finger ignore it.</summary>
    public static bool BlockedByOverlay { get; set; }
    /// <summary>Whether a screen control took the pointer this frame (set by the screen layer).</summary>
    public static bool PointerOverControl { get; set; }

    /// <summary>Holds (true), releases (false) or stops simulating (null) the pointer.</summary>
    public static void Simulate(bool? down, Vector2 logicalPosition) { _simDown = down; _simPos = logicalPosition; }
    public static bool IsSimulating => _simDown.HasValue;

    public static bool GetKey(Key k) => Now.Contains(k);
    public static bool GetKeyDown(Key k) => Now.Contains(k) && !Prev.Contains(k);
    public static bool GetKeyUp(Key k) => !Now.Contains(k) && Prev.Contains(k);

    /// <summary>Keys that also act as the finger.</summary>
    public static Key FingerKey { get; set; } = Key.Space;
    /// <summary>
    /// The current press (began, held or just ended) comes from the finger key alone: the game's
    /// finger, not a click, so screen controls under the resting mouse pointer leave it alone.
    /// </summary>
    public static bool PointerFromKey { get; private set; }

    internal static void Reset()
    {
        _held = _prevHeld = false; PointerBegan = PointerEnded = false;
        Prev.Clear(); Now.Clear(); Raw.KeysDown.Clear(); Raw.ClearTransient(); Raw.PointerDown = false;
        _simDown = null; PointerPosition = default; WheelDelta = 0; PointerOverControl = false; BlockedByOverlay = false;
        PointerFromKey = false;
    }

    internal static void EndPoll()
    {
        Prev.Clear();
        foreach (var k in Now) Prev.Add(k);
        Now.Clear();
        foreach (var k in Raw.KeysDown) Now.Add(k);

        _prevHeld = _held;
        if (_simDown.HasValue)
        {
            _held = _simDown.Value;
            PointerPosition = _simPos;
        }
        else
        {
            _held = Raw.PointerDown || (FingerKey != Key.None && Now.Contains(FingerKey));
            PointerPosition = Screen.WindowToLogical(Raw.PointerWindow);
        }
        PointerBegan = _held && !_prevHeld;
        PointerEnded = !_held && _prevHeld;
        if (PointerBegan) PointerFromKey = !_simDown.HasValue && !Raw.PointerDown;
        else if (!_held && !PointerEnded) PointerFromKey = false;
        WheelDelta = Raw.WheelDelta;
    }

    /// <summary>Called by the backend before it fills a new frame.</summary>
    internal static void BeginPoll() => Raw.ClearTransient();
}
