using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// The current frame of a video. GPU memory is taken only when it is first drawn in the window.
/// </summary>
public sealed class VideoTexture
{
    Texture2D? _gpu;
    bool _loadFailed;
    // A released frame may still be drawn by a picture that kept it; it shows the still from then
    // on instead of uploading a texture nobody would free.
    bool _released;

    internal VideoTexture(VideoKind kind, string path, int width, int height, int frames, float frameRate)
    {
        Kind = kind; Path = path; Width = width; Height = height;
        FrameCount = Math.Max(1, frames);
        FrameRate = frameRate > 0 && float.IsFinite(frameRate) ? frameRate : 8f;
        // Each file gets its own card colours, stable from run to run.
        uint h = 2166136261;
        foreach (char c in System.IO.Path.GetFileName(path)) h = (h ^ c) * 16777619;
        Hue = (h % 360) / 360f;
    }

    public VideoKind Kind { get; }
    public string Path { get; }
    /// <summary>The decoder of a video while it plays.</summary>
    public VideoDecoder? Decoder { get; private set; }
    /// <summary>A video whose decoding failed shows the still from then on.</summary>
    public bool Failed { get; internal set; }
    bool _frameDirty;
    /// <summary>Pixel size of the whole picture (of the strip, for a frame strip).</summary>
    public int Width { get; }
    public int Height { get; }
    public int FrameCount { get; }
    public float FrameRate { get; }
    public int Frame { get; internal set; }
    public string Title { get; internal set; } = "";
    /// <summary>0..1 hue of the generated still's card.</summary>
    public float Hue { get; }

    /// <summary>Width over height of one frame.</summary>
    public float Aspect => Kind == VideoKind.Still || Height <= 0 ? 16f / 9f : (float)Width / FrameCount / Height;

    internal void StartDecoding(bool loop)
    {
        if (Kind != VideoKind.Video || Failed || Decoder != null) return;
        Decoder = new VideoDecoder(Path, Width, Height, FrameRate, loop);
        Decoder.Start();
    }

    internal void StopDecoding()
    {
        Decoder?.Dispose();
        Decoder = null;
    }

    internal void FrameChanged()
    {
        _frameDirty = true;
        Frame = (int)Math.Min(int.MaxValue, Decoder?.CurrentIndex ?? 0);
    }

    /// <summary>Draws the frame over a logical rectangle, cropped to fill it. Render pass only.</summary>
    public void Draw(float x, float y, float w, float h, Color tint)
    {
        if (w <= 0 || h <= 0 || tint.A <= 0.001f) return;
        if (Kind == VideoKind.Picture && DrawPicture(x, y, w, h, tint)) return;
        if (Kind == VideoKind.Video && DrawVideoFrame(x, y, w, h, tint)) return;
        DrawStill(x, y, w, h, tint);
    }

    bool DrawVideoFrame(float x, float y, float w, float h, Color tint)
    {
        var frame = Decoder?.Current;
        if (Failed || _released || frame == null) return false;
        if (_gpu == null)
        {
            var image = Raylib.GenImageColor(Width, Height, new Raylib_cs.Color(0, 0, 0, 255));
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            if (!Raylib.IsTextureValid(tex)) { Failed = true; return false; }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _gpu = tex;
            _frameDirty = true;
        }
        if (_frameDirty)
        {
            _frameDirty = false;
            Raylib.UpdateTexture(_gpu.Value, frame);
        }
        DrawFrame(_gpu.Value, 0, Width, Height, x, y, w, h, tint);
        return true;
    }

