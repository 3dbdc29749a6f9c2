using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// Plays a local video file, as little as the game needs: the file is looked at once when it is
/// prepared, and its current frame is offered as a <see cref="VideoTexture"/>.
/// What the player understands:
/// <list type="bullet">
/// <item>a PNG picture: one frame;</item>
/// <item>a PNG frame strip: a PNG with a text chunk "Frames" = N (and optionally "FrameRate" =
/// frames per second, default 8) whose width holds N frames of equal width side by side;</item>
/// <item>any other non-empty file (a real encoded video, which we do not decode): a generated still,
/// <see cref="StillTitle"/> on a gradient card.</item>
/// </list>
/// A missing, empty or broken file never reports prepared.
/// </summary>
public sealed class VideoPlayer : Component
{
    string? _url;
    Task<VideoFile.Inspection>? _preparing;
    VideoTexture? _texture;
    bool _playing;
    double _playTime;

    /// <summary>The file to play. Setting another file drops what was prepared.</summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (string.Equals(_url, value, StringComparison.Ordinal)) return;
            _url = value;
            Drop();
        }
    }

    /// <summary>Title drawn on the generated still of a file we cannot show frame by frame.</summary>
    public string StillTitle { get; set; } = "";
    public bool IsLooping { get; set; } = true;
    public bool IsPlaying => _playing;
    /// <summary>Seconds played since <see cref="Play"/>.</summary>
    public double PlayTime => _playTime;

    /// <summary>The current frame; null until prepared.</summary>
    public VideoTexture? Texture => IsPrepared ? _texture : null;

    /// <summary>True once the file has been looked at and can be shown.</summary>
    public bool IsPrepared
    {
        get
        {
            if (_texture != null) return true;
            var p = _preparing;
            if (p == null || !p.IsCompleted) return false;
            _preparing = null;
            var result = p.Status == TaskStatus.RanToCompletion ? p.Result : new VideoFile.Inspection(null, "the file could not be looked at");
            // Reported here, on the main thread, once per preparation.
            if (result.Problem != null) Log.Warning("VideoPlayer: " + result.Problem, this);
            _texture = result.Texture;
            if (_texture != null) _texture.Title = StillTitle;
            return _texture != null;
        }
    }

    /// <summary>Starts looking at the file (off the main thread); poll <see cref="IsPrepared"/>.</summary>
    public void Prepare()
    {
        if (_texture != null || _preparing != null) return;
        var path = _url;
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning("VideoPlayer: no file to prepare", this);
            return;
        }
        _preparing = Task.Run(() => VideoFile.Inspect(path));
    }

    public void Play()
    {
        if (!IsPrepared) { Log.Warning("VideoPlayer: Play before the video is prepared", this); return; }
        _playing = true;
        _playTime = 0;
        _texture!.Frame = 0;
    }

    public void Stop()
    {
        _playing = false;
        _playTime = 0;
        if (_texture != null) _texture.Frame = 0;
    }

    protected internal override void Update()
    {
        if (!_playing || _texture == null) return;
        _playTime += Time.DeltaTime;
        if (_texture.FrameCount <= 1) return;
        int frame = (int)(_playTime * _texture.FrameRate);
        if (frame >= _texture.FrameCount)
        {
            if (!IsLooping) { _texture.Frame = _texture.FrameCount - 1; _playing = false; return; }
            frame %= _texture.FrameCount;
        }
        _texture.Frame = frame;
    }

    protected internal override void OnDestroy() => Drop();

    void Drop()
    {
        _preparing = null;
        _playing = false;
        _playTime = 0;
        _texture?.Release();
        _texture = null;
    }
}

/// <summary>What a prepared video shows.</summary>
public enum VideoKind { Picture, Still }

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

    /// <summary>Draws the frame over a logical rectangle, cropped to fill it. Render pass only.</summary>
    public void Draw(float x, float y, float w, float h, Color tint)
    {
        if (w <= 0 || h <= 0 || tint.A <= 0.001f) return;
        if (Kind == VideoKind.Picture && DrawPicture(x, y, w, h, tint)) return;
        DrawStill(x, y, w, h, tint);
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
        float fw = (float)t.Width / FrameCount, fh = t.Height;
        // Crop the frame to the rectangle's shape so it fills it without stretching.
        float sx = Frame * fw, sy = 0, sw = fw, sh = fh;
        float want = w / h;
        if (fw / fh > want) { sw = fh * want; sx += (fw - sw) * 0.5f; }
        else { sh = fw / want; sy = (fh - sh) * 0.5f; }
        var v = Screen.Viewport;
        float s = v.W / Screen.LogicalWidth;
        Raylib.DrawTexturePro(t, new Rectangle(sx, sy, sw, sh), new Rectangle(v.X + x * s, v.Y + y * s, w * s, h * s),
            System.Numerics.Vector2.Zero, 0f, tint.ToRaylib());
        return true;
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
            0 => new Color(val, u, p), 1 => new Color(q, val, p), 2 => new Color(p, val, u),
            3 => new Color(p, q, val), 4 => new Color(u, p, val), _ => new Color(val, p, q),
        };
    }

    internal void Release()
    {
        _released = true;
        if (_gpu == null) return;
        var t = _gpu.Value;
        _gpu = null;
        if (!Engine.IsHeadless && Raylib.IsWindowReady()) Raylib.UnloadTexture(t);
    }
}

