using System.Diagnostics;
using System.Text;
using Floeshot.Game.Flow;
using Harbex;
using Xunit;
using Xunit.Abstractions;

namespace Floeshot.Reliability.Tests;

/// <summary>
/// The save survives SIGKILL at any moment: the game writes the store every frame (hidden
/// --save-churn mode, one more "completed level" per write) and is killed again and again.
/// </summary>
public class KillNineTests
{
    readonly ITestOutputHelper _out;
    public KillNineTests(ITestOutputHelper output) { _out = output; }

    const int Kills = 25;

    [Fact]
    public void A_save_killed_at_random_moments_is_always_readable_with_every_completed_level()
    {
        var data = Directory.CreateTempSubdirectory("floeshot-kill9").FullName;
        var save = Path.Combine(data, "LocalSave.json");
        var rand = new Random(20261223);
        int confirmed = 0;
        try
        {
            for (int k = 0; k < Kills; k++)
            {
                var psi = AppProcess.StartInfo(new[] { "--headless", "--data-dir", data, "--save-churn", "--seconds", "600" });
                using var p = new Process { StartInfo = psi };
                int lastSaved = -1;
                var firstSave = new ManualResetEventSlim();
                var errors = new StringBuilder();
                p.OutputDataReceived += (_, e) =>
                {
                    if (e.Data == null || !e.Data.StartsWith("saved ", StringComparison.Ordinal)) return;
                    Volatile.Write(ref lastSaved, int.Parse(e.Data.AsSpan(6), provider: System.Globalization.CultureInfo.InvariantCulture));
                    firstSave.Set();
                };
                p.ErrorDataReceived += (_, e) => { if (e.Data != null && e.Data.StartsWith("[error]", StringComparison.Ordinal)) lock (errors) errors.AppendLine(e.Data); };
                p.Start();
                p.StandardInput.Close();
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                // Every fifth kill lands anywhere from the start (loading, opening the store);
                // the others in the next few dozen writes, often in the middle of one.
                bool early = k % 5 == 4;
                if (early) Thread.Sleep(rand.Next(0, 400));
                else
                {
                    Assert.True(firstSave.Wait(30_000), "the game never wrote its store: " + errors);
                    Thread.Sleep(rand.Next(0, 120));
                }
                p.Kill(); // SIGKILL
                p.WaitForExit();
                Assert.Equal("", errors.ToString());

                int completed = Math.Max(confirmed, Volatile.Read(ref lastSaved));
                if (!early) Assert.True(completed > confirmed, $"kill {k}: no write confirmed after {confirmed}");
                if (!File.Exists(save)) { Assert.Equal(0, completed); continue; }
                var file = new SaveFile(save);
                Assert.Null(file.Load());
                int level = file.Read(GlobalConstants.\u0421urrentLvl, 0);
                Assert.True(level >= completed, $"kill {k}: the file holds level {level}, but {completed} was confirmed written");
                for (int i = 1; i <= completed; i++)
                    Assert.True(file.HasKey("UnlockedSkin" + i), $"kill {k}: completed level {i} is missing from the save");
                Assert.Empty(Directory.GetFiles(data, "LocalSave.damaged-*"));
                confirmed = level;
            }
            _out.WriteLine($"{Kills} kills, {confirmed} writes confirmed");
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_game_killed_while_the_bot_plays_keeps_every_completed_level()
    {
        // The real game: levels finish through the screens and the session, which writes the store.
        var data = Directory.CreateTempSubdirectory("floeshot-kill9-play").FullName;
        var save = Path.Combine(data, "LocalSave.json");
        var rand = new Random(11);
        int onDisk = 0, finishedInAll = 0, owed = 0, owedSeen = 0;
        try
        {
            for (int k = 0; k < 8; k++)
            {
                var psi = AppProcess.StartInfo(new[] { "--headless", "--autoplay", "--seed", k.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--seconds", "100000" });
                using var p = new Process { StartInfo = psi };
                int finished = 0, finishedHere = 0, firstFinished = 0;
                var errors = new StringBuilder();
                p.ErrorDataReceived += (_, e) =>
                {
                    if (e.Data == null) return;
                    const string Mark = "Analytics[analytics]: Finished_Level Finished_Level=";
                    int at = e.Data.IndexOf(Mark, StringComparison.Ordinal);
                    if (at >= 0)
                    {
                        int n = int.Parse(e.Data.AsSpan(at + Mark.Length), provider: System.Globalization.CultureInfo.InvariantCulture);
                        Interlocked.CompareExchange(ref firstFinished, n, 0);
                        Volatile.Write(ref finished, n);
                        Interlocked.Increment(ref finishedHere);
                    }
                    if (e.Data.StartsWith("[error]", StringComparison.Ordinal)) lock (errors) errors.AppendLine(e.Data);
                };
                p.Start();
                p.StandardInput.Close();
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                // Every third kill lands anywhere from the start; the others once this process has
                // finished a level or two, so the kills meet finishes however slow the machine is.
                int wantFinished = k % 3;
                var waited = Stopwatch.StartNew();
                while (Volatile.Read(ref finishedHere) < wantFinished && waited.Elapsed.TotalSeconds < 60 && !p.HasExited) Thread.Sleep(10);
                Thread.Sleep(wantFinished == 0 ? rand.Next(300, 1500) : rand.Next(0, 400));
                p.Kill(); // SIGKILL
                p.WaitForExit();
                Assert.Equal("", errors.ToString());

                // A report a kill cut off is sent first thing by the next copy.
                if (owed > 0 && Volatile.Read(ref firstFinished) > 0)
                    Assert.True(firstFinished == owed, $"kill {k}: the report of level {owed} was owed, the first one sent was {firstFinished}");
                if (owed > 0 && Volatile.Read(ref firstFinished) > 0) owed = 0;

                // A level is reported as finished only once the store holds it, so what the file
                // holds is the last level reported (or, before any report here, what it held);
                // a kill between the write and the report leaves the report owed in the file.
                int last = Math.Max(Volatile.Read(ref finished), onDisk);
                finishedInAll = Math.Max(finishedInAll, last);
                if (!File.Exists(save)) { Assert.True(last == 0, $"kill {k}: level {last} was finished, but there is no save"); continue; }
                var file = new SaveFile(save);
                Assert.Null(file.Load());
                int level = file.Read(GlobalConstants.\u0421urrentLvl, 0);
                int owedHere = file.Read(GlobalConstants.FinishedLvlToReport, 0);
                Assert.True(level >= onDisk, $"kill {k}: the save went back from {onDisk} to {level}");
                Assert.True(level == last || level == last + 1 && owedHere == level,
                    $"kill {k}: level {last} was the last reported as finished, the save holds {level} (report owed: {owedHere})");
                if (owedHere > 0) { owed = owedHere; owedSeen++; }
                onDisk = level;
            }
            _out.WriteLine($"levels on disk after 8 kills: {onDisk} (last finished {finishedInAll}; a report owed after {owedSeen} kills)");
            Assert.True(finishedInAll >= 3, "the bot finished only " + finishedInAll + " levels: the kills told nothing");
        }
        finally { Directory.Delete(data, true); }
    }
}
