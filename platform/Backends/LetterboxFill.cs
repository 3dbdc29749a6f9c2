using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// Fills the bars around the portrait viewport of a wider (or taller) window with the frame's own
/// picture, blurred and dimmed: the frame is copied off the window once drawn, halved a few
/// times, and the smallest copy, stretched to cover the window, paints only the bars. A window
/// without bars costs nothing; where off-screen copies cannot be made the bars stay flat.
/// </summary>
internal static class LetterboxFill
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBufferBit = 0x4000;
    /// <summary>The copy is halved until it is about this wide: a soft blur once stretched.</summary>
    const int SmallestWidth = 6;
    /// <summary>How far the bars are dimmed, so the picture in the middle stays the one looked at.</summary>
    static readonly Raylib_cs.Color Dim = new(150, 160, 178, 255);

    // The binding names the blit without its arguments; this is the library's own signature.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    static readonly List<RenderTexture2D> Chain = new();
    static int _chainW, _chainH;
    static bool _failed;

    // the copies of an older window went with its GL context
    static LetterboxFill() { RaylibBackend.Opened += static () => { Chain.Clear(); _failed = false; }; }

    /// <summary>False once a copy could not be made; the backend paints flat bars then.</summary>
    public static bool Available => !_failed;

    /// <summary>Whether a window of this size has bars around its viewport.</summary>
    public static bool HasBars(int width, int height)
    {
        var v = Screen.ViewportFor(width, height);
        return v.X >= 1f || v.Y >= 1f;
    }

    /// <summary>Paints the bars from the frame drawn so far (call before the frame is shown).</summary>
    public static void Paint()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (_failed || !HasBars(w, h)) return;
        var v = Screen.ViewportFor(w, h);
        int vx = (int)MathF.Round(v.X), vy = (int)MathF.Round(v.Y), vw = (int)MathF.Round(v.W), vh = (int)MathF.Round(v.H);
        if (vw < 2 || vh < 2) return;
        if (!Ensure(vw, vh)) return;

        Rlgl.DrawRenderBatchActive();
        // the frame's middle, as drawn, into the first copy (framebuffer rows count from the bottom)
        float sx = Raylib.GetRenderWidth() / (float)w, sy = Raylib.GetRenderHeight() / (float)h;
        int rh = Raylib.GetRenderHeight();
        int x0 = (int)(vx * sx), x1 = (int)((vx + vw) * sx), y0 = (int)(rh - (vy + vh) * sy), y1 = (int)(rh - vy * sy);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, Chain[0].Id);
        BlitFramebuffer(x0, y0, x1, y1, 0, 0, vw, vh, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);

        // each copy half the one before, filtered: a box blur that costs a few small draws
        for (int i = 1; i < Chain.Count; i++)
        {
            var from = Chain[i - 1].Texture;
            var to = Chain[i];
            Raylib.BeginTextureMode(to);
            Raylib.DrawTexturePro(from, new Rectangle(0, 0, from.Width, -from.Height), new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Raylib.EndTextureMode();
        }

        // the smallest copy, mirrored at the viewport's edges, carries the picture on into the bars
        var small = Chain[^1].Texture;
        if (vx > 0)
        {
            Mirror(small, Side.Left, vx, vy, vw, vh, vx);
            Mirror(small, Side.Right, vx, vy, vw, vh, w - vx - vw);
            EdgeShade(vx, 0, vx + vw, h, horizontal: true);
        }
        else
        {
            Mirror(small, Side.Top, vx, vy, vw, vh, vy);
            Mirror(small, Side.Bottom, vx, vy, vw, vh, h - vy - vh);
            EdgeShade(0, vy, w, vy + vh, horizontal: false);
        }
    }

    enum Side { Left, Right, Top, Bottom }

    /// <summary>
    /// One bar: the strip of the copy along that edge of the viewport, turned over at the edge, so
    /// the bar goes on with the picture it touches (a bar wider than the picture stretches it).
    /// The copy is stored bottom-up, so an upright read has a negative height.
    /// </summary>
    static void Mirror(Texture2D small, Side side, int vx, int vy, int vw, int vh, int extent)
    {
        if (extent < 1) return;
        float tw = small.Width, th = small.Height;
        Rectangle source, dest;
        switch (side)
        {
            case Side.Left:
            {
                float share = MathF.Min(1f, extent / (float)vw) * tw;
                source = new Rectangle(0, 0, -share, -th);
                dest = new Rectangle(vx - extent, vy, extent, vh);
                break;
            }
            case Side.Right:
            {
                float share = MathF.Min(1f, extent / (float)vw) * tw;
                source = new Rectangle(tw - share, 0, -share, -th);
                dest = new Rectangle(vx + vw, vy, extent, vh);
                break;
            }
            case Side.Top:
            {
                float share = MathF.Min(1f, extent / (float)vh) * th;
                source = new Rectangle(0, th - share, tw, share);
                dest = new Rectangle(vx, vy - extent, vw, extent);
                break;
            }
            default:
            {
                float share = MathF.Min(1f, extent / (float)vh) * th;
                source = new Rectangle(0, 0, tw, share);
                dest = new Rectangle(vx, vy + vh, vw, extent);
                break;
            }
        }
        Raylib.DrawTexturePro(small, source, dest, Vector2.Zero, 0f, Dim);
    }

    /// <summary>A soft shade on the bars along the viewport's edges, so the picture stands on them.</summary>
    static void EdgeShade(int x0, int y0, int x1, int y1, bool horizontal)
    {
        const int Width = 28;
        var dark = new Raylib_cs.Color(5, 20, 40, 110);
        var clear = new Raylib_cs.Color(5, 20, 40, 0);
        if (horizontal)
        {
            Raylib.DrawRectangleGradientH(x0 - Width, y0, Width, y1 - y0, clear, dark);
            Raylib.DrawRectangleGradientH(x1, y0, Width, y1 - y0, dark, clear);
        }
        else
        {
            Raylib.DrawRectangleGradientV(x0, y0 - Width, x1 - x0, Width, clear, dark);
            Raylib.DrawRectangleGradientV(x0, y1, x1 - x0, Width, dark, clear);
        }
    }

    /// <summary>The chain of copies for a viewport of this size, made again after a resize or a new window.</summary>
    static bool Ensure(int vw, int vh)
    {
        if (vw == _chainW && vh == _chainH && Chain.Count > 0) return true;
        foreach (var rt in Chain) Raylib.UnloadRenderTexture(rt);
        Chain.Clear();
        _chainW = vw; _chainH = vh;
        int cw = vw, ch = vh;
        while (true)
        {
            var rt = Raylib.LoadRenderTexture(cw, ch);
            if (!Raylib.IsRenderTextureValid(rt))
            {
                Log.Warning($"LetterboxFill: no {cw}x{ch} off-screen copy; the bars stay flat.");
                foreach (var made in Chain) Raylib.UnloadRenderTexture(made);
                Chain.Clear();
                _failed = true;
                return false;
            }
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Chain.Add(rt);
            if (cw <= SmallestWidth || ch <= 2) break;
            cw = Math.Max(1, cw / 2); ch = Math.Max(1, ch / 2);
        }
        return true;
    }
}
