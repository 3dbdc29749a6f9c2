using System.Runtime.InteropServices;

namespace Floeshot.Platform;

/// <summary>
/// Whether an X display can really be opened, with OpenGL on it, before the window library tries:
/// it does not stop at a display it could not open and the process then dies in its GL set-up.
/// </summary>
static class DisplayProbe
{
    static readonly List<IntPtr> Probed = new();

    /// <summary>None when a window can be opened; else what stands in the way, for one line.</summary>
    public static unsafe string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY is not set)"
                : "no X display found (DISPLAY is not set; the window needs X or XWayland)";
        if (!TryLoad(out var x11, "libX11.so.6", "libX11.so")
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openExport)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeExport))
            return "the X11 library (libX11) is not installed";
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)openExport;
        var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)closeExport;
        var display = open(IntPtr.Zero);
        if (display == IntPtr.Zero) return "cannot open the display '" + name + "'";
        // The same libraries the window library looks for, in its order.
        string? problem = null;
        if (!TryLoad(out var gl, "libGLX.so.0", "libGL.so.1", "libGL.so")) problem = "no OpenGL library (libGL) is installed";
        else if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExport)) problem = "the OpenGL library has no GLX";
        else
        {
            var query = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExport;
            int errorBase, eventBase;
            if (query(display, &errorBase, &eventBase) == 0) problem = "the display '" + name + "' offers no OpenGL (GLX)";
        }
        // A connection GLX has seen stays open: closed, its address may come back for the window's
        // own connection while the GL library still keeps its notes on the old one, and the window
        // then fails to come up now and then. One small connection a window is the price.
        if (problem != null) close(display);
        else Probed.Add(display);
        return problem;
    }

    static bool TryLoad(out IntPtr handle, params string[] names)
    {
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
