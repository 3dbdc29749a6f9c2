/*
 * Starts the program: it answers a bad command line, --help and --version itself, and passes
 * anything else to a Runner, whose result becomes the process exit code. A bad command line gives
 * 2.
 */
using System.Reflection;
using Floeshot.Platform;

namespace Floeshot.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = RunOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("Floeshot: " + error);
            Console.Error.WriteLine(RunOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(RunOptions.Usage); return 0; }
        // Has to precede the --version branch, which prints this property.
        Application.Version = BuildVersion;
        if (options.Version) { Console.WriteLine("Floeshot " + Application.Version); return 0; }
        StartupProfile.Begin(options.Headless, options.Scene);
        return new Runner(options, new Floeshot.Game.GameComposition(options.Autoplay)).Run();
    }

    /// <summary>The project's Version property, without the commit the build tools append.</summary>
    public static string BuildVersion
    {
        get
        {
            var v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            // For example, "1.4.0+ab12" becomes "1.4.0"; text without a plus is returned whole.
            int plus = v.IndexOf('+');
            return plus < 0 ? v : v[..plus];
        }
    }
}
