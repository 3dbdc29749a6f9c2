/*
 * Puts the engine layer into three bad situations and checks what reaches the log or the disk: a
 * component that throws on each frame, a data folder blocked by a file, and a link opener that
 * reports its output streams. The constructor and Dispose wrap each test, since xUnit makes a new
 * instance per test, and they own the engine run and the temp folder.
 */
using System.Diagnostics;
using Xunit;

namespace Floeshot.Platform.Tests;

/// <summary>The engine layer in a bad environment: the log stays readable and links open without tying up the game.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReliabilityTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("floeshot-platform-rel").FullName;

    public ReliabilityTests() { Log.ConsoleEnabled = false; TestEngine.Start(); }

    public void Dispose()
    {
        // Stopping comes before the console is switched back on, because Stop itself may log the
        // tally of repeated errors.
        TestEngine.Stop();
        Log.ConsoleEnabled = true;
        Directory.Delete(_root, true);
    }

    sealed class Thrower : Component { protected internal override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void A_component_that_throws_every_frame_is_logged_once_with_its_trace_and_counted_at_the_end()
    {
        using var rec = new LogRecorder();
        new SceneObject("bad").AddComponent<Thrower>();
        TestEngine.Frames(300);
        var lines = rec.Entries.Where(e => e.Message.Contains("Thrower.Update threw", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.Contains(" at ", lines[0].Message, StringComparison.Ordinal);

        // Stop writes the tally: 300 throws less the one already logged leaves 299. Dispose stops
        // the engine again, so a second Stop must do no harm.
        TestEngine.Stop();
        var summary = rec.Entries.Where(e => e.Message.Contains("Thrower.Update threw", StringComparison.Ordinal)).Skip(1).ToArray();
        Assert.Single(summary);
        Assert.Contains("299 more times", summary[0].Message, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", summary[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_tried_and_reported_once()
    {
        using var rec = new LogRecorder();
        // A file stands where the folder should be.
        var blocker = Path.Combine(_root, "blocker");
        File.WriteAllText(blocker, "");
        Application.PersistentDataPath = Path.Combine(blocker, "floeshot");
        for (int i = 0; i < 100; i++) _ = Application.PersistentDataPath;
        Assert.Equal(1, rec.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_link_opener_writes_to_the_games_own_output_not_to_a_pipe_nobody_reads()
    {
        // A stand-in opener that notes where its output and error streams lead.
        var bin = Path.Combine(_root, "bin");
        Directory.CreateDirectory(bin);
        var marker = Path.Combine(_root, "opened");
        var opener = Path.Combine(bin, "xdg-open");
        // Inside the script $$ is the shell's own process id, so the links name the streams it was
        // given. Writing to .part and renaming means the marker appears only once both lines are
        // in it.
        File.WriteAllText(opener, "#!/bin/sh\nout=$(readlink /proc/$$/fd/1); err=$(readlink /proc/$$/fd/2)\n"
            + "printf '%s\\n%s\\n' \"$out\" \"$err\" > '" + marker + ".part' && mv '" + marker + ".part' '" + marker + "'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // Put in front so that a lookup of xdg-open finds the script before an installed one.
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        Application.AllowExternalLinks = true;
        try
        {
            Assert.True(Application.OpenUrl("https://example.org/"));
            var waited = Stopwatch.StartNew();
            while (!File.Exists(marker) && waited.Elapsed.TotalSeconds < 20) Thread.Sleep(20);
            var leads = File.ReadAllLines(marker);
            string Own(int fd) => new FileInfo("/proc/self/fd/" + fd).LinkTarget ?? "";
            // An inherited stream has the same link target in both processes, while a redirected
            // one would lead to a pipe of its own.
            Assert.Equal(new[] { Own(1), Own(2) }, leads);
        }
        finally
        {
            Application.AllowExternalLinks = false;
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
