using System.Numerics;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>Filled shapes the plain drawing layer lacks, made of triangles.</summary>
public static class Shapes
{
    const int Segments = 28;
    static readonly Vector2[] Unit = MakeUnit();

    static Vector2[] MakeUnit()
    {
        var u = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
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
        var prev = c + Turn(Unit[0], rx, ry, cs, sn);
        for (int i = 1; i <= Segments; i++)
        {
            var next = c + Turn(Unit[i], rx, ry, cs, sn);
            Draw2D.Triangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>The upper half of an ellipse (a dome) standing on its centre line.</summary>
    public static void Dome(Vector2 c, float rx, float ry, Color col)
    {
        if (col.A <= 0.002f || rx <= 0 || ry <= 0) return;
        int half = Segments / 2;
        var prev = c + new Vector2(rx, 0);
        for (int i = 1; i <= half; i++)
        {
            var u = Unit[i];
            var next = c + new Vector2(u.X * rx, -u.Y * ry);
            Draw2D.Triangle(c, prev, next, col);
            prev = next;
        }
    }

    /// <summary>An ellipse outline of the given thickness.</summary>
    public static void EllipseOutline(Vector2 c, float rx, float ry, float thick, Color col)
    {
        if (col.A <= 0.002f) return;
        var prev = c + new Vector2(rx, 0);
        for (int i = 1; i <= Segments; i++)
        {
            var u = Unit[i];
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
