using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// The primary pointer (the left mouse button, or touch), a few keys and the gamepad. Positions
/// are in the logical canvas space (540 × 960, y down). The finger is held by the pointer, the
/// finger key, or the pad's A button or right trigger. A simulated pointer (the bot, tests)
/// overrides the devices while it is set.
/// </summary>
public static class Input
{
    static bool _held, _prevHeld;
    static readonly HashSet<Key> Prev = new(), Now = new();
    internal static readonly RawInput Raw = new();
    static bool? _simDown;
    static Vector2 _simPos;
    static PadState _pad, _prevPad;
    static readonly HashSet<Key> SimKeys = new();
    static PadState? _simPad;
    static bool _padAClaimed, _padFinger;
    static double _padLostAt = -1;

    /// <summary>How far the right trigger must go in to hold the finger.</summary>
    public const float TriggerPress = 0.5f;
    /// <summary>
    /// A pad that vanishes while it holds the finger keeps holding it this long (real seconds), so a
    /// wireless pad that drops out for a moment does not break a stream of shots.
    /// </summary>
    public const float PadDropGraceSeconds = 0.5f;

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

    /// <summary>Holds or lets go of a key as if pressed on the keyboard (scripted runs).</summary>
    public static void SimulateKey(Key key, bool down) { if (down) SimKeys.Add(key); else SimKeys.Remove(key); }

    /// <summary>Stands in for the gamepads with this state, or gives them back (null).</summary>
    public static void SimulatePad(PadState? pad) => _simPad = pad;

    public static bool PadConnected => _pad.Connected;
    public static bool PadJustConnected => _pad.Connected && !_prevPad.Connected;
    public static bool PadJustDisconnected => !_pad.Connected && _prevPad.Connected;
    public static PadState Pad => _pad;
    public static bool GetPadButton(PadButton b) => _pad.Has(b);
    public static bool GetPadButtonDown(PadButton b) => _pad.Has(b) && !_prevPad.Has(b);
    public static bool GetPadButtonUp(PadButton b) => !_pad.Has(b) && _prevPad.Has(b);
    /// <summary>Any pad button went down this frame.</summary>
    public static bool AnyPadButtonDown => (_pad.Buttons & ~_prevPad.Buttons) != 0;

    /// <summary>
    /// Set by the focus ring while it is shown: a press of A then presses the ring's button and,
    /// until A is let go, is not the finger.
    /// </summary>
    public static bool PadAIsSubmit { get; set; }

    public static bool GetKey(Key k) => Now.Contains(k);
    public static bool GetKeyDown(Key k) => Now.Contains(k) && !Prev.Contains(k);
    public static bool GetKeyUp(Key k) => !Now.Contains(k) && Prev.Contains(k);

    /// <summary>Keys that also act as the finger.</summary>
    public static Key FingerKey { get; set; } = Key.Space;
    /// <summary>
    /// The current press (began, held or just ended) comes from the finger key or the pad alone:
    /// the game's finger, not a click, so screen controls under the resting mouse pointer leave it alone.
    /// </summary>
    public static bool PointerFromKey { get; private set; }

    internal static void Reset()
    {
        _held = _prevHeld = false; PointerBegan = PointerEnded = false;
        Prev.Clear(); Now.Clear(); Raw.KeysDown.Clear(); Raw.ClearTransient(); Raw.PointerDown = false;
        _simDown = null; PointerPosition = default; WheelDelta = 0; PointerOverControl = false; BlockedByOverlay = false;
        PointerFromKey = false;
        _pad = _prevPad = default; _padAClaimed = _padFinger = false; _padLostAt = -1; PadAIsSubmit = false;
        SimKeys.Clear(); _simPad = null;
    }

    internal static void EndPoll()
    {
        Prev.Clear();
        foreach (var k in Now) Prev.Add(k);
        Now.Clear();
        foreach (var k in Raw.KeysDown) Now.Add(k);
        foreach (var k in SimKeys) Now.Add(k);

        PollPad();
        _prevHeld = _held;
        if (_simDown.HasValue)
        {
            _held = _simDown.Value;
            PointerPosition = _simPos;
        }
        else
        {
            _held = Raw.PointerDown || (FingerKey != Key.None && Now.Contains(FingerKey)) || _padFinger;
            PointerPosition = Screen.WindowToLogical(Raw.PointerWindow);
        }
        PointerBegan = _held && !_prevHeld;
        PointerEnded = !_held && _prevHeld;
        if (PointerBegan) PointerFromKey = !_simDown.HasValue && !Raw.PointerDown;
        else if (!_held && !PointerEnded) PointerFromKey = false;
        WheelDelta = Raw.WheelDelta;
    }

    static void PollPad()
    {
        _prevPad = _pad;
        var raw = _simPad ?? Raw.Pad;
        _pad = raw.Connected ? raw : default;
        if (!_pad.Has(PadButton.A)) _padAClaimed = false;
        else if (!_prevPad.Has(PadButton.A) && _prevPad.Connected && PadAIsSubmit) _padAClaimed = true;
        bool finger = (_pad.Has(PadButton.A) && !_padAClaimed) || _pad.RightTrigger >= TriggerPress;
        if (finger || raw.Connected) _padLostAt = -1;
        else if (_padFinger)
        {
            // The pad that held the finger is gone: hold on for a moment in case it comes back.
            if (_padLostAt < 0) _padLostAt = Time.RealTime;
            finger = Time.RealTime - _padLostAt < PadDropGraceSeconds;
            if (!finger) _padLostAt = -1;
        }
        _padFinger = finger;
    }

    /// <summary>Called by the backend before it fills a new frame.</summary>
    internal static void BeginPoll() => Raw.ClearTransient();
}
