/*
 * Names the fill modes; None is zero, so unset fields hold it.
 */
using System.Numerics;

namespace Floeshot.Platform;

public enum UIFill { None, Horizontal, Vertical, Radial }
