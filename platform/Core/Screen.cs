/*
 * Fits a fixed logical canvas into the window at one uniform scale and converts points between the
 * two, reading the backend's size anew on each call.
 */
using System.Numerics;

namespace Floeshot.Platform;

/// <summary>The window and the letterboxed portrait viewport inside it.</summary>
public static class Screen
{
    public const int LogicalWidth = 540;
    public const int LogicalHeight = 960;

    public static int Width => Engine.Backend.Width;
    public static int Height => Engine.Backend.Height;

    /// <summary>The largest 9:16 rectangle centred in the window, in window pixels.</summary>
    public static (float X, float Y, float W, float H) Viewport => ViewportFor(Width, Height);

    public static (float X, float Y, float W, float H) ViewportFor(int width, int height)
    {
        // A window without area gets the logical size, which keeps Scale at 1 and the divisions
        // below defined.
        if (width <= 0 || height <= 0) return (0, 0, LogicalWidth, LogicalHeight);
        // The tighter axis decides: 1080x1080 gives min(2, 1.125), so the viewport is 607.5x1080
        // at x 236.25, y 0.
        float scale = MathF.Min(width / (float)LogicalWidth, height / (float)LogicalHeight);
        float w = LogicalWidth * scale, h = LogicalHeight * scale;
        return ((width - w) * 0.5f, (height - h) * 0.5f, w, h);
    }

    /// <summary>Pixels of the window per logical unit.</summary>
    public static float Scale => Viewport.W / LogicalWidth;

    /// <summary>
    /// Points in the bars are not clamped: window x 0 in a 1080x1080 window gives -210.
    /// </summary>
    public static Vector2 WindowToLogical(Vector2 p)
    {
        var v = Viewport;
        return new Vector2((p.X - v.X) * LogicalWidth / v.W, (p.Y - v.Y) * LogicalHeight / v.H);
    }

    public static Vector2 LogicalToWindow(Vector2 p)
    {
        var v = Viewport;
        return new Vector2(v.X + p.X * v.W / LogicalWidth, v.Y + p.Y * v.H / LogicalHeight);
    }
}
