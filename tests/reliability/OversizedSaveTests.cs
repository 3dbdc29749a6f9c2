/*
 * Starts the storage module on a LocalSave.json of 100 MB and checks that it neither loads the
 * file nor stops there. The rejected file must end up under a damaged name with one error logged,
 * and the store that starts in its place must take a value, persist it and load again undamaged.
 */
using System.Text;
using CsCheck;
using Floeshot.Game.Promo;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Reliability.Tests;

public class OversizedSaveTests
{
    [Fact]
    public void A_save_file_of_hundreds_of_megabytes_is_not_read_but_kept_aside_and_the_game_starts_empty()
    {
        var data = Directory.CreateTempSubdirectory("floeshot-huge").FullName;
        using var logs = new LogRecorder();
        Log.ConsoleEnabled = false;
        try
        {
            var path = Path.Combine(data, "LocalSave.json");
            using (var f = new FileStream(path, FileMode.Create)) f.SetLength(100L * 1024 * 1024); // sparse: no disk used
            // Forcing a collection first keeps earlier garbage out of the baseline. The limit of
            // 64 MB lies below the 100 MB file, so holding it whole in managed memory would fail
            // the check.
            long memoryBefore = GC.GetTotalMemory(true);
            TestEngine.Start();
            Application.PersistentDataPath = data;
            StorageModule.Initialize();
            Assert.True(GC.GetTotalMemory(false) - memoryBefore < 64L * 1024 * 1024, "the file was read into memory");
            Assert.Equal(1, logs.Count(LogLevel.Error));
            Assert.Contains(logs.Entries, e => e.Message.Contains("not read", StringComparison.Ordinal));
            // The fallback passed is false, so true can only come from a value that start-up
            // itself set.
            Assert.True(StorageModule.GetValue(StorageModule.CloudSynced, false));
            StorageModule.SetValue("BestScore", 5);
            Assert.True(StorageModule.Instance!.Persist());
            Assert.Equal(5, LoadBest(path));
            Assert.Single(Directory.GetFiles(data, "LocalSave.damaged-*.json"));
        }
        finally
        {
            TestEngine.Stop();
            Log.ConsoleEnabled = true;
            Directory.Delete(data, true);
        }

        static int LoadBest(string path)
        {
            var f = new SaveFile(path);
            Assert.Null(f.Load());
            return f.Read("BestScore", 0);
        }
    }
}
