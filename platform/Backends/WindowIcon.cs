using System.Numerics;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// The game's icon, a small penguin on a sky disc, drawn in code at any size. The window uses it,
/// and the desktop packages ship it as the PNG packaging/floeshot.png rendered from it.
/// </summary>
public static class WindowIcon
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

    /// <summary>The icon as RGBA bytes, size × size, edges smoothed by 4 × 4 samples a pixel.</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var rgba = new byte[size * size * 4];
        float unit = 64f / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Premultiplied sums, so a half-covered edge pixel is the shape's colour at half alpha.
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

    /// <summary>Gives the open window the icon in a few sizes; the desktop picks the one it shows.</summary>
    internal static unsafe void Apply()
    {
        int[] sizes = { 32, 64, 128 };
        var pixels = sizes.Select(Render).ToArray();
        var images = stackalloc Image[sizes.Length];
        var pins = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            for (int i = 0; i < sizes.Length; i++)
                images[i] = AsImage(pins[i].AddrOfPinnedObject(), sizes[i]);
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally { foreach (var h in pins) h.Free(); }
    }

    /// <summary>Writes the icon as a PNG file; false (and a logged error) when it cannot be written.</summary>
    public static unsafe bool WritePng(string path, int size)
    {
        var pixels = Render(size);
        fixed (byte* p = pixels)
        {
            if (Raylib.ExportImage(AsImage((nint)p, size), path)) return true;
        }
        Log.Error("WindowIcon: the icon could not be written to " + path);
        return false;
    }

    static unsafe Image AsImage(nint data, int size) => new()
    {
        Data = (void*)data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
