/*
 * Turns the argument array into a RunOptions object, or into null and one message at the first bad
 * argument. Parse walks the array once: flags are set directly, and an option with a value fetches
 * it through the local function Next, which also moves the loop index past it. Numbers are read
 * with the invariant culture, so 0.5 means the same under any system locale. Options that were not
 * given keep their field's initial value, null for the nullable ones. The rule that joins two
 * options is checked after the loop.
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
    public string? DataDir;
    public string? SettingsFile;
    public string? RemoteConfig;
    public string? Scene;
    public bool Autoplay;
    public string? Screenshot;
    public double ScreenshotAt = 2.0;
    public string? Report;
    public bool Help;
    /// <summary>Game speed multiplier for soaks (headless only).</summary>
    public double TimeScale = 1.0;
    /// <summary>Mix measurements: the stream groups or sound names heard alone, and those silenced.</summary>
    public string? Solo, Silence;
    /// <summary>Mix measurements: a headless run with the sound device, its frames paced at 1/K of real speed.</summary>
    public double? Listen;
    /// <summary>Hidden, for the kill tests: write the store every frame and print each completed write.</summary>
    public bool SaveChurn;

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
          --screenshot-at S       when to take it (seconds, default 2)
          --report FILE           write a JSON run report at exit
          --time-scale K          headless only: run the game clock K times faster (soak runs)
          --solo LIST             hear only these stream groups or sounds (comma-separated; mix measurements)
          --silence LIST          do not hear these stream groups or sounds
          --listen K              headless only: open the sound device and play the frames at 1/K of real
                                  speed (1: real time), for mix captures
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
            // An argument that starts with "--" counts as the next option, so "--scene --autoplay"
            // yields null here and i stays put. One leading dash is let through, which is what
            // allows "--seed -5".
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
                case "--help": case "-h": o.Help = true; break;
                case "--frames":
                    // NumberStyles.None takes digits alone: "+5", " 5" and "1e3" fail, as does a
                    // count too large for a long. Zero parses, so f <= 0 turns it away.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f <= 0) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f; break;
                case "--seconds":
                    if (!TryPositive(Next(), out var s)) { error = "--seconds needs a positive number"; return null; }
                    o.Seconds = s; break;
                case "--screenshot-at":
                    // Zero is allowed here, so TryPositive does not fit. NaN gets past at < 0,
                    // since comparisons with NaN are false, and only the IsFinite test stops it.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !double.IsFinite(at)) { error = "--screenshot-at needs a number of seconds"; return null; }
                    o.ScreenshotAt = at; break;
                case "--time-scale":
                    // TryPositive already refuses 0 and below, so the accepted range is above 0 up
                    // to and including 100.
                    if (!TryPositive(Next(), out var ts) || ts > 100) { error = "--time-scale needs a number from 0 to 100"; return null; }
                    o.TimeScale = ts; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed; break;
                // The assignment sits inside the test, so a missing value leaves null in the field
                // and ends the parse with the message. The other text options work the same way;
                // whether a path or name exists is not examined here.
                case "--data-dir": if ((o.DataDir = Next()) == null) { error = "--data-dir needs a folder"; return null; } break;
                case "--settings": if ((o.SettingsFile = Next()) == null) { error = "--settings needs a file"; return null; } break;
                case "--remote-config": if ((o.RemoteConfig = Next()) == null) { error = "--remote-config needs a file or an address"; return null; } break;
                case "--scene": if ((o.Scene = Next()) == null) { error = "--scene needs a name"; return null; } break;
                case "--screenshot": if ((o.Screenshot = Next()) == null) { error = "--screenshot needs a file"; return null; } break;
                case "--report": if ((o.Report = Next()) == null) { error = "--report needs a file"; return null; } break;
                case "--solo": if ((o.Solo = Next()) == null) { error = "--solo needs a list of stream groups or sounds"; return null; } break;
                case "--listen":
                    if (!TryPositive(Next(), out var listen) || listen < 1 || listen > 20) { error = "--listen needs a number from 1 to 20"; return null; }
                    o.Listen = listen; break;
                case "--silence": if ((o.Silence = Next()) == null) { error = "--silence needs a list of stream groups or sounds"; return null; } break;
                // A stray value lands here too: in "--headless 5" the flag takes no value, so "5"
                // is read as an option of its own.
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        // Tested once the whole line is read, so --listen may stand before or after --headless.
        if (o.Listen.HasValue && !o.Headless) { error = "--listen goes with --headless"; return null; }
        return o;
    }

    /// <summary>
    /// On false, v may still hold the refused number, such as -3, so callers use it only on true.
    /// Exponents are accepted: "1e-2" gives 0.01.
    /// </summary>
    static bool TryPositive(string? s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0 && double.IsFinite(v);
}
