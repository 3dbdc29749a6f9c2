/*
 * Decides whether dragged or coasting content may leave its range, springs back, or stops.
 */
using System.Numerics;

namespace Floeshot.Platform;

public enum UIScrollMovement { Unrestricted, Elastic, Clamped }