/// <summary>Looks at a video file without decoding it.</summary>
public static class VideoFile
{
    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>What looking at a file found: a texture, or why there is none.</summary>
    public readonly record struct Inspection(VideoTexture? Texture, string? Problem);

    /// <summary>What the player would show for this file. Safe off the main thread: it only reads.</summary>
    public static Inspection Inspect(string path)
    {
        string name = System.IO.Path.GetFileName(path);
        try
        {
            if (!File.Exists(path)) return new(null, "no video file " + name);
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (f.Length == 0) return new(null, "the video file " + name + " is empty");
            var head = new byte[8];
            int n = ReadFully(f, head);
            bool png = n == 8 && head.AsSpan().SequenceEqual(PngSignature);
            if (!png) return new(new VideoTexture(VideoKind.Still, path, 0, 0, 1, 0), null);
            return ReadPng(f, path, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, "cannot read " + name + ": " + ex.Message);
        }
    }

    static Inspection ReadPng(FileStream f, string path, string name)
    {
        int width = 0, height = 0, frames = 1;
        float rate = 8f;
        bool first = true, sawData = false;
        var lenType = new byte[8];
        while (true)
        {
            if (ReadFully(f, lenType) < 8) return new(null, name + " ends inside a PNG chunk");
            uint len = (uint)(lenType[0] << 24 | lenType[1] << 16 | lenType[2] << 8 | lenType[3]);
            string type = Encoding.ASCII.GetString(lenType, 4, 4);
            if (len > int.MaxValue || f.Position + len + 4 > f.Length) return new(null, name + " has a broken PNG chunk");
            if (first)
            {
                if (type != "IHDR" || len != 13) return new(null, name + " has no PNG header");
                var ihdr = new byte[13];
                ReadFully(f, ihdr);
                width = ihdr[0] << 24 | ihdr[1] << 16 | ihdr[2] << 8 | ihdr[3];
                height = ihdr[4] << 24 | ihdr[5] << 16 | ihdr[6] << 8 | ihdr[7];
                if (width <= 0 || height <= 0) return new(null, name + " has no pixels");
                f.Seek(4, SeekOrigin.Current);
                first = false;
                continue;
            }
            if (type == "tEXt" && len < 256)
            {
                var body = new byte[len];
                ReadFully(f, body);
                int zero = Array.IndexOf(body, (byte)0);
                if (zero > 0)
                {
                    string key = Encoding.Latin1.GetString(body, 0, zero);
                    string value = Encoding.Latin1.GetString(body, zero + 1, body.Length - zero - 1);
                    if (key == "Frames" && int.TryParse(value, out var fr) && fr >= 1 && fr <= width) frames = fr;
                    else if (key == "FrameRate" && float.TryParse(value, System.Globalization.NumberStyles.Float,
                                 System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 && r <= 120) rate = r;
                }
                f.Seek(4, SeekOrigin.Current);
                continue;
            }
            if (type == "IDAT") sawData = true;
            f.Seek(len + 4, SeekOrigin.Current);
            if (type == "IEND") break;
        }
        if (!sawData) return new(null, name + " holds no picture data");
        return new(new VideoTexture(VideoKind.Picture, path, width, height, frames, rate), null);
    }

    static int ReadFully(Stream s, byte[] buffer) => s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
}

/// <summary>A screen picture that shows a video's current frame (nothing until it has one).</summary>
public sealed class VideoImage : UIGraphic
{
    public VideoTexture? Texture;
    /// <summary>Rounded corners of the shown frame, logical units.</summary>
    public float CornerRadius;

    protected internal override void Draw()
    {
        var t = Texture;
        if (t == null) return;
        var r = Rect;
        var col = DrawColor(Color);
        if (col.A <= 0.001f || r.W <= 0 || r.H <= 0) return;
        t.Draw(r.X, r.Y, r.W, r.H, col);
        if (CornerRadius > 0)
        {
            // Rounded look: a frame-coloured ring over the corners would need a mask; a soft outline does.
            Draw2D.RoundedRectOutline(r.X, r.Y, r.W, r.H, CornerRadius, 4f, new Color(1, 1, 1, 0.85f * col.A));
        }
    }
}
