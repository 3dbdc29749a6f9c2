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

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_on_it_keeps_the_damaged_file_aside_and_saves_what_was_read(string name)
    {
        var data = Directory.CreateTempSubdirectory("floeshot-corpus").FullName;
        try
        {
            var original = File.ReadAllBytes(PathOf(name));
            var save = Path.Combine(data, "LocalSave.json");
            File.WriteAllBytes(save, original);
            var before = new SaveFile(save);
            bool damaged = before.Load() != null;

            var run = AppProcess.Run(new[] { "--headless", "--frames", "240", "--data-dir", data });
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
                Assert.Equal(was, after.Read(key, int.MinValue));
            }
        }
        finally { Directory.Delete(data, true); }
    }
}
