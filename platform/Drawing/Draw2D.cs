using System.Numerics;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// Immediate 2D drawing in logical canvas units (540 × 960, y down), scaled into the letterboxed
/// viewport. Only valid inside a render pass of the windowed backend.
/// </summary>
public static class Draw2D
{
    static readonly Dictionary<int, Font> Fonts = new();
    static string? _fontPath;
    static bool _fontMissingLogged;
    // Printable ASCII, and the letters the language shown needs beyond it: each size of the font
    // is rasterised with only these, so a language adds its alphabet and no more.
    static int[] _codepoints = AsciiAndThese(Array.Empty<int>());

    static int[] AsciiAndThese(IReadOnlyCollection<int> extra)
    {
        var all = new int[95 + extra.Count];
        for (int i = 0; i < 95; i++) all[i] = 32 + i;
        int n = 95;
        foreach (var c in extra) all[n++] = c;
        return all;
    }

    /// <summary>The characters beyond ASCII that text may use from now on (a new language's alphabet).</summary>
    public static void UseCharacters(IReadOnlyCollection<int> beyondAscii)
    {
        var next = AsciiAndThese(beyondAscii);
        if (next.AsSpan().SequenceEqual(_codepoints)) return;
        _codepoints = next;
        UnloadFonts();
    }

    /// <summary>The TTF used for text; defaults to the shipped display font.</summary>
    public static string FontPath
    {
        get => _fontPath ??= Resources.PathOf("Fonts/Comfortaa-Bold.ttf");
        set { _fontPath = value; UnloadFonts(); }
    }

    static (float X, float Y, float S) Map
    {
        get { var v = Screen.Viewport; return (v.X, v.Y, v.W / Screen.LogicalWidth); }
    }

    public static void Rect(float x, float y, float w, float h, Color c)
    {
        var (ox, oy, s) = Map;
        Raylib.DrawRectangleRec(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), c.ToRaylib());
    }

    public static void RoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        var (ox, oy, s) = Map;
        float shortSide = MathF.Max(1f, MathF.Min(w, h));
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), roundness, 12, c.ToRaylib());
    }

    public static void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        var (ox, oy, s) = Map;
        Raylib.DrawRectangleGradientV((int)(ox + x * s), (int)(oy + y * s), (int)MathF.Ceiling(w * s), (int)MathF.Ceiling(h * s), top.ToRaylib(), bottom.ToRaylib());
    }

    public static void Circle(float cx, float cy, float r, Color c)
    {
        var (ox, oy, s) = Map;
        Raylib.DrawCircleV(new Vector2(ox + cx * s, oy + cy * s), r * s, c.ToRaylib());
    }

    public static void Line(Vector2 a, Vector2 b, float thick, Color c)
    {
        var (ox, oy, s) = Map;
        Raylib.DrawLineEx(new Vector2(ox + a.X * s, oy + a.Y * s), new Vector2(ox + b.X * s, oy + b.Y * s), thick * s, c.ToRaylib());
    }

    static Font? FontFor(float logicalSize)
    {
        // Rasterise at the on-screen pixel size (bucketed) so text stays crisp at every scale.
        int px = Math.Clamp((int)MathF.Round(logicalSize * Map.S / 4f) * 4, 8, 256);
        if (Fonts.TryGetValue(px, out var f)) return f;
        if (!File.Exists(FontPath))
        {
            if (!_fontMissingLogged) { _fontMissingLogged = true; Log.Error("Draw2D: font file missing: " + FontPath + " (using the built-in font)"); }
            return null;
        }
        f = Raylib.LoadFontEx(FontPath, px, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        Fonts[px] = f;
        return f;
    }

    /// <summary>Width and height of a line of text in logical units.</summary>
    public static Vector2 MeasureText(string text, float size) => MeasureText(text.AsSpan(), size);

    /// <summary>As <see cref="MeasureText(string, float)"/> for a part of a text, without making a string.</summary>
    public static unsafe Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (Engine.IsHeadless || !Raylib.IsWindowReady()) return new Vector2(text.Length * size * 0.55f, size);
        var f = FontFor(size);
        var s = Map.S;
        fixed (byte* p = Utf8(text))
        {
            var m = f.HasValue ? Raylib.MeasureTextEx(f.Value, (sbyte*)p, size * s, size * s * 0.02f) : new Vector2(Raylib.MeasureText((sbyte*)p, (int)(size * s)), size * s);
            return m / s;
        }
    }

    /// <summary>Draws one line of text with its top-left at (x, y); an outline when outlinePx > 0.</summary>
    public static void Text(string text, float x, float y, float size, Color c, float outlinePx = 0f, Color? outline = null) =>
        Text(text.AsSpan(), x, y, size, c, outlinePx, outline);

    /// <summary>As <see cref="Text(string, float, float, float, Color, float, Color?)"/> for a part of a text, without making a string.</summary>
    public static unsafe void Text(ReadOnlySpan<char> text, float x, float y, float size, Color c, float outlinePx = 0f, Color? outline = null)
    {
        var (ox, oy, s) = Map;
        var f = FontFor(size);
        var pos = new Vector2(ox + x * s, oy + y * s);
        float px = size * s, spacing = px * 0.02f;
        fixed (byte* b = Utf8(text))
        {
            var t = (sbyte*)b;
            if (outlinePx > 0f)
            {
                var oc = (outline ?? new Color(0.05f, 0.23f, 0.4f, c.A)).ToRaylib();
                float o = outlinePx * s;
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    var p = pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o);
                    if (f.HasValue) Raylib.DrawTextEx(f.Value, t, p, px, spacing, oc);
                    else Raylib.DrawText(t, (int)p.X, (int)p.Y, (int)px, oc);
                }
            }
            if (f.HasValue) Raylib.DrawTextEx(f.Value, t, pos, px, spacing, c.ToRaylib());
            else Raylib.DrawText(t, (int)pos.X, (int)pos.Y, (int)px, c.ToRaylib());
        }
    }

    // One kept, zero-terminated UTF-8 copy of the text being measured or drawn (drawing runs on one thread).
    static byte[] _utf8 = new byte[256];

    static ReadOnlySpan<byte> Utf8(ReadOnlySpan<char> text)
    {
        int need = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > _utf8.Length) _utf8 = new byte[Math.Max(need, _utf8.Length * 2)];
        int n = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8.AsSpan(0, n + 1);
    }

    public static void TextCentered(string text, float cx, float cy, float size, Color c, float outlinePx = 0f)
    {
        var m = MeasureText(text, size);
        Text(text, cx - m.X / 2f, cy - m.Y / 2f, size, c, outlinePx);
    }

    // ---- shapes for the screen controls ----

    /// <summary>A rounded rectangle with a soft drop shadow below it (shadowPx logical units deep).</summary>
    public static void RoundedRectShadowed(float x, float y, float w, float h, float radius, Color c, float shadowPx, Color shadow)
    {
        if (shadowPx > 0f && shadow.A > 0f)
        {
            // A few widening, fading layers read as a soft shadow without a blur pass.
            const int layers = 4;
            for (int i = layers; i >= 1; i--)
            {
                float k = i / (float)layers;
                float grow = shadowPx * 0.5f * k;
                RoundedRect(x - grow, y + shadowPx - grow * 0.5f, w + grow * 2f, h + grow * 2f, radius + grow, shadow.WithAlpha(shadow.A * (1.15f - k) / layers * 1.6f));
            }
        }
        RoundedRect(x, y, w, h, radius, c);
    }

    public static void RoundedRectOutline(float x, float y, float w, float h, float radius, float thick, Color c)
    {
        var (ox, oy, s) = Map;
        float shortSide = MathF.Max(1f, MathF.Min(w, h));
        float roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(ox + x * s, oy + y * s, w * s, h * s), roundness, 12, thick * s, c.ToRaylib());
    }

    /// <summary>Horizontal gradient, left colour to right colour.</summary>
    public static void HorizontalGradient(float x, float y, float w, float h, Color left, Color right)
    {
        var (ox, oy, s) = Map;
        Raylib.DrawRectangleGradientH((int)(ox + x * s), (int)(oy + y * s), (int)MathF.Ceiling(w * s), (int)MathF.Ceiling(h * s), left.ToRaylib(), right.ToRaylib());
    }

    /// <summary>A pie slice; angles in degrees, 0 pointing right, growing clockwise (y down).</summary>
    public static void Sector(float cx, float cy, float r, float startDeg, float endDeg, Color c)
    {
        var (ox, oy, s) = Map;
        int seg = Math.Clamp((int)(MathF.Abs(endDeg - startDeg) / 6f) + 2, 3, 72);
        Raylib.DrawCircleSector(new Vector2(ox + cx * s, oy + cy * s), r * s, startDeg, endDeg, seg, c.ToRaylib());
    }

    /// <summary>An arc of a ring; angles as for <see cref="Sector"/>.</summary>
    public static void Ring(float cx, float cy, float inner, float outer, float startDeg, float endDeg, Color c)
    {
        var (ox, oy, s) = Map;
        int seg = Math.Clamp((int)(MathF.Abs(endDeg - startDeg) / 6f) + 2, 3, 72);
        Raylib.DrawRing(new Vector2(ox + cx * s, oy + cy * s), inner * s, outer * s, startDeg, endDeg, seg, c.ToRaylib());
    }

    /// <summary>A filled triangle in any winding.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        var (ox, oy, s) = Map;
        var o = new Vector2(ox, oy);
        a = o + a * s; b = o + b * s; c = o + c * s;
        // The library culls one winding; pick the one it draws.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col.ToRaylib());
    }

    /// <summary>A filled convex quadrilateral (corners in order around it).</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Triangle(a, b, c, col);
        Triangle(a, c, d, col);
    }

    /// <summary>A five-pointed star; rotation in degrees.</summary>
    public static void Star(float cx, float cy, float outer, float inner, float rotationDeg, Color c)
    {
        var centre = new Vector2(cx, cy);
        float start = (rotationDeg - 90f) * MathF.PI / 180f;
        for (int i = 0; i < 5; i++)
        {
            float a0 = start + i * MathF.Tau / 5f;
            float a1 = a0 + MathF.Tau / 10f;
            float am = a0 - MathF.Tau / 10f;
            var tip = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var right = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            var left = centre + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            Triangle(centre, left, tip, c);
            Triangle(centre, tip, right, c);
        }
    }

    // ---- clipping ----

    static readonly Stack<(int X, int Y, int W, int H)> Clips = new();

    /// <summary>Clips drawing to a logical rectangle (intersected with any clip already set) until <see cref="PopClip"/>.</summary>
    public static void PushClip(float x, float y, float w, float h)
    {
        var (ox, oy, s) = Map;
        int x0 = (int)MathF.Floor(ox + x * s), y0 = (int)MathF.Floor(oy + y * s);
        int x1 = (int)MathF.Ceiling(ox + (x + w) * s), y1 = (int)MathF.Ceiling(oy + (y + h) * s);
        if (Clips.Count > 0)
        {
            var p = Clips.Peek();
            x0 = Math.Max(x0, p.X); y0 = Math.Max(y0, p.Y);
            x1 = Math.Min(x1, p.X + p.W); y1 = Math.Min(y1, p.Y + p.H);
        }
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        Clips.Push(r);
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    public static void PopClip()
    {
        if (Clips.Count == 0) return;
        Clips.Pop();
        if (Clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var p = Clips.Peek();
        Raylib.BeginScissorMode(p.X, p.Y, p.W, p.H);
    }

    // ---- textures ----

    static readonly Dictionary<string, Texture2D?> Textures = new();

    static Texture2D? TextureFor(string relativePath)
    {
        if (Textures.TryGetValue(relativePath, out var t)) return t;
        string full;
        try { full = Resources.PathOf(relativePath); }
        catch (ArgumentException) { full = ""; }
        if (full.Length == 0 || !File.Exists(full))
        {
            Log.Error("Draw2D: picture file missing: " + relativePath);
            Textures[relativePath] = null;
            return null;
        }
        var tex = Raylib.LoadTexture(full);
        if (!Raylib.IsTextureValid(tex))
        {
            Log.Error("Draw2D: picture file could not be read: " + relativePath);
            Textures[relativePath] = null;
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Textures[relativePath] = tex;
        return tex;
    }

    /// <summary>Pixel size of a packaged picture, or zero when it cannot be loaded (or there is no window).</summary>
    public static Vector2 TextureSize(string relativePath)
    {
        if (Engine.IsHeadless || !Raylib.IsWindowReady()) return Vector2.Zero;
        var t = TextureFor(relativePath);
        return t.HasValue ? new Vector2(t.Value.Width, t.Value.Height) : Vector2.Zero;
    }

    /// <summary>
    /// Draws part of a packaged picture (u0..u1, v0..v1 in 0..1) into a logical rectangle, tinted.
    /// False when the picture cannot be loaded, so the caller can draw a stand-in.
    /// </summary>
    public static bool Texture(string relativePath, float u0, float v0, float u1, float v1, float x, float y, float w, float h, Color tint, float rotationDeg = 0f)
    {
        var t = TextureFor(relativePath);
        if (!t.HasValue) return false;
        var tex = t.Value;
        var (ox, oy, s) = Map;
        var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
        var dst = new Rectangle(ox + (x + w * 0.5f) * s, oy + (y + h * 0.5f) * s, w * s, h * s);
        Raylib.DrawTexturePro(tex, src, dst, new Vector2(w * s * 0.5f, h * s * 0.5f), rotationDeg, tint.ToRaylib());
        return true;
    }

    public static void UnloadTextures()
    {
        foreach (var t in Textures.Values) if (t.HasValue) Raylib.UnloadTexture(t.Value);
        Textures.Clear();
    }

    public static void UnloadFonts()
    {
        foreach (var f in Fonts.Values) Raylib.UnloadFont(f);
        Fonts.Clear();
    }
}
