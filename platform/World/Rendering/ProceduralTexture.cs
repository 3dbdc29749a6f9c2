/*
 * Bakes a picture on the CPU by calling a function once per pixel, row by row, and keeps the
 * renderer's uploaded copy beside the pixels.
 */
using System.Numerics;

namespace Floeshot.Platform.World;

/// <summary>A small procedural texture (RGBA pixels); uploaded on first draw.</summary>
public sealed class ProceduralTexture
{
    public ProceduralTexture(int width, int height, Func<int, int, Color> pixel)
    {
        // Sizes below 1 become 1, so the array holds at least one pixel.
        Width = Math.Max(1, width); Height = Math.Max(1, height);
        Pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) Pixels[y * Width + x] = pixel(x, y);
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    internal object? Gpu;
}
