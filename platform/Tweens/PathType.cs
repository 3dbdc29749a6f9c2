using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// How a path turns its points into a curve.
/// <see cref="CatmullRom"/>: a smooth curve through every point.
/// <see cref="CubicBezier"/>: the points are anchor, control, control, anchor, control, control,
/// anchor, …; the curve passes through the anchors (indices 0, 3, 6, …, always including the first
/// and the last point) and is only pulled towards the control points. A list whose length is not
/// 3k + 1 ends with a shorter piece: with one point left over it runs straight to the last point,
/// with two the middle one is a single control point.
/// </summary>
public enum PathType { CatmullRom, CubicBezier }
