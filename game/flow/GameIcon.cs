using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Flow;

/// <summary>The window's icon: a small penguin on a sky disc, drawn in code.</summary>
public static class GameIcon
{
    const int Size = 64;

    public static WindowIcon Draw()
    {
        var px = new byte[Size * Size * 4];
        Disc(px, 32, 32, 31, Color.Hex("#7CC8F8"));
        Disc(px, 32, 36, 20, Color.Hex("#1F2A44"));
        Disc(px, 32, 40, 13, Color.White);
        Disc(px, 26, 28, 4, Color.White);
        Disc(px, 38, 28, 4, Color.White);
        Disc(px, 26, 28, 2, Color.Hex("#111827"));
        Disc(px, 38, 28, 2, Color.Hex("#111827"));
        Triangle(px, new Vector2(28, 33), new Vector2(32, 38), new Vector2(36, 33), Color.Hex("#FF9F1C"));
        return new WindowIcon(Size, Size, px);
    }

    static void Disc(byte[] px, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r) Put(px, x, y, c);
    }

    static void Triangle(byte[] px, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x, y);
                float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
                bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
                if (!(negative && positive)) Put(px, x, y, color);
            }
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    static void Put(byte[] px, int x, int y, Color c)
    {
        if ((uint)x >= Size || (uint)y >= Size) return;
        int i = (y * Size + x) * 4;
        px[i] = (byte)MathF.Round(c.R * 255f);
        px[i + 1] = (byte)MathF.Round(c.G * 255f);
        px[i + 2] = (byte)MathF.Round(c.B * 255f);
        px[i + 3] = (byte)MathF.Round(c.A * 255f);
    }
}
