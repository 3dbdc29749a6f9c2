using System.Numerics;

namespace Floeshot.Platform;

/// <summary>What the backend reports for one frame, in window pixels.</summary>
public sealed class RawInput
{
    public bool PointerDown;
    public Vector2 PointerWindow;
    public float WheelDelta;
    public readonly HashSet<Key> KeysDown = new();
    public readonly List<char> TypedChars = new();
    /// <summary>The gamepads, merged into one.</summary>
    public PadState Pad;
    internal void ClearTransient() { WheelDelta = 0; TypedChars.Clear(); }
}
