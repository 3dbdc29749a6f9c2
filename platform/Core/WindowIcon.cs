namespace Floeshot.Platform;

/// <summary>The picture a window shows as its icon: straight (not premultiplied) RGBA pixels, rows top first.</summary>
public sealed class WindowIcon
{
    public WindowIcon(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException("an icon needs width × height × 4 bytes of RGBA");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
}
