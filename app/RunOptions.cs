/*
 * Parses the command line into the settings that Main and Runner read for one run. Parse goes
 * through the arguments once and gives up at the first bad one, returning null and a message that
 * Main prints with the usage text. Compound values go to helpers: TryMoments and TrySize here,
 * ScriptedPress and ScriptedKey for scripted input. During the run, Runner's loop steps through
 * ScreenshotMoments in order and asks ScreenshotFile for each file name. A repeated option
 * overwrites the earlier value, except --press and --key, which add to their lists.
 */
using System.Globalization;

namespace Floeshot.App;

/// <summary>The parsed command line.</summary>
public sealed class RunOptions
{
    public bool Headless;
    public long? Frames;
    public double? Seconds;
    public int? Seed;
    /// <summary>
    /// Runner creates this folder if needed and makes its full path the PersistentDataPath. Null
    /// leaves that path alone, and together with a Scene it also means that no folder lock is
    /// taken.
    /// </summary>
    public string? DataDir;
    public string? SettingsFile;
    public string? RemoteConfig;
    /// <summary>
    /// Null starts the game's preloader scene. Parse accepts any name; Runner checks it after the
    /// scenes are registered and returns 2 when there is none by that name.
    /// </summary>
    public string? Scene;
    public bool Autoplay;
    public string? Screenshot;
    /// <summary>
    /// Must equal ScreenshotMoments[0]: both start at 2.0, and Parse sets them together.
    /// </summary>
    public double ScreenshotAt = 2.0;
    /// <summary>Every moment a screenshot is taken at, in order (the first is <see cref="ScreenshotAt"/>).</summary>
    public double[] ScreenshotMoments = { 2.0 };
    /// <summary>Window runs step the game by a fixed 1/60 s a frame, so moments match headless runs.</summary>
    public bool FixedStep;
    /// <summary>The window's size in pixels, instead of the remembered one.</summary>
    public (int W, int H)? WindowSize;
    /// <summary>
    /// Written after the engine has shut down, also when the run ended on an unhandled error. A
    /// failed write prints a message and leaves the exit code as it was.
    /// </summary>
    public string? Report;
    public bool Help;
    public bool Version;
    /// <summary>Stop right after the first frame that shows the main menu (start-up timing).</summary>
    public bool UntilMenu;
    /// <summary>Game speed multiplier for soaks (headless only).</summary>
    public double TimeScale = 1.0;
    /// <summary>Mix measurements: the stream groups or sound names heard alone, and those silenced.</summary>
    public string? Solo, Silence;
    /// <summary>Mix measurements: a headless run with the sound device, its frames paced at 1/K of real speed.</summary>
    public double? Listen;
    /// <summary>Hidden, for the kill tests: write the store every frame and print each completed write.</summary>
    public bool SaveChurn;
    /// <summary>Scripted presses of the pointer (contact sheets reach any screen with them).</summary>
    public List<ScriptedPress> Presses = new();
    /// <summary>Scripted keys and pad buttons (contact sheets walk the screens with them).</summary>
    public List<ScriptedKey> Keys = new();

    public const string Usage = """
        Usage: Floeshot [options]
          --headless              run without a window (fixed 1/60 s frames, as fast as possible)
          --frames N              stop after N frames
          --seconds S             stop after S seconds (game seconds headless, real seconds in the window)
          --seed N                seed the shared random generator
          --data-dir DIR          folder for the save file, analytics and logs
          --settings FILE         settings file (default: content/settings.json)
          --remote-config FILE|URL  remote configuration source (JSON object of parameter values)
          --scene NAME            start a showcase scene instead of the game
          --autoplay              a bot plays the game
          --screenshot FILE       save a PNG of the window
          --screenshot-at S[,S..] when to take it (seconds, default 2); with several moments each
                                  file is FILE with {t} replaced by the moment (or -<t> before .png)
          --fixed-step            window only: a fixed 1/60 s game step a frame, so seconds and
                                  moments are game seconds and runs repeat frame for frame
          --window WxH            window only: open at this size in pixels
          --report FILE           write a JSON run report at exit
          --until-menu            stop after the first frame that shows the main menu
          --press T[-T2]@X,Y      press the pointer at canvas point X,Y (540 x 960) at second T,
                                  held until T2 or for one frame; repeatable
          --key T[-T2]@KEY        hold a key (Tab, Enter, Escape, P, Up, ...) or a pad button
                                  (pad:A, pad:B, pad:Start, pad:Down, pad:RT, ...) at second T,
                                  until T2 or for one frame; repeatable
          --time-scale K          headless only: run the game clock K times faster (soak runs)
          --solo LIST             hear only these stream groups or sounds (comma-separated; mix measurements)
          --silence LIST          do not hear these stream groups or sounds
          --listen K              headless only: open the sound device and play the frames at 1/K of real
                                  speed (1: real time), for mix captures
          --version               print the game's version
          --help                  show this text
        """;

