using System.Diagnostics;
using System.Globalization;

namespace Floeshot.Platform;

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
    static readonly string[] LoopForever = { "-stream_loop", "-1" };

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
        if (_loop) args.AddRange(LoopForever);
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
