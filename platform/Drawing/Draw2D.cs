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
        DropGlyphImages(f);
        Fonts[px] = f;
        return f;
    }

    // The loader keeps a CPU copy of every glyph's bitmap beside the atlas, for drawing text into
    // images, which the game never does: a size's copies weigh about as much as its atlas.
    static unsafe void DropGlyphImages(Font f)
    {
        if (f.Glyphs == null) return;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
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
        if (shadowPx > 0f && shadow.A > 0f) SoftShadow(x, y, w, h, radius, shadowPx, shadow, bodyHidesCentre: c.A >= 0.95f);
        RoundedRect(x, y, w, h, radius, c);
    }

    // The shadow is one pre-blurred rounded rectangle drawn as a nine-slice: a software renderer pays
    // for every blended pixel, and the centre, under an opaque body, is not drawn at all.
    static readonly Dictionary<(int Radius, int Blur), (Texture2D Texture, int X, int Y)> ShadowTextures = new();
    static int _shadowGeneration = -1;

    /// <summary>Shadow patterns made so far (one per corner radius and softness in pixels).</summary>
    public static int ShadowPatternCount => ShadowTextures.Count;

    /// <summary>
    /// Where the soft shadow of a rounded body lies, in the same units: the shadow's rounded rect (its
    /// half-transparent edge), its corner radius and how wide its soft edge is. Below the body by about
    /// the depth, a little wider, the soft edge spread over half the depth.
    /// </summary>
    public static (RectF Rect, float Radius, float Softness) ShadowShape(float x, float y, float w, float h, float radius, float depth)
    {
        var r = new RectF(x - 0.3f * depth, y + 0.85f * depth, w + 0.6f * depth, h + 0.52f * depth);
        float rad = MathF.Min(radius + 0.3f * depth, MathF.Min(r.W, r.H) * 0.5f);
        return (r, MathF.Max(0f, rad), MathF.Max(0.5f, depth * 0.5f));
    }

    /// <summary>Share of the shadow colour's alpha inside the shadow (where the layered shadow this replaces reached).</summary>
    public const float ShadowPeak = 0.63f;

    /// <summary>0..1 along the soft edge, by the distance from the shadow's rounded rect (negative inside).</summary>
    public static float ShadowRamp(float signedDistance, float softness) => Math.Clamp(0.5f - signedDistance / softness, 0f, 1f);

    static int ShadowCorner(int radPx, int blurPx) => (int)MathF.Ceiling(radPx + blurPx * 0.5f + 1f);

    static void SoftShadow(float x, float y, float w, float h, float radius, float depth, Color shadow, bool bodyHidesCentre)
    {
        var (ox, oy, s) = Map;
        var (rect, rad, soft) = ShadowShape(x * s, y * s, w * s, h * s, radius * s, depth * s);
        int radPx = (int)MathF.Floor(rad), blurPx = Math.Max(1, (int)MathF.Round(soft));
        var (tex, ax, ay) = ShadowTexture(radPx, blurPx);
        int corner = ShadowCorner(radPx, blurPx);   // one corner's patch, in pixels both in the texture and on screen
        float margin = corner - radPx;              // the soft edge outside the shadow's rect
        float ex = ox + rect.X - margin, ey = oy + rect.Y - margin, ew = rect.W + 2 * margin, eh = rect.H + 2 * margin;
        float midW = MathF.Max(0f, ew - 2 * corner), midH = MathF.Max(0f, eh - 2 * corner);
        var tint = shadow.WithAlpha(shadow.A * ShadowPeak).ToRaylib();
        float t = corner * 2 + 2;                   // square; the middle two pixels are the stretched part
        float c0 = corner, c1 = t - corner;
        // The middle row and column of patches: the centre is hidden by an opaque body standing over it.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && bodyHidesCentre && radius * s >= 1.07f * depth * s) continue;
                float dw = col == 1 ? midW : corner, dh = row == 1 ? midH : corner;
                if (dw <= 0f || dh <= 0f) continue;
                float dx = col == 0 ? ex : col == 1 ? ex + corner : ex + corner + midW;
                float dy = row == 0 ? ey : row == 1 ? ey + corner : ey + corner + midH;
                float sx = col == 0 ? 0 : col == 1 ? c0 : c1, sy = row == 0 ? 0 : row == 1 ? c0 : c1;
                float sw = col == 1 ? c1 - c0 : corner, sh = row == 1 ? c1 - c0 : corner;
                Raylib.DrawTexturePro(tex, new Rectangle(ax + sx, ay + sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0f, tint);
            }
    }

    // One texture holds every shadow pattern and a white patch that the plain shapes are drawn with,
    // so shadows and bodies share one texture and the batch of 2D drawing is not cut at each shadow.
    const int AtlasSize = 512, AtlasGap = 2, WhitePatch = 4;
    static Texture2D _atlas;
    static int _atlasX = WhitePatch + AtlasGap, _atlasY, _atlasRow = WhitePatch;

    /// <summary>The texture and the place in it of a shadow pattern, made (and placed) on first use.</summary>
    static (Texture2D Texture, int X, int Y) ShadowTexture(int radPx, int blurPx)
    {
        // A new window has a new GPU context: the textures of the last one are gone with it.
        if (_shadowGeneration != RaylibBackend.Generation) NewAtlas();
        if (ShadowTextures.TryGetValue((radPx, blurPx), out var at)) return at;
        int corner = ShadowCorner(radPx, blurPx);
        int n = corner * 2 + 2;
        var pixels = new Raylib_cs.Color[n * n];
        // The shadow's rect inside the pattern starts the margin in from each side.
        float m = corner - radPx, half = (n - 2 * m) * 0.5f, c = n * 0.5f;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float qx = MathF.Abs(i + 0.5f - c) - (half - radPx), qy = MathF.Abs(j + 0.5f - c) - (half - radPx);
                float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
                float sd = outside + MathF.Min(MathF.Max(qx, qy), 0f) - radPx;
                pixels[j * n + i] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(ShadowRamp(sd, blurPx) * 255f));
            }
        // Shelves left to right, top to bottom; a pattern that no longer fits gets a texture of its own.
        if (_atlasX + n > AtlasSize) { _atlasX = 0; _atlasY += _atlasRow + AtlasGap; _atlasRow = 0; }
        if (_atlas.Id != 0 && _atlasY + n <= AtlasSize)
        {
            at = (_atlas, _atlasX, _atlasY);
            Raylib.UpdateTextureRec(_atlas, new Rectangle(_atlasX, _atlasY, n, n), pixels);
            _atlasX += n + AtlasGap;
            _atlasRow = Math.Max(_atlasRow, n);
        }
        else
        {
            var img = Raylib.GenImageColor(n, n, new Raylib_cs.Color(255, 255, 255, 0));
            for (int j = 0; j < n; j++) for (int i = 0; i < n; i++) Raylib.ImageDrawPixel(ref img, i, j, pixels[j * n + i]);
            var own = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(own, TextureFilter.Bilinear);
            at = (own, 0, 0);
        }
        ShadowTextures[(radPx, blurPx)] = at;
        return at;
    }

    static void NewAtlas()
    {
        ShadowTextures.Clear();
        _shadowGeneration = RaylibBackend.Generation;
        _atlasX = WhitePatch + AtlasGap; _atlasY = 0; _atlasRow = WhitePatch;
        var img = Raylib.GenImageColor(AtlasSize, AtlasSize, new Raylib_cs.Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref img, 0, 0, WhitePatch, WhitePatch, new Raylib_cs.Color(255, 255, 255, 255));
        _atlas = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (_atlas.Id == 0) return;
        Raylib.SetTextureFilter(_atlas, TextureFilter.Bilinear);
        // the middle of the white patch: bilinear sampling there sees white only
        Raylib.SetShapesTexture(_atlas, new Rectangle(1, 1, WhitePatch - 2, WhitePatch - 2));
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

    // ---- the kept picture of what a full-screen backdrop covers ----

    // What lies beneath the backdrop is drawn straight into this target in the frame that keeps it,
    // then shown from it: a read-back of the window (and under a software GL a copy of the window's
    // pixels on the GPU) costs far more than drawing the same frame into a texture.
    static RenderTexture2D _snapshot;
    static int _snapshotGeneration = -1, _snapshotFailedGeneration = -1;
    static bool _capturing, _keptCopied;
    static long _takenInFrame = -1;
    static Texture2D _kept;

    /// <summary>Whether the kept picture was taken in this window at its present size.</summary>
    internal static bool SnapshotFits() =>
        !Engine.IsHeadless && _snapshotGeneration == RaylibBackend.Generation && Raylib.IsWindowReady()
        && _snapshot.Texture.Width == Raylib.GetScreenWidth() && _snapshot.Texture.Height == Raylib.GetScreenHeight();

    /// <summary>True between <see cref="BeginSnapshot"/> and <see cref="EndSnapshot"/>: drawing goes into the kept picture.</summary>
    internal static bool Capturing => _capturing;

    /// <summary>
    /// From here on this frame draws into the kept picture instead of the window (cleared as the
    /// window is at the start of a frame); false when there is no window or no target.
    /// </summary>
    internal static bool BeginSnapshot()
    {
        if (_capturing) return true;
        if (Engine.IsHeadless || !Raylib.IsWindowReady() || !EnsureSnapshotTarget()) return false;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_snapshot);
        _capturing = true;
        if (Engine.Backend is RaylibBackend window) window.ClearFrame();
        else Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        return true;
    }

    /// <summary>Takes drawing back into the kept picture after a pass that drew off screen on its own (the world's smoothing pass).</summary>
    internal static void ResumeSnapshot()
    {
        if (_capturing) Raylib.BeginTextureMode(_snapshot);
    }

    /// <summary>Ends drawing into the kept picture: what follows goes to the window again. True when a picture was taken.</summary>
    internal static bool EndSnapshot()
    {
        if (!_capturing) return false;
        _capturing = false;
        Raylib.EndTextureMode();
        _keptCopied = false;
        _takenInFrame = Time.FrameCount;
        return true;
    }

    // Shown from a plain texture from the frame after it was taken: one that is still a target
    // costs the software GL an extra pass of its threads on every frame drawn from it, while a copy
    // in the frame that draws the picture would wait there for it to be drawn. Target to texture is
    // a plain copy (same format, no flip).
    static void CopyKept()
    {
        if (_kept.Id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_snapshot.Id);
        Rlgl.EnableTexture(_kept.Id);
        _keptCopied = GlDriver.CopyToBoundTexture(_kept.Width, _kept.Height);
        Rlgl.DisableTexture();
        Rlgl.DisableFramebuffer();
    }

    static unsafe bool EnsureSnapshotTarget()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0 || _snapshotFailedGeneration == RaylibBackend.Generation) return false;
        // One target serves every showing; it is made again only for a new window or size.
        if (_snapshotGeneration == RaylibBackend.Generation && _snapshot.Texture.Width == w && _snapshot.Texture.Height == h && _snapshot.Id != 0)
            return true;
        if (_snapshotGeneration == RaylibBackend.Generation && _snapshot.Id != 0)
        {
            Raylib.UnloadRenderTexture(_snapshot);
            if (_kept.Id != 0) Raylib.UnloadTexture(_kept);
        }
        _snapshot = Raylib.LoadRenderTexture(w, h);
        _kept = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _keptCopied = false;
        _snapshotGeneration = RaylibBackend.Generation;
        if (Raylib.IsRenderTextureValid(_snapshot)) return true;
        Log.Error($"Draw2D: no {w}x{h} target for the picture a backdrop keeps; what it covers is drawn every frame.");
        _snapshot = default;
        _snapshotFailedGeneration = RaylibBackend.Generation;
        return false;
    }

    /// <summary>Lets go of the picture and its target (no backdrop needs them): about three screens of memory.</summary>
    internal static void ReleaseSnapshot()
    {
        if (_capturing || _snapshotGeneration != RaylibBackend.Generation || _snapshot.Id == 0) return;
        if (Raylib.IsWindowReady())
        {
            Raylib.UnloadRenderTexture(_snapshot);
            if (_kept.Id != 0) Raylib.UnloadTexture(_kept);
        }
        _snapshot = default;
        _kept = default;
        _keptCopied = false;
        ProcessMemory.GiveBackWhenIdle();
    }

    /// <summary>Draws the kept picture over the whole window, as it was taken.</summary>
    internal static void DrawSnapshot()
    {
        if (!_keptCopied && Time.FrameCount != _takenInFrame) CopyKept();
        var t = _keptCopied ? _kept : _snapshot.Texture;
        // Unblended: the picture is the whole frame so far, and the see-through layers drawn into it
        // left its alpha below one (which blending would show as the clear colour shining through).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // the target is stored bottom-up: read it flipped
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws into the kept picture once, ahead (under the loading screen), so the frame that first
    /// keeps one finds its target made and the driver's code for drawing into it compiled.
    /// </summary>
    internal static void WarmUpSnapshot()
    {
        if (!BeginSnapshot()) return;
        Rect(0, 0, 8, 8, Color.White.WithAlpha(0.5f));
        RoundedRectShadowed(0, 0, 24, 24, 8, Color.White.WithAlpha(0.5f), 4f, Color.Black.WithAlpha(0.3f));
        Text("A", 0, 0, 24, Color.White);
        World.EdgeSmoothing.DrawWarmUp();
        EndSnapshot();
        CopyKept();
        // what had to be compiled stays; the memory comes back when a backdrop needs it
        ReleaseSnapshot();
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

    /// <summary>
    /// Lets go of every rasterised size. Their textures belong to the window's GL context: without
    /// a window (it closed, or there never was one) they are only forgotten, never freed into a
    /// context that is gone.
    /// </summary>
    public static void UnloadFonts()
    {
        if (Fonts.Count > 0 && Raylib.IsWindowReady())
            foreach (var f in Fonts.Values) Raylib.UnloadFont(f);
        Fonts.Clear();
    }
}
