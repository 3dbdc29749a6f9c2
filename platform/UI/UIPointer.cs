namespace Floeshot.Platform;

/// <summary>What a control learns of the pointer.</summary>
public readonly record struct UIPointer(System.Numerics.Vector2 Position, System.Numerics.Vector2 PressPosition, System.Numerics.Vector2 Delta);
