using Floeshot.Platform.World;

namespace Floeshot.Game.World;

/// <summary>How the game's ice behaves in the sea: it sinks slowly, tumbles lazily once under, and is switched off out of sight.</summary>
public static class IceWater
{
    public static WaterSettings At(float level) => new(level, SinkingGravity: 0.18f, Drag: 3.5f, SwitchOffDepth: 6f);
}
