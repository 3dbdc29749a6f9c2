namespace Floeshot.Platform.World;

/// <summary>
/// The sea the physics knows: its surface height, the share of gravity a body under it still
/// falls with, the drag that slows its motion and turning there, and how deep a body sinks
/// before it is switched off, out of sight. The game sets it with its world; none by default.
/// </summary>
public readonly record struct WaterSettings(float Level, float SinkingGravity, float Drag, float SwitchOffDepth)
{
    /// <summary>No sea: nothing is ever under water.</summary>
    public static readonly WaterSettings None = new(float.NaN, 0f, 0f, 0f);

    public bool HasWater => !float.IsNaN(Level);
}
