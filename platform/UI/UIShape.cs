/*
 * Selects what UIPicture draws when no image does; Circle and Ring then take hits elliptically.
 */
using System.Numerics;

namespace Floeshot.Platform;

public enum UIShape { Rect, Rounded, Circle, Ring, Star, Triangle }
