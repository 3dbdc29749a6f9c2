using System.Diagnostics;
using System.Globalization;
using Floeshot.Game.Flow;
using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

/// <summary>Two copies of the game on one data folder: the second one says so and leaves.</summary>
public class SecondCopyTests
{
    const string FinishedMark = "Analytics[analytics]: Finished_Level Finished_Level=";

    static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", new[] { "-" + signal, pid.ToString(CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
    }

    static void WaitFor(Func<bool> condition, string what, double seconds = 60)
    {
        var waited = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed.TotalSeconds < seconds, "waited in vain for " + what);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_second_copy_started_against_a_running_one_exits_2_and_never_writes_over_its_progress()
    {
        var data = Directory.CreateTempSubdirectory("floeshot-second-copy").FullName;
        var save = new SaveFile(Path.Combine(data, "LocalSave.json"));
        save.Write(GlobalConstants.\u0421urrentLvl, 9);
        save.Sync();
        try
        {
            // The first copy plays on and on.
            using var first = new Process { StartInfo = AppProcess.StartInfo(new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "100000", "--data-dir", data }) };
            int finished = 0;
            first.ErrorDataReceived += (_, e) =>
            {
                int at = e.Data?.IndexOf(FinishedMark, StringComparison.Ordinal) ?? -1;
                if (at >= 0) Volatile.Write(ref finished, int.Parse(e.Data.AsSpan(at + FinishedMark.Length), CultureInfo.InvariantCulture));
            };
            first.Start();
            first.StandardInput.Close();
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            try
            {
                WaitFor(() => Volatile.Read(ref finished) >= 10, "the first copy to finish a level");

                // A second copy that would idle in the menu and write what it read at its start when it quits.
                using var second = new Process { StartInfo = AppProcess.StartInfo(new[] { "--headless", "--seconds", "600", "--data-dir", data }) };
                var secondErr = new List<string>();
                bool secondInMenu = false;
                second.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data == null) return;
                    lock (secondErr) secondErr.Add(e.Data);
                    if (e.Data.Contains("Init config", StringComparison.Ordinal)) Volatile.Write(ref secondInMenu, true);
                };
                second.Start();
                second.StandardInput.Close();
                second.BeginOutputReadLine();
                second.BeginErrorReadLine();
                WaitFor(() => second.HasExited || Volatile.Read(ref secondInMenu), "the second copy to start or leave");
                // The first copy gets further than the second one has read; then it stands still.
                int readBySecond = Volatile.Read(ref finished);
                WaitFor(() => Volatile.Read(ref finished) > readBySecond, "the first copy to finish another level");
                Signal(first.Id, "STOP");
                Assert.True(second.WaitForExit(60_000), "the second copy never ended");
                second.WaitForExit();

                string[] lines;
                lock (secondErr) lines = secondErr.Where(l => l.Length > 0).ToArray();
                Assert.True(second.ExitCode == 2, "exit " + second.ExitCode + "\n" + string.Join("\n", lines));
                var line = Assert.Single(lines);
                Assert.Contains(data, line, StringComparison.Ordinal);
            }
            finally
            {
                first.Kill(); // SIGKILL, also to a stopped process
                first.WaitForExit();
            }
            // What the first copy reported last is what the file holds (or one more, its report owed).
            var stored = new SaveFile(save.FilePath);
            Assert.Null(stored.Load());
            int level = stored.Read(GlobalConstants.\u0421urrentLvl, 0), last = Volatile.Read(ref finished);
            Assert.True(level == last || level == last + 1 && stored.Read(GlobalConstants.FinishedLvlToReport, 0) == level,
                $"the first copy reported level {last} last, the file holds {level}");

            // The killed copy's lock went with it: the next copy starts at once.
            var next = AppProcess.Run(new[] { "--headless", "--frames", "30", "--data-dir", data });
            Assert.True(next.Exit == 0, next.ToString());
        }
        finally { Directory.Delete(data, true); }
    }
}
