using System.Diagnostics;
using System.Text;
using Floeshot.TestFixtures;

namespace Floeshot.Reliability.Tests;

/// <summary>Runs the built game (Floeshot.dll beside the tests) as a child process.</summary>
static class AppProcess
{
    public static string AppFolder => AppContext.BaseDirectory;

    public sealed record Outcome(int Exit, string Stdout, string Stderr)
    {
        public string[] Lines(string tag) =>
            Stderr.Split('\n').Where(l => l.StartsWith(tag, StringComparison.Ordinal)).ToArray();
        public string[] Errors => Lines("[error]");
        public string[] Warnings => Lines("[warn]");
        public override string ToString() => "exit " + Exit + "\n--- stderr (last lines):\n" + Tail(Stderr, 40) + "\n--- stdout (last lines):\n" + Tail(Stdout, 10);
    }

    static string Tail(string s, int lines)
    {
        var all = s.Split('\n');
        return string.Join('\n', all.Skip(Math.Max(0, all.Length - lines)));
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? appFolder = null, string? wrapper = null,
        IReadOnlyDictionary<string, string?>? env = null)
    {
        var dll = Path.Combine(appFolder ?? AppFolder, "Floeshot.dll");
        var psi = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (wrapper != null) foreach (var a in VirtualDisplay.Arguments().Append("dotnet")) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs to the end (or kills it at the time limit) and collects its output.</summary>
    public static Outcome Run(IEnumerable<string> args, string? appFolder = null, int timeoutMs = 60_000, string? wrapper = null,
        IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = Process.Start(StartInfo(args, appFolder, wrapper, env))!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        var outp = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(true);
            p.WaitForExit();
            return new Outcome(-1, outp.Result, "timed out after " + timeoutMs + " ms\n" + err.Result);
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, outp.Result, err.Result);
    }

    /// <summary>Runs several games at once (each its own arguments); the outcomes in the same order.</summary>
    public static Outcome[] RunAll(IReadOnlyList<string[]> argsOfEach, int timeoutMs = 60_000)
    {
        var outcomes = new Outcome[argsOfEach.Count];
        Parallel.For(0, argsOfEach.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            i => outcomes[i] = Run(argsOfEach[i], timeoutMs: timeoutMs));
        return outcomes;
    }

    /// <summary>
    /// A copy of the game folder, less the content files named (relative to content/), so a test
    /// can take a shipped file away without touching the build. Content files are links to the
    /// built ones; the program's own files are copied (the host follows a linked Floeshot.dll back
    /// to the build folder, and would find the full content there).
    /// </summary>
    public static string FolderWithout(string root, params string[] missingContent)
    {
        var src = AppFolder.TrimEnd('/');
        var dst = Path.Combine(root, "app");
        var skip = new HashSet<string>(missingContent.Select(m => Path.GetFullPath(Path.Combine(src, "content", m))));
        foreach (var dir in Directory.GetDirectories(src, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(dst, Path.GetRelativePath(src, dir)));
        Directory.CreateDirectory(dst);
        foreach (var file in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            if (skip.Contains(Path.GetFullPath(file))) continue;
            var rel = Path.GetRelativePath(src, file);
            if (rel.StartsWith("content" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) File.CreateSymbolicLink(Path.Combine(dst, rel), file);
            else File.Copy(file, Path.Combine(dst, rel));
        }
        return dst;
    }

    public static string Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var p = Path.Combine(dir, tool);
            if (File.Exists(p)) return p;
        }
        return "";
    }

    /// <summary>Lines that mention the fragment (any level).</summary>
    public static int CountMentions(string text, string fragment)
    {
        int n = 0;
        foreach (var line in text.Split('\n')) if (line.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public static string Join(IEnumerable<string> lines) => new StringBuilder().AppendJoin('\n', lines).ToString();
}
