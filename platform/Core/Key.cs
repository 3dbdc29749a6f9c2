using System.Numerics;

namespace Floeshot.Platform;

/// <summary>Keys the game listens to on the desktop.</summary>
public enum Key { None, Space, Escape, Enter, F11, F12, Backspace, Left, Right, Up, Down, Tab, A, D, S, W, P, LeftShift, RightShift }
