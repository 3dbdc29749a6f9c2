using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Flow;

/// <summary>
/// The game's icon, a small penguin on a sky disc, drawn in code at any size. The window shows it,
/// and the desktop packages ship it as packaging/floeshot.png, rendered from this drawing.
/// </summary>
public static class GameIcon
{
    // Shapes on a 64-unit canvas, painted in order.
    static readonly (Vector2 Centre, float Radius, Color Colour)[] Discs =
    {
        (new(32, 32), 31, Color.Hex("#7CC8F8")),
        (new(32, 36), 20, Color.Hex("#1F2A44")),
        (new(32, 40), 13, Color.Hex("#FFFFFF")),
        (new(26, 28), 4, Color.Hex("#FFFFFF")),
        (new(38, 28), 4, Color.Hex("#FFFFFF")),
        (new(26, 28), 2, Color.Hex("#111827")),
        (new(38, 28), 2, Color.Hex("#111827")),
    };
    static readonly (Vector2 A, Vector2 B, Vector2 C) Beak = (new(28, 33), new(32, 38), new(36, 33));
    static readonly Color BeakColour = Color.Hex("#FF9F1C");

    const int Samples = 4;

    /// <summary>The sizes the window is given; the desktop picks the one it shows.</summary>
    public static IReadOnlyList<WindowIcon> WindowSizes() =>
        Sizes.Select(s => new WindowIcon(s, s, Render(s))).ToArray();

    static readonly int[] Sizes = { 32, 64, 128 };

    /// <summary>The icon as straight RGBA bytes, size × size, edges smoothed by 4 × 4 samples a pixel.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        float unit = 64f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sums over the covered samples, so a half-covered edge pixel is the shape's colour at half alpha.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) * unit, (y + (sy + 0.5f) / Samples) * unit);
                        if (Top(p) is not { } c) continue;
                        r += c.R; g += c.G; b += c.B; a += 1;
                    }
                int o = (y * size + x) * 4;
                if (a == 0) continue;
                rgba[o] = ToByte(r / a); rgba[o + 1] = ToByte(g / a); rgba[o + 2] = ToByte(b / a);
                rgba[o + 3] = ToByte(a / (Samples * Samples));
            }
        return rgba;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static Color? Top(Vector2 p)
    {
        if (InTriangle(p, Beak.A, Beak.B, Beak.C)) return BeakColour;
        for (int i = Discs.Length - 1; i >= 0; i--)
            if (Vector2.DistanceSquared(p, Discs[i].Centre) <= Discs[i].Radius * Discs[i].Radius) return Discs[i].Colour;
        return null;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
