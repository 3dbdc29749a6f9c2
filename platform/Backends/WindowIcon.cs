using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// A picture for the window's icon, as the game draws it: straight (not premultiplied) RGBA
/// pixels, rows top first. The window takes one or more sizes and the desktop picks one; the
/// same pixels can be written as a PNG for the desktop packages.
/// </summary>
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

    /// <summary>Gives the open window the icons; the window system copies the pixels.</summary>
    internal static unsafe void Apply(IReadOnlyList<WindowIcon> icons)
    {
        if (icons.Count == 0) return;
        var images = stackalloc Image[icons.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[icons.Count];
        for (int i = 0; i < icons.Count; i++) pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            for (int i = 0; i < icons.Count; i++)
                images[i] = AsImage(pins[i].AddrOfPinnedObject(), icons[i].Width, icons[i].Height);
            Raylib.SetWindowIcons(images, icons.Count);
        }
        finally { foreach (var h in pins) h.Free(); }
    }

    /// <summary>Writes the icon as a PNG file; false (and a logged error) when it cannot be written.</summary>
    public unsafe bool WritePng(string path)
    {
        fixed (byte* p = Rgba)
        {
            if (Raylib.ExportImage(AsImage((nint)p, Width, Height), path)) return true;
        }
        Log.Error("WindowIcon: the icon could not be written to " + path);
        return false;
    }

    static unsafe Image AsImage(nint data, int width, int height) => new()
    {
        Data = (void*)data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
