using System.Numerics;

namespace Floeshot.Platform;

/// <summary>Clips the drawing and the pointer hits of everything below its object to its rect.</summary>
public sealed class UIMask : Component { }
