using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

/// <summary>
/// The system's ffmpeg and ffprobe, found once on the PATH. They are started without a shell,
/// with fixed arguments; a file path is one argument of its own, read as a file and nothing else.
/// </summary>
public static class Ffmpeg
{
    // Only containers of real videos are opened (no playlists or other formats that name further
    // files or addresses), only from the file system.
    internal static readonly string[] InputGuards =
    {
        "-format_whitelist", "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm",
        "-protocol_whitelist", "file",
    };

    static readonly object Gate = new();
    static (string? Ffmpeg, string? Ffprobe)? _found;
    static string? _searchPath;

    /// <summary>Folders searched instead of the PATH (tests); null searches the PATH.</summary>
    public static string? SearchPath
    {
        get => _searchPath;
        set { lock (Gate) { _searchPath = value; _found = null; } }
    }

    public static string? FfmpegPath => Find().Ffmpeg;
    public static string? FfprobePath => Find().Ffprobe;
    public static bool Available => Find() is { Ffmpeg: not null, Ffprobe: not null };

    static (string? Ffmpeg, string? Ffprobe) Find()
    {
        lock (Gate)
        {
            if (_found is { } f) return f;
            var folders = (_searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
            _found = (Look(folders, "ffmpeg"), Look(folders, "ffprobe"));
            return _found.Value;
        }
    }

    static string? Look(string[] folders, string name)
    {
        foreach (var folder in folders)
        {
            foreach (var file in OperatingSystem.IsWindows() ? new[] { name + ".exe" } : new[] { name })
            {
                try
                {
                    var path = Path.Combine(folder, file);
                    if (File.Exists(path)) return path;
                }
                catch (ArgumentException) { }
            }
        }
        return null;
    }

    /// <summary>The "file:" form of a full path, so a name that looks like an option or an address stays a file.</summary>
    internal static string FileArgument(string path) => "file:" + Path.GetFullPath(path);

    internal static ProcessStartInfo StartInfo(string program, IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>What ffprobe says of the first video stream: pixel size and frames per second.</summary>
    public readonly record struct Probe(int Width, int Height, float FrameRate);

    /// <summary>Looks at a file with ffprobe (a blocking call: run it off the main thread).</summary>
    public static Probe? ProbeFile(string path, TimeSpan timeout, out string? problem)
    {
        problem = null;
        var ffprobe = FfprobePath;
        if (ffprobe == null) { problem = "no ffprobe"; return null; }
        var args = new List<string> { "-v", "error" };
        args.AddRange(InputGuards);
        args.AddRange(new[] { "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate",
            "-of", "default=noprint_wrappers=1", FileArgument(path) });
        using var p = new Process { StartInfo = StartInfo(ffprobe, args) };
        try
        {
            p.Start();
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit((int)timeout.TotalMilliseconds))
            {
                Kill(p);
                problem = "ffprobe took too long";
                return null;
            }
            p.WaitForExit();
            int width = 0, height = 0;
            float rate = 0, fallbackRate = 0;
            foreach (var line in output.Result.Split('\n'))
            {
                var kv = line.Trim().Split('=', 2);
                if (kv.Length != 2) continue;
                switch (kv[0])
                {
                    case "width": int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out width); break;
                    case "height": int.TryParse(kv[1], NumberStyles.None, CultureInfo.InvariantCulture, out height); break;
                    case "avg_frame_rate": rate = Ratio(kv[1]); break;
                    case "r_frame_rate": fallbackRate = Ratio(kv[1]); break;
                }
            }
            if (p.ExitCode != 0 || width <= 0 || height <= 0)
            {
                var why = errors.Result.Trim();
                problem = why.Length > 0 ? FirstLine(why) : "no video stream";
                return null;
            }
            if (!(rate > 0)) rate = fallbackRate;
            return new Probe(width, height, rate > 0 ? Math.Clamp(rate, 1f, 60f) : 25f);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            problem = "ffprobe could not run: " + ex.Message;
            return null;
        }
    }

    static float Ratio(string s)
    {
        var parts = s.Trim().Split('/');
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return 0;
        if (parts.Length == 1) return n;
        return float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? n / d : 0;
    }

    internal static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        var line = (nl >= 0 ? s[..nl] : s).Trim();
        return line.Length > 200 ? line[..200] : line;
    }

    internal static void Kill(Process p)
    {
        try { if (!p.HasExited) p.Kill(); }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { }
    }
}

