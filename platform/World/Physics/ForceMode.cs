/*
 * Declares four force modes, with Force as the default value.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }
