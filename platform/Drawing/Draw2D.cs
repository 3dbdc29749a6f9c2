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
        f = Raylib.LoadFontEx(FontPath, px, null, 0);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        Fonts[px] = f;
        return f;
    }

    /// <summary>Width and height of a line of text in logical units.</summary>
    public static Vector2 MeasureText(string text, float size)
    {
        if (Engine.IsHeadless || !Raylib.IsWindowReady()) return new Vector2(text.Length * size * 0.55f, size);
        var f = FontFor(size);
        var s = Map.S;
        var m = f.HasValue ? Raylib.MeasureTextEx(f.Value, text, size * s, size * s * 0.02f) : new Vector2(Raylib.MeasureText(text, (int)(size * s)), size * s);
        return m / s;
    }

    /// <summary>Draws one line of text with its top-left at (x, y); an outline when outlinePx > 0.</summary>
    public static void Text(string text, float x, float y, float size, Color c, float outlinePx = 0f, Color? outline = null)
    {
        var (ox, oy, s) = Map;
        var f = FontFor(size);
        var pos = new Vector2(ox + x * s, oy + y * s);
        float px = size * s, spacing = px * 0.02f;
        if (outlinePx > 0f)
        {
            var oc = (outline ?? new Color(0.05f, 0.23f, 0.4f, c.A)).ToRaylib();
            float o = outlinePx * s;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                var p = pos + new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o);
                if (f.HasValue) Raylib.DrawTextEx(f.Value, text, p, px, spacing, oc);
                else Raylib.DrawText(text, (int)p.X, (int)p.Y, (int)px, oc);
            }
        }
        if (f.HasValue) Raylib.DrawTextEx(f.Value, text, pos, px, spacing, c.ToRaylib());
        else Raylib.DrawText(text, (int)pos.X, (int)pos.Y, (int)px, c.ToRaylib());
    }

    public static void TextCentered(string text, float cx, float cy, float size, Color c, float outlinePx = 0f)
    {
        var m = MeasureText(text, size);
        Text(text, cx - m.X / 2f, cy - m.Y / 2f, size, c, outlinePx);
    }

    public static void UnloadFonts()
    {
        foreach (var f in Fonts.Values) Raylib.UnloadFont(f);
        Fonts.Clear();
    }
}
