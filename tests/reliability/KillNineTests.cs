using System.Diagnostics;
using System.Text;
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

    const int Kills = 30;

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
}
