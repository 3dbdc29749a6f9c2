using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Filled shapes the plain drawing layer lacks, made of triangles.</summary>
public static class Shapes
{
    const int Segments = 28, FewestSegments = 8;
    // How far (pixels) a side of the polygon may fall inside the true curve.
    const float Tolerance = 0.25f;
    // Unit circles of every even segment count in use, by count.
    static readonly Vector2[]?[] Units = new Vector2[Segments + 1][];

    /// <summary>
    /// As many sides as keep the polygon within a quarter pixel of the curve, at most 28: a rock
    /// a few pixels across looks the same with ten, and every triangle costs a software renderer
    /// its set-up on the drawing thread. Even, so that a dome is half of the same circle.
    /// </summary>
    static Vector2[] UnitFor(float rx, float ry)
    {
        float px = MathF.Max(rx, ry) * Screen.Scale;
        int n = Segments;
        if (px > Tolerance && px < 400f)
        {
            float step = MathF.Acos(1f - Tolerance / px);
            n = Math.Clamp((int)MathF.Ceiling(MathF.PI / step), FewestSegments, Segments);
            n += n & 1;
        }
        return Units[n] ??= MakeUnit(n);
    }

    static Vector2[] MakeUnit(int segments)
    {
        var u = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            u[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return u;
    }

    /// <summary>A filled ellipse, optionally turned by degrees (clockwise on screen).</summary>
    public static void Ellipse(Vector2 c, float rx, float ry, Color col, float degrees = 0f)
    {
        if (col.A <= 0.002f || rx <= 0 || ry <= 0) return;
        float rad = degrees * MathF.PI / 180f;
        float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
        var unit = UnitFor(rx, ry);
        var prev = c + Turn(unit[0], rx, ry, cs, sn);
        for (int i = 1; i < unit.Length; i++)
        {
            var next = c + Turn(unit[i], rx, ry, cs, sn);
            Draw2D.Triangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>The upper half of an ellipse (a dome) standing on its centre line.</summary>
    public static void Dome(Vector2 c, float rx, float ry, Color col)
    {
        if (col.A <= 0.002f || rx <= 0 || ry <= 0) return;
        var unit = UnitFor(rx, ry);
        int half = (unit.Length - 1) / 2;
        var prev = c + new Vector2(rx, 0);
        for (int i = 1; i <= half; i++)
        {
            var u = unit[i];
            var next = c + new Vector2(u.X * rx, -u.Y * ry);
            Draw2D.Triangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>An ellipse outline of the given thickness.</summary>
    public static void EllipseOutline(Vector2 c, float rx, float ry, float thick, Color col)
    {
        if (col.A <= 0.002f) return;
        // a thick outline shows its corners sooner than a filled shape: always the full count
        var unit = Units[Segments] ??= MakeUnit(Segments);
        var prev = c + new Vector2(rx, 0);
        for (int i = 1; i < unit.Length; i++)
        {
            var u = unit[i];
            var next = c + new Vector2(u.X * rx, u.Y * ry);
            Draw2D.Line(prev, next, thick, col);
            prev = next;
        }
    }

    static Vector2 Turn(Vector2 u, float rx, float ry, float cs, float sn)
    {
        float x = u.X * rx, y = u.Y * ry;
        return new Vector2(x * cs - y * sn, x * sn + y * cs);
    }
}