    /// <summary>Parses the arguments; returns null and an error message for a bad command line.</summary>
    public static RunOptions? Parse(string[] args, out string? error)
    {
        var o = new RunOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Gives the option's value, or null at the end of the line or before another "--"
            // option. The number parsers below treat null as a failed parse, so a missing value
            // and a malformed one share one message.
            string? Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--save-churn": o.SaveChurn = true; break;
                // Parsing goes on after --help and --version, so a bad argument later on the line
                // still ends in an error.
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--until-menu": o.UntilMenu = true; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f; break;
                case "--seconds":
                    if (!TryPositive(Next(), out var s)) { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s; break;
                case "--screenshot-at":
                    if (!TryMoments(Next(), out var moments)) { error = "--screenshot-at needs a number of seconds, or several separated by commas"; return null; }
                    o.ScreenshotMoments = moments; o.ScreenshotAt = moments[0]; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--window":
                    if (!TrySize(Next(), out var size)) { error = "--window needs a size such as 540x960"; return null; }
                    o.WindowSize = size; break;
                case "--time-scale":
                    if (!TryPositive(Next(), out var ts) || ts > 100) { error = "--time-scale needs a number from 0 to 100"; return null; }
                    // Runner divides this by 60 to get a headless frame's game time, so 2 gives
                    // 1/30 s a frame. It is applied only when headless.
                    o.TimeScale = ts; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                case "--data-dir": if ((o.DataDir = Next()) == null) { error = "--data-dir needs a folder"; return null; } break;
                case "--settings": if ((o.SettingsFile = Next()) == null) { error = "--settings needs a file"; return null; } break;
                case "--remote-config": if ((o.RemoteConfig = Next()) == null) { error = "--remote-config needs a file or an address"; return null; } break;
                case "--scene": if ((o.Scene = Next()) == null) { error = "--scene needs a name"; return null; } break;
                case "--screenshot": if ((o.Screenshot = Next()) == null) { error = "--screenshot needs a file"; return null; } break;
                case "--report": if ((o.Report = Next()) == null) { error = "--report needs a file"; return null; } break;
                case "--press":
                    if (!ScriptedPress.TryParse(Next(), out var press)) { error = "--press needs T@X,Y or T1-T2@X,Y (seconds, canvas units)"; return null; }
                    o.Presses.Add(press); break;
                case "--key":
                    if (!ScriptedKey.TryParse(Next(), out var key)) { error = "--key needs T@KEY or T1-T2@KEY (a key name, or pad:BUTTON)"; return null; }
                    o.Keys.Add(key); break;
                case "--solo": if ((o.Solo = Next()) == null) { error = "--solo needs a list of stream groups or sounds"; return null; } break;
                case "--listen":
                    if (!TryPositive(Next(), out var listen) || listen < 1 || listen > 20) { error = "--listen needs a number from 1 to 20"; return null; }
                    // Runner multiplies this by the frame's game time to get its real pace: with
                    // 1/60 s frames, 4 gives 1/15 s per frame.
                    o.Listen = listen; break;
                case "--silence": if ((o.Silence = Next()) == null) { error = "--silence needs a list of stream groups or sounds"; return null; } break;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        if (o.Listen.HasValue && !o.Headless) { error = "--listen goes with --headless"; return null; }
        return o;
    }

    /// <summary>
    /// Reads a comma-separated list, all or nothing: one part that is empty, negative, not finite
    /// or no number refuses the whole list, so "1,,2" fails. On success the array has at least one
    /// entry, which Parse relies on when it takes moments[0].
    /// </summary>
    static bool TryMoments(string? s, out double[] moments)
    {
        moments = Array.Empty<double>();
        if (string.IsNullOrEmpty(s)) return false;
        var parts = s.Split(',');
        var list = new double[parts.Length];
        for (int k = 0; k < parts.Length; k++)
            if (!double.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out list[k]) || list[k] < 0 || !double.IsFinite(list[k])) return false;
        // Runner takes the moments by a rising index and waits for each in turn, so in "4,1.5" the
        // shot for 1.5 would be held back until 4 without the sort. Equal moments stay separate
        // entries.
        Array.Sort(list);
        moments = list;
        return true;
    }

    /// <summary>
    /// Splits "540x960" into (540, 960), with x or X between the numbers. Each side must be 270 to
    /// 8192, both included; size stays (0, 0) on any failure.
    /// </summary>
    static bool TrySize(string? s, out (int W, int H) size)
    {
        size = default;
        // A null s makes parts null, which the pattern below refuses along with any count other
        // than two, so "540" and "540x960x2" both fail.
        var parts = s?.Split('x', 'X');
        if (parts is not { Length: 2 }) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 270 || h < 270 || w > 8192 || h > 8192) return false;
        size = (w, h);
        return true;
    }

    /// <summary>The file for the screenshot at <paramref name="moment"/>: the file itself when there is one moment.</summary>
    public string ScreenshotFile(double moment)
    {
        // Callers must know that Screenshot is set; Runner's loop tests it before each call.
        string file = Screenshot!;
        if (ScreenshotMoments.Length <= 1 && !file.Contains("{t}", StringComparison.Ordinal)) return file;
        // At most three decimals and no trailing zeros, with a point whatever the locale: 2.0
        // gives "2" and 1.25 gives "1.25".
        string t = moment.ToString("0.###", CultureInfo.InvariantCulture);
        if (file.Contains("{t}", StringComparison.Ordinal)) return file.Replace("{t}", t, StringComparison.Ordinal);
        string ext = Path.GetExtension(file);
        // With "out/a.png" and 1.5 this gives "out/a-1.5.png". A name without an extension has an
        // empty ext, so the suffix goes at the end.
        return file[..^ext.Length] + "-" + t + ext;
    }

    /// <summary>
    /// NaN fails v &gt; 0, and the IsFinite test stops infinity, which a number too large for a
    /// double can parse to.
    /// </summary>
    static bool TryPositive(string? s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0 && double.IsFinite(v);
}
