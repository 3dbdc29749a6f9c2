/*
 * Names three placements; Start is zero, so unset fields hold it.
 */
using System.Numerics;

namespace Floeshot.Platform;

public enum UIAlign { Start, Center, End }
