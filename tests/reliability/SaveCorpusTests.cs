using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

/// <summary>
/// The kept save corpus (tests/reliability/corpus/save): each file is read by the library, then
/// given to the game as its LocalSave.json for a short headless run.
/// </summary>
public class SaveCorpusTests
{
    public static TheoryData<string> Files() => Corpus.Files("save");

    static string PathOf(string name) => Corpus.PathOf("save", name);

    // Progress keys the game only reads in a short run: whatever was read of them must survive it.
    static readonly string[] ProgressKeys = { "BestScore", "GoldenFishScore", GlobalConstants.\u0421urrentLvl, "SavedPenguins" };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_library_reads_what_it_can_and_every_value_reads_as_its_type(string name)
    {
        var file = new SaveFile(PathOf(name));
        file.Load();
        SaveFileFuzzTests.ReadEverythingEveryWay(file);
    }

    sealed record GameRun(string Data, byte[] Original, AppProcess.Outcome Outcome);

    // The games of all corpus files start together, once; each case then judges its own run.
    static readonly Lazy<Dictionary<string, GameRun>> Runs = new(() =>
    {
        var names = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "corpus", "save")).Select(Path.GetFileName).ToArray();
        var folders = new string[names.Length];
        var args = new List<string[]>();
        for (int i = 0; i < names.Length; i++)
        {
            folders[i] = Directory.CreateTempSubdirectory("floeshot-corpus").FullName;
            File.Copy(PathOf(names[i]!), Path.Combine(folders[i], "LocalSave.json"));
            args.Add(new[] { "--headless", "--frames", "240", "--data-dir", folders[i] });
        }
        var outcomes = AppProcess.RunAll(args);
        var runs = new Dictionary<string, GameRun>(StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) runs[names[i]!] = new GameRun(folders[i], File.ReadAllBytes(PathOf(names[i]!)), outcomes[i]);
        return runs;
    });

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_on_it_keeps_the_damaged_file_aside_and_saves_what_was_read(string name)
    {
        var (data, original, run) = Runs.Value[name];
        try
        {
            var save = Path.Combine(data, "LocalSave.json");
            var before = new SaveFile(PathOf(name));
            bool damaged = before.Load() != null;
            Assert.True(run.Exit == 0, run.ToString());

            var kept = Directory.GetFiles(data, "LocalSave.damaged-*.json");
            int damageLines = run.Errors.Count(l => l.Contains("StorageModule:", StringComparison.Ordinal) && l.Contains("could not be read fully", StringComparison.Ordinal));
            if (damaged)
            {
                Assert.Single(kept);
                Assert.Equal(original, File.ReadAllBytes(kept[0]));
                Assert.True(damageLines == 1, run.ToString());
            }
            else
            {
                Assert.Empty(kept);
                Assert.Equal(0, damageLines);
            }
            // Readers may refuse what they find (a type mismatch, a value out of range), each once
            // and in a line of its own; nothing may surface as an unhandled error.
            Assert.Equal(run.Errors.Length, run.Errors.Distinct().Count());
            Assert.DoesNotContain("unhandled", run.Stderr, StringComparison.OrdinalIgnoreCase);
            var after = new SaveFile(save);
            Assert.Null(after.Load());
            foreach (var key in ProgressKeys)
            {
                int was;
                try { was = before.Read(key, int.MinValue); }
                catch (SaveFormatException) { continue; }
                if (was == int.MinValue) continue;
                // A negative level is no progress: the game mends it to the first level, in the store too.
                if (key == GlobalConstants.\u0421urrentLvl && was < 0) was = 0;
                Assert.Equal(was, after.Read(key, int.MinValue));
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