/// <summary>
/// Decodes a video with an ffmpeg process of its own into RGBA frames at a fixed size, looping,
/// on a thread of its own. Frames are handed over through a small ring: the decoder waits while
/// the ring is full, and the main thread takes the frame that is due without ever waiting.
/// </summary>
public sealed class VideoDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    public const int RingSize = 3;

    readonly string _path;
    readonly object _gate = new();
    readonly Queue<(long Index, byte[] Pixels)> _ready = new(RingSize);
    readonly Stack<byte[]> _free = new(RingSize + 1);
    readonly Thread _thread;
    Process? _process;
    volatile bool _stop;
    volatile string? _failure;
    long _decoded;

    readonly bool _loop;

    public VideoDecoder(string path, int width, int height, float frameRate, bool loop = true)
    {
        _path = path; Width = width; Height = height; FrameRate = frameRate; _loop = loop;
        for (int i = 0; i < RingSize + 1; i++) _free.Push(new byte[width * height * 4]);
        _thread = new Thread(Run) { IsBackground = true, Name = "video decode" };
    }

    public int Width { get; }
    public int Height { get; }
    public float FrameRate { get; }
    /// <summary>Why decoding stopped before its time; null while it goes on.</summary>
    public string? Failure => _failure;
    /// <summary>Frames read from ffmpeg so far.</summary>
    public long DecodedFrames => Interlocked.Read(ref _decoded);
    /// <summary>The frame shown now (RGBA, row by row) and its index; null before the first.</summary>
    public byte[]? Current { get; private set; }
    public long CurrentIndex { get; private set; } = -1;

    public void Start() => _thread.Start();

    /// <summary>
    /// Moves to the newest decoded frame not later than <paramref name="due"/>; true when the
    /// current frame changed. Main thread; never waits for the decoder.
    /// </summary>
    public bool Advance(long due)
    {
        bool changed = false;
        lock (_gate)
        {
            while (_ready.Count > 0 && _ready.Peek().Index <= due)
            {
                var next = _ready.Dequeue();
                if (Current != null) _free.Push(Current);
                Current = next.Pixels;
                CurrentIndex = next.Index;
                changed = true;
            }
            if (changed) Monitor.PulseAll(_gate);
        }
        return changed;
    }

    void Run()
    {
        var ffmpeg = Ffmpeg.FfmpegPath;
        if (ffmpeg == null) { _failure = "no ffmpeg"; return; }
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error" };
        if (_loop) args.AddRange(new[] { "-stream_loop", "-1" });
        args.AddRange(Ffmpeg.InputGuards);
        args.AddRange(new[]
        {
            "-i", Ffmpeg.FileArgument(_path), "-an", "-sn", "-dn",
            "-vf", "scale=" + Width.ToString(CultureInfo.InvariantCulture) + ":" + Height.ToString(CultureInfo.InvariantCulture) + ":flags=bilinear",
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        });
        var lastError = "";
        try
        {
            var p = new Process { StartInfo = Ffmpeg.StartInfo(ffmpeg, args) };
            p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) lastError = e.Data; };
            lock (_gate)
            {
                if (_stop) { p.Dispose(); return; }
                p.Start();
                _process = p;
            }
            p.StandardInput.Close();
            p.BeginErrorReadLine();
            var output = p.StandardOutput.BaseStream;
            for (long index = 0; !_stop; index++)
            {
                byte[] buffer;
                lock (_gate)
                {
                    while (_free.Count == 0 && !_stop) Monitor.Wait(_gate);
                    if (_stop) return;
                    buffer = _free.Pop();
                }
                int read = output.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
                if (read < buffer.Length)
                {
                    // A video played once ends here; a looped one only ends on an error. The
                    // process's last words come in on its error stream: give them a moment.
                    if (!_stop) p.WaitForExit(1000);
                    if (!_stop && (_loop || index == 0)) _failure = lastError.Length > 0 ? Ffmpeg.FirstLine(lastError) : "the video ended unexpectedly";
                    return;
                }
                lock (_gate) _ready.Enqueue((index, buffer));
                Interlocked.Increment(ref _decoded);
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or ObjectDisposedException)
        {
            if (!_stop) _failure = "ffmpeg could not run: " + ex.Message;
        }
    }

    /// <summary>Stops the ffmpeg process this decoder started; never waits for the thread.</summary>
    public void Dispose()
    {
        Process? p;
        lock (_gate)
        {
            _stop = true;
            p = _process;
            _process = null;
            Monitor.PulseAll(_gate);
        }
        if (p == null) return;
        Ffmpeg.Kill(p);
        p.Dispose();
    }
}
