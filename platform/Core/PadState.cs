using System.Numerics;

namespace Floeshot.Platform;

/// <summary>One frame of the gamepads, merged: any connected pad's buttons, the strongest stick and trigger.</summary>
public struct PadState
{
    public bool Connected;
    public PadButton Buttons;
    /// <summary>The left stick, −1..1 on each axis, y down (as screens are).</summary>
    public Vector2 LeftStick;
    /// <summary>The right trigger, 0 (released) .. 1 (fully in).</summary>
    public float RightTrigger;

    public readonly bool Has(PadButton b) => (Buttons & b) != 0;
}
