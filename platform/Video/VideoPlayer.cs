using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>
/// Plays a local video file: the file is looked at once when it is prepared, and its current
/// frame is offered as a <see cref="VideoTexture"/>. What the player understands:
/// <list type="bullet">
/// <item>a video (MP4, WebM and the other containers ffmpeg reads as such): decoded by the
/// system's ffmpeg on a thread of its own, at the video's frame rate, looped;</item>
/// <item>a PNG picture: one frame;</item>
/// <item>a PNG frame strip: a PNG with a text chunk "Frames" = N (and optionally "FrameRate" =
/// frames per second, default 8) whose width holds N frames of equal width side by side;</item>
/// <item>anything else, or any video without ffmpeg on the machine: a generated still,
/// <see cref="StillTitle"/> on a gradient card, with one log line.</item>
/// </list>
/// A missing or empty file never reports prepared.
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
        _texture.StartDecoding(IsLooping);
    }

    public void Stop()
    {
        _playing = false;
        _playTime = 0;
        if (_texture == null) return;
        _texture.Frame = 0;
        _texture.StopDecoding();
    }

    protected internal override void Update()
    {
        if (!_playing || _texture == null) return;
        if (_texture.Kind == VideoKind.Video)
        {
            StepVideo(_texture);
            return;
        }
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

    void StepVideo(VideoTexture t)
    {
        var decoder = t.Decoder;
        if (decoder == null) return;
        if (decoder.Failure != null && !t.Failed)
        {
            t.Failed = true;
            Log.Warning("VideoPlayer: " + System.IO.Path.GetFileName(t.Path) + " could not be decoded (" + decoder.Failure + "); showing a still", this);
            return;
        }
        // The clock starts with the first frame, so ffmpeg's start-up costs no frames.
        if (decoder.CurrentIndex >= 0) _playTime += Time.DeltaTime;
        if (decoder.Advance((long)(_playTime * t.FrameRate))) t.FrameChanged();
    }

    // A hidden player keeps no ffmpeg running; shown again, it decodes from the start.
    protected internal override void OnDisable() => _texture?.StopDecoding();

    protected internal override void OnEnable()
    {
        if (!_playing || _texture == null) return;
        _playTime = 0;
        _texture.StartDecoding(IsLooping);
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

/// <summary>What a prepared video shows: a picture or frame strip, a generated still, or decoded video frames.</summary>
public enum VideoKind { Picture, Still, Video }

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
            0 => new Color(val, u, p), 1 => new Color(q, val, p), 2 => new Color(p, val, u),
            3 => new Color(p, q, val), 4 => new Color(u, p, val), _ => new Color(val, p, q),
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

/// <summary>Looks at a video file: PNG pictures by their chunks, videos through ffprobe.</summary>
public static class VideoFile
{
    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Decoded frames fit in this many pixels each way (the panel is small).</summary>
    public const int MaxFrameSide = 512;
    static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);
    static int _noFfmpegReported;

    static VideoFile() => Engine.Resetting += static () => _noFfmpegReported = 0;

    /// <summary>What looking at a file found: a texture, or why there is none (or why it is a still).</summary>
    public readonly record struct Inspection(VideoTexture? Texture, string? Problem);

    /// <summary>What the player would show for this file. Blocking (ffprobe runs): call it off the main thread.</summary>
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
            if (png) return ReadPng(f, path, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, "cannot read " + name + ": " + ex.Message);
        }
        return InspectVideo(path, name);
    }

    static Inspection InspectVideo(string path, string name)
    {
        var still = new VideoTexture(VideoKind.Still, path, 0, 0, 1, 0);
        if (!Ffmpeg.Available)
        {
            // Once per run, not once per video.
            bool first = Interlocked.Exchange(ref _noFfmpegReported, 1) == 0;
            return new(still, first ? "no ffmpeg on this machine (apt-get install ffmpeg); videos show a still card" : null);
        }
        var probe = Ffmpeg.ProbeFile(path, ProbeTimeout, out var problem);
        if (probe is not { } p) return new(still, name + " could not be decoded (" + problem + "); showing a still");
        var (w, h) = FitFrame(p.Width, p.Height);
        return new(new VideoTexture(VideoKind.Video, path, w, h, 1, p.FrameRate), null);
    }

    /// <summary>The decoded size: the video's own, scaled down to fit <see cref="MaxFrameSide"/>, in even pixels.</summary>
    public static (int W, int H) FitFrame(int width, int height)
    {
        float k = Math.Min(1f, Math.Min((float)MaxFrameSide / width, (float)MaxFrameSide / height));
        int w = Math.Max(2, (int)(width * k) & ~1), h = Math.Max(2, (int)(height * k) & ~1);
        return (w, h);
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
