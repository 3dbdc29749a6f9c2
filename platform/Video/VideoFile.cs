/*
 * Decides how a file can be shown by reading its content, never its extension. Inspect reads the
 * first eight bytes: a PNG signature sends the open stream to ReadPng, which walks the chunks for
 * size and strip data, while other content goes to ffprobe through InspectVideo. The result pairs
 * a texture with a problem text: no texture means nothing can be shown, a still with a text means
 * a fallback. No pixels are decoded here; VideoTexture does that when drawn.
 */
using System.Text;
using Raylib_cs;

namespace Floeshot.Platform;

/// <summary>Looks at a video file: PNG pictures by their chunks, videos through ffprobe.</summary>
public static class VideoFile
{
    static readonly byte[] PngSignature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Decoded frames fit in this many pixels each way (the panel is small).</summary>
    public const int MaxFrameSide = 512;
    static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Set through Interlocked because inspections run on pool threads and may overlap.
    /// </summary>
    static int _noFfmpegReported;

    /// <summary>
    /// Clearing the flag on an engine reset lets the missing ffmpeg be reported again.
    /// </summary>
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
            // A file shorter than eight bytes fails the count check and is left to ffprobe.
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
        // Both fallbacks below share this card; its rate of 0 becomes 8 in the VideoTexture
        // constructor.
        var still = new VideoTexture(VideoKind.Still, path, 0, 0, 1, 0);
        if (!Ffmpeg.Available)
        {
            // Once per run, not once per video.
            bool first = Interlocked.Exchange(ref _noFfmpegReported, 1) == 0;
            // Later videos get a null problem, so VideoPlayer logs nothing for them.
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
        // Capping at 1 means small videos are never enlarged. For 1024 x 770, k is 0.5, giving 512
        // x 385, and clearing the low bit makes that 512 x 384. The floor of 2 keeps a very flat
        // video from reaching zero height.
        float k = Math.Min(1f, Math.Min((float)MaxFrameSide / width, (float)MaxFrameSide / height));
        int w = Math.Max(2, (int)(width * k) & ~1), h = Math.Max(2, (int)(height * k) & ~1);
        return (w, h);
    }

    /// <summary>
    /// Expects the stream just past the signature. Each turn of the loop must leave it at the start
    /// of the next chunk.
    /// </summary>
    static Inspection ReadPng(FileStream f, string path, string name)
    {
        int width = 0, height = 0, frames = 1;
        float rate = 8f;
        bool first = true, sawData = false;
        var lenType = new byte[8];
        while (true)
        {
            if (ReadFully(f, lenType) < 8) return new(null, name + " ends inside a PNG chunk");
            // Chunk lengths are big-endian: bytes 0, 0, 1, 0 give 256.
            uint len = (uint)(lenType[0] << 24 | lenType[1] << 16 | lenType[2] << 8 | lenType[3]);
            string type = Encoding.ASCII.GetString(lenType, 4, 4);
            // The extra 4 is the checksum after the data. Because the whole chunk is known to fit,
            // the reads and seeks below cannot run past the end.
            if (len > int.MaxValue || f.Position + len + 4 > f.Length) return new(null, name + " has a broken PNG chunk");
            if (first)
            {
                if (type != "IHDR" || len != 13) return new(null, name + " has no PNG header");
                var ihdr = new byte[13];
                ReadFully(f, ihdr);
                width = ihdr[0] << 24 | ihdr[1] << 16 | ihdr[2] << 8 | ihdr[3];
                height = ihdr[4] << 24 | ihdr[5] << 16 | ihdr[6] << 8 | ihdr[7];
                // A size with its top bit set turns negative as an int and is refused here too.
                if (width <= 0 || height <= 0) return new(null, name + " has no pixels");
                f.Seek(4, SeekOrigin.Current);
                first = false;
                continue;
            }
            if (type == "tEXt" && len < 256)
            {
                var body = new byte[len];
                ReadFully(f, body);
                // A zero byte parts key from value: "Frames", 0, "8" has it at index 6. Above 0
                // means the key is not empty.
                int zero = Array.IndexOf(body, (byte)0);
                if (zero > 0)
                {
                    string key = Encoding.Latin1.GetString(body, 0, zero);
                    string value = Encoding.Latin1.GetString(body, zero + 1, body.Length - zero - 1);
                    // Frames may not exceed the width, so each frame is at least one pixel wide;
                    // refused values leave the defaults of 1 and 8.
                    if (key == "Frames" && int.TryParse(value, out var fr) && fr >= 1 && fr <= width) frames = fr;
                    else if (key == "FrameRate" && float.TryParse(value, System.Globalization.NumberStyles.Float,
                                 System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 && r <= 120) rate = r;
                }
                f.Seek(4, SeekOrigin.Current);
                continue;
            }
            if (type == "IDAT") sawData = true;
            f.Seek(len + 4, SeekOrigin.Current);
            // Only IEND ends the walk normally; a file that stops before it fails at the header
            // read above.
            if (type == "IEND") break;
        }
        if (!sawData) return new(null, name + " holds no picture data");
        return new(new VideoTexture(VideoKind.Picture, path, width, height, frames, rate), null);
    }

    static int ReadFully(Stream s, byte[] buffer) => s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
}
