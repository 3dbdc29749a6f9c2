using System.Runtime.InteropServices;

namespace Floeshot.Platform;

/// <summary>
/// What the window's GL driver is, read from its renderer string once the context exists. The
/// drawing library does not pass that string on, so it comes from the system's GL library, whose
/// GL 1.1 entry points (glGetString, glEnable, glDisable) every platform exports directly.
/// </summary>
public static unsafe class GlDriver
{
    const uint GlRenderer = 0x1F01, GlMultisample = 0x809D, GlSamples = 0x80A9;

    static readonly string[] SoftwareNames =
    {
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "basic render driver", "apple software renderer", "gdi generic",
    };

    static delegate* unmanaged<uint, byte*> _getString;
    static delegate* unmanaged<uint, void> _enable, _disable;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;
    static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> _copyTexSubImage2D;
    static bool _loaded;

    /// <summary>The renderer string of the open window's context ("" before a window or when it cannot be read).</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>
    /// Whether the driver draws on the CPU. True until a hardware renderer has been read: an
    /// unknown driver is treated as the slow kind, which only costs it multisampling.
    /// </summary>
    public static bool IsSoftware { get; private set; } = true;

    /// <summary>Whether a renderer string names one of the software rasterizers (Mesa's, Windows', Apple's).</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Reads the renderer of the current context (call with the window open).</summary>
    internal static void Read()
    {
        Renderer = "";
        IsSoftware = true;
        if (!Load() || _getString == null) return;
        try
        {
            var text = _getString(GlRenderer);
            Renderer = text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        catch (Exception ex)
        {
            Log.Warning("GlDriver: the renderer could not be read: " + ex.Message);
            Renderer = "";
        }
        IsSoftware = IsSoftwareRenderer(Renderer);
    }

    /// <summary>Switches multisampled drawing on or off (a window made with samples keeps them either way).</summary>
    internal static void SetMultisample(bool on)
    {
        if (!Load()) return;
        if (on && _enable != null) _enable(GlMultisample);
        else if (!on && _disable != null) _disable(GlMultisample);
    }

    /// <summary>Samples per pixel of the window's framebuffer (0 when it has none or they cannot be read).</summary>
    internal static int Samples()
    {
        if (!Load() || _getIntegerv == null) return 0;
        int n = 0;
        _getIntegerv(GlSamples, &n);
        return n;
    }

    /// <summary>
    /// Copies the lower-left w × h pixels of the bound read framebuffer into the bound 2D texture
    /// (level 0, at its origin); false when the entry point is missing.
    /// </summary>
    internal static bool CopyToBoundTexture(int w, int h)
    {
        if (!Load() || _copyTexSubImage2D == null) return false;
        _copyTexSubImage2D(0x0DE1, 0, 0, 0, 0, 0, w, h);
        return true;
    }

    static bool Load()
    {
        if (_loaded) return _getString != null;
        _loaded = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var gs)) continue;
            _getString = (delegate* unmanaged<uint, byte*>)gs;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var en)) _enable = (delegate* unmanaged<uint, void>)en;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var dis)) _disable = (delegate* unmanaged<uint, void>)dis;
            if (NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var gi)) _getIntegerv = (delegate* unmanaged<uint, int*, void>)gi;
            if (NativeLibrary.TryGetExport(lib, "glCopyTexSubImage2D", out var ct))
                _copyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)ct;
            return true;
        }
        Log.Warning("GlDriver: no system GL library found; the driver is taken for a software one.");
        return false;
    }

    static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
