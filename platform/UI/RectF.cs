/*
 * Keeps a corner and a size; edges, centre and new rectangles are computed from them on demand.
 */
using System.Numerics;

namespace Floeshot.Platform;

/// <summary>An axis-aligned rectangle in logical screen units (y down).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public static readonly RectF Screen = new(0, 0, Platform.Screen.LogicalWidth, Platform.Screen.LogicalHeight);
    public float Right => X + W;
    public float Bottom => Y + H;
    public Vector2 Center => new(X + W * 0.5f, Y + H * 0.5f);
    public Vector2 Size => new(W, H);
    /// <summary>
    /// All four edges count as inside, so neighbours sharing an edge both contain its points.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;

    public RectF Intersect(RectF o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Bottom, o.Bottom);
        // Without overlap the size clamps to 0: X 0 to 10 against 20 to 30 gives X 20, W 0.
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// A negative d grows the rectangle, as UIFocus does to draw its ring outside a button.
    /// </summary>
    public RectF Inset(float d) => new(X + d, Y + d, MathF.Max(0, W - 2 * d), MathF.Max(0, H - 2 * d));
}