    bool DrawPicture(float x, float y, float w, float h, Color tint)
    {
        if (_loadFailed || _released) return false;
        if (_gpu == null)
        {
            // Promotion videos keep their ".mp4" name whatever they hold, so the picture is decoded
            // as PNG from its bytes rather than by the file's extension.
            Texture2D tex = default;
            try
            {
                var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(Path));
                if (Raylib.IsImageValid(image))
                {
                    tex = Raylib.LoadTextureFromImage(image);
                    Raylib.UnloadImage(image);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { tex = default; }
            if (!Raylib.IsTextureValid(tex))
            {
                _loadFailed = true;
                Log.Warning("VideoPlayer: the picture in " + System.IO.Path.GetFileName(Path) + " could not be decoded; showing a still");
                return false;
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            _gpu = tex;
        }
        var t = _gpu.Value;
        float fw = (float)t.Width / FrameCount;
        DrawFrame(t, Frame * fw, fw, t.Height, x, y, w, h, tint);
        return true;
    }

    static void DrawFrame(Texture2D t, float frameX, float fw, float fh, float x, float y, float w, float h, Color tint)
    {
        // Crop the frame to the rectangle's shape so it fills it without stretching.
        float sx = frameX, sy = 0, sw = fw, sh = fh;
        float want = w / h;
        if (fw / fh > want) { sw = fh * want; sx += (fw - sw) * 0.5f; }
        else { sh = fw / want; sy = (fh - sh) * 0.5f; }
        var v = Screen.Viewport;
        float s = v.W / Screen.LogicalWidth;
        Raylib.DrawTexturePro(t, new Rectangle(sx, sy, sw, sh), new Rectangle(v.X + x * s, v.Y + y * s, w * s, h * s),
            System.Numerics.Vector2.Zero, 0f, tint.ToRaylib());
    }

    void DrawStill(float x, float y, float w, float h, Color tint)
    {
        var top = FromHue(Hue, 0.65f, 0.95f);
        var bottom = FromHue(Hue + 0.08f, 0.8f, 0.55f);
        Draw2D.PushClip(x, y, w, h);
        Draw2D.VerticalGradient(x, y, w, h, top * tint, bottom * tint);
        // Soft bubbles drift across the card so the still does not look frozen.
        double t = Time.RealTime;
        for (int i = 0; i < 5; i++)
        {
            float px = x + w * (float)((i * 0.23 + t * 0.03 * (1 + i % 3)) % 1.2 - 0.1);
            float py = y + h * (0.25f + 0.5f * MathF.Abs(MathF.Sin(i * 1.7f)));
            Draw2D.Circle(px, py, h * (0.18f + 0.07f * i), new Color(1, 1, 1, 0.08f * tint.A));
        }
        float size = MathF.Min(h * 0.24f, w * 0.9f / MathF.Max(1, Title.Length) * 1.7f);
        if (Title.Length > 0) Draw2D.TextCentered(Title, x + w * 0.5f, y + h * 0.44f, size, Color.White.WithAlpha(tint.A), 3f);
        // A play badge under the title.
        float r = h * 0.11f, cx = x + w * 0.5f, cy = y + h * 0.76f;
        Draw2D.Circle(cx, cy, r, new Color(1, 1, 1, 0.9f * tint.A));
        Draw2D.Triangle(new(cx - r * 0.3f, cy - r * 0.45f), new(cx - r * 0.3f, cy + r * 0.45f), new(cx + r * 0.5f, cy), bottom.WithAlpha(tint.A));
        Draw2D.PopClip();
    }

    static Color FromHue(float hue, float sat, float val)
    {
        hue = (hue % 1f + 1f) % 1f * 6f;
        int i = (int)hue;
        float f = hue - i, p = val * (1 - sat), q = val * (1 - sat * f), u = val * (1 - sat * (1 - f));
        return i switch
        {
            0 => new Color(val, u, p),
            1 => new Color(q, val, p),
            2 => new Color(p, val, u),
            3 => new Color(p, q, val),
            4 => new Color(u, p, val),
            _ => new Color(val, p, q),
        };
    }

    internal void Release()
    {
        _released = true;
        StopDecoding();
        if (_gpu == null) return;
        var t = _gpu.Value;
        _gpu = null;
        if (!Engine.IsHeadless && Raylib.IsWindowReady()) Raylib.UnloadTexture(t);
    }
}
