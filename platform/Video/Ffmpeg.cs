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
