/*
 * Checks the static StorageModule, the quieter Stored front to it and the SaveFile class against a
 * real file in a temporary folder. The test runner builds a new instance of the class for each
 * test, so each one starts with its own TestWorld: a new engine, an empty data folder and a fresh
 * log recorder. Most tests open the store, set values in memory, make the engine signal focus,
 * pause or shutdown so that the file is written, then compare the file, the values read back and
 * the number of logged errors. Damaged files are put in place before Initialize, because that is
 * when the file is read.
 */
using System.Text.Json.Nodes;
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

public class StorageModuleTests : IDisposable
{
    /// <summary>
    /// Compared with the logged text, so the wording here has to match the module's message
    /// exactly, spelling included.
    /// </summary>
    const string NotInit = "StorageModule is not initialized, make sure you initialize it before calling to it's functions!";

    readonly TestWorld _world = new();
    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Parses the file anew on each call, so it shows what the last save wrote and not what the
    /// store holds in memory. It throws when no file has been written.
    /// </summary>
    JsonObject ReadFile() => (JsonObject)JsonNode.Parse(File.ReadAllText(_world.SavePath))!;

    [Fact]
    public void Before_initialize_every_operation_logs_and_does_nothing()
    {
        StorageModule.SetValue("BestScore", 5);
        Assert.True(_world.Logs.Contains(LogLevel.Error, "StorageModule->SetValue: " + NotInit));
        // The fallback comes back even though the store is closed.
        Assert.Equal(7, StorageModule.GetValue("BestScore", 7));
        Assert.False(StorageModule.HasKey("BestScore"));
        Assert.Null(StorageModule.ReadSaveAsBytes());
        Assert.Null(StorageModule.GetSynchronizableHashSet());
        Assert.True(_world.Logs.Contains(LogLevel.Error, "GetSynchronizableHashSet: " + NotInit));
        // Five operations were called above, so five errors means one for each.
        Assert.Equal(5, _world.Logs.Count(LogLevel.Error));

        StorageModule.Initialize();
        // The 5 set before Initialize was dropped, not queued: the key is absent and an int reads
        // as 0.
        Assert.Equal(0, StorageModule.GetValue<int>("BestScore"));
    }

    [Fact]
    public void Stored_answers_defaults_without_an_error_until_the_store_opens_then_is_the_store()
    {
        // A showcase or a bare test has no store: readers get their defaults, nothing is kept.
        Stored.Set(GlobalConstants.BestScore, 5);
        Assert.False(Stored.Has(GlobalConstants.BestScore));
        Assert.Equal(7, Stored.Get(GlobalConstants.BestScore, 7));
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));

        StorageModule.Initialize();
        Stored.Set(GlobalConstants.BestScore, 5);
        Assert.True(Stored.Has(GlobalConstants.BestScore));
        // Written through Stored and read through StorageModule, which shows that both reach the
        // same store.
        Assert.Equal(5, StorageModule.GetValue(GlobalConstants.BestScore, 0));
        Assert.Equal(5, Stored.Get(GlobalConstants.BestScore, 7));
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_first_run_holds_only_the_synced_flag_and_values_read_back_before_any_write()
    {
        StorageModule.Initialize();
        Assert.True(StorageModule.IsInitialized);
        Assert.True(StorageModule.SyncedToCloud);
        // Opening the store creates no file. The values below are therefore read from memory.
        Assert.False(File.Exists(_world.SavePath));

        var when = new DateTime(2026, 3, 1, 12, 30, 0, DateTimeKind.Utc);
        StorageModule.SetValue("i", 42);
        StorageModule.SetValue("f", 0.25f);
        StorageModule.SetValue("b", false);
        StorageModule.SetValue("d", when);
        StorageModule.SetValue("s", new List<string> { "x", "y" });
        Assert.Equal(42, StorageModule.GetValue<int>("i"));
        Assert.Equal(0.25f, StorageModule.GetValue<float>("f"));
        // The fallback is the opposite of the stored value, so a lost key would show up as true.
        Assert.False(StorageModule.GetValue("b", true));
        Assert.Equal(when, StorageModule.GetValue<DateTime>("d"));
        Assert.Equal(new[] { "x", "y" }, StorageModule.GetValue<List<string>>("s"));
        // With no fallback given, an absent key reads as the default of the type:
        // DateTime.MinValue here, null for a list. Neither read counts as an error.
        Assert.Equal(DateTime.MinValue, StorageModule.GetValue<DateTime>("absent"));
        Assert.Null(StorageModule.GetValue<List<string>>("absent"));
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_zero_value_with_two_errors_and_stays()
    {
        StorageModule.Initialize();
        StorageModule.SetValue("Coins", 12);
        // The caller's fallback of true is not used: it serves absent keys only. A key that holds
        // another type gives the zero value, false here and null for the list below.
        Assert.False(StorageModule.GetValue("Coins", true));
        Assert.Null(StorageModule.GetValue("Coins", new List<string> { "default" }));
        Assert.True(_world.Logs.Contains(LogLevel.Error, "Storage value Coins is not a System.Boolean type"));
        // Two reads with a wrong type at two errors each make four.
        Assert.Equal(4, _world.Logs.Count(LogLevel.Error));
        Assert.Equal(12, StorageModule.GetValue<int>("Coins"));
    }

    [Fact]
    public void The_file_is_written_on_focus_gain_pause_and_quit_only_and_keeps_each_type()
    {
        StorageModule.Initialize();
        // The first letter of this key is U+0421, a Cyrillic letter that looks like a Latin C. It
        // is written as an escape because a key typed with the Latin letter would be a different
        // key.
        StorageModule.SetValue("\u0421urrentLvl", 3);
        StorageModule.SetValue("VibrationOn", true);
        // Losing focus and resuming from a pause must not write; only the opposite signals do.
        Engine.SimulateFocus(false);
        Engine.SimulatePause(false);
        Assert.False(File.Exists(_world.SavePath));

        Engine.SimulateFocus(true);
        var values = (JsonObject)ReadFile()["values"]!;
        Assert.Equal(1, (int)ReadFile()["format"]!);
        Assert.Equal("int", (string)values["\u0421urrentLvl"]!["type"]!);
        Assert.Equal(3, (int)values["\u0421urrentLvl"]!["value"]!);
        Assert.Equal("bool", (string)values["VibrationOn"]!["type"]!);

        StorageModule.SetValue("BestScore", 9);
        Engine.SimulatePause(true);
        Assert.Equal(9, (int)ReadFile()["values"]!["BestScore"]!["value"]!);

        StorageModule.SetValue("BestScore", 10);
        // Shutdown has to save the 10 by itself, as no focus or pause signal follows the last
        // SetValue.
        Engine.Shutdown();
        Assert.Equal(10, (int)ReadFile()["values"]!["BestScore"]!["value"]!);
        // Saving goes through a temporary file, and after three saves none may be left.
        Assert.Empty(Directory.GetFiles(_world.DataDir, "*" + SaveFile.TempSuffix));
    }

    [Fact]
    public void Rewriting_a_key_keeps_only_its_last_value_and_type_through_a_save()
    {
        // numbers written again reuse their slot; a change of type must still replace it
        StorageModule.Initialize();
        StorageModule.SetValue("GoldenFishScore", 1);
        int first = StorageModule.GetValue("GoldenFishScore", 0);
        StorageModule.SetValue("GoldenFishScore", 2);
        Assert.Equal(1, first);
        Assert.Equal(2, StorageModule.GetValue("GoldenFishScore", 0));
        // The slot held an int. If only the number were replaced and not the type, the float read
        // would fail its type check and give 0.
        StorageModule.SetValue("GoldenFishScore", 2.5f);
        Assert.Equal(2.5f, StorageModule.GetValue("GoldenFishScore", 0f));
        // Back to int, so the saved entry must say "int" with 3 and carry nothing over from the
        // 2.5 before it.
        StorageModule.SetValue("GoldenFishScore", 3);
        StorageModule.SetValue("VibrationOn", true);
        StorageModule.SetValue("VibrationOn", false);
        Engine.SimulatePause(true);

        var values = (JsonObject)ReadFile()["values"]!;
        Assert.Equal("int", (string)values["GoldenFishScore"]!["type"]!);
        Assert.Equal(3, (int)values["GoldenFishScore"]!["value"]!);
        Assert.False((bool)values["VibrationOn"]!["value"]!);
    }

    [Fact]
    public void A_saved_store_opens_again_in_a_new_run_and_Initialize_twice_opens_once()
    {
        StorageModule.Initialize();
        StorageModule.SetValue("GoldenFishScore", 250);
        StorageModule.SetValue("When", new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Engine.SimulatePause(true);

        // Someone changes the file while the store is open: a second Initialize must not re-read it.
        File.WriteAllText(_world.SavePath, "{\"format\":1,\"values\":{}}");
        StorageModule.Initialize();
        Assert.Equal(250, StorageModule.GetValue<int>("GoldenFishScore"));
        // Nothing was set since the last save, yet the next run below must find 250 although the
        // file was emptied. The whole store therefore has to be written again even without a new
        // change.
        Engine.SimulatePause(true);

        // A new engine stands for the next run of the game. It leaves the store closed, and the
        // data path must be set again before Initialize so that the same file is found.
        Engine.Initialize(new HeadlessBackend());
        Application.PersistentDataPath = _world.DataDir;
        Assert.False(StorageModule.IsInitialized);
        StorageModule.Initialize();
        Assert.Equal(250, StorageModule.GetValue<int>("GoldenFishScore"));
        Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc), StorageModule.GetValue<DateTime>("When"));
    }

    /// <summary>
    /// The number is how many entries survive. The first file is cut off inside its second key,
    /// which leaves BestScore. The third has an int entry holding text, so only Level survives. An
    /// empty file counts as damaged and not as a first run.
    /// </summary>
    [Theory]
    [InlineData("{\"format\": 1, \"values\": {\"BestScore\": {\"type\": \"int\", \"value\": 42}, \"Gold", 1)]
    [InlineData("\u0001\u0002garbage that is no JSON at all", 0)]
    [InlineData("{\"format\": 1, \"values\": {\"BestScore\": {\"type\": \"int\", \"value\": \"many\"}, \"Level\": {\"type\": \"int\", \"value\": 4}}}", 1)]
    [InlineData("", 0)]
    public void A_damaged_file_opens_with_what_could_be_read_keeps_a_backup_and_logs_one_error(string content, int recovered)
    {
        File.WriteAllText(_world.SavePath, content);
        StorageModule.Initialize();
        Assert.Equal(1, _world.Logs.Count(LogLevel.Error));
        Assert.True(_world.Logs.Contains(LogLevel.Error, "could not be read fully"));
        var backups = Directory.GetFiles(_world.DataDir, "LocalSave.damaged-*.json");
        Assert.Single(backups);
        // The backup must hold the damaged text unchanged, whatever could be recovered from it.
        Assert.Equal(content, File.ReadAllText(backups[0]));
        // The open store holds one entry of its own besides the recovered ones, so one recovered
        // entry gives a count of 2.
        Assert.Equal(recovered + 1, ((JsonObject)JsonNode.Parse(StorageModule.ReadSaveAsBytes()!)!["values"]!).Count);

        StorageModule.SetValue("GoldenFishScore", 7);
        Engine.SimulateFocus(true);
        var values = (JsonObject)ReadFile()["values"]!;
        Assert.Equal(7, (int)values["GoldenFishScore"]!["value"]!);
        // BestScore survives in the cut-off file and Level in the one with the bad number, so
        // either key will do.
        if (recovered == 1) Assert.True(values.ContainsKey("BestScore") || values.ContainsKey("Level"));
    }

    [Fact]
    public void A_failed_write_leaves_no_temporary_file_keeps_the_value_in_memory_and_is_reported_once()
    {
        StorageModule.Initialize();
        StorageModule.SetValue("BestScore", 1);
        Engine.SimulatePause(true);
        var before = File.ReadAllText(_world.SavePath);

        // The good file is taken aside and a folder with something in it stands in its place:
        // the temporary file is written, but cannot be renamed over it.
        File.Move(_world.SavePath, _world.SavePath + ".aside");
        // A folder that is not empty cannot be replaced by a rename, so the save fails at its last
        // step, after the temporary file has been written.
        Directory.CreateDirectory(_world.SavePath);
        File.WriteAllText(Path.Combine(_world.SavePath, "inside"), "");
        StorageModule.SetValue("BestScore", 2);
        Engine.SimulatePause(true);
        // A second failing save. The error count stays at 1 because the same failure is reported
        // only once.
        Engine.SimulateFocus(true);
        Assert.Equal(1, _world.Logs.Count(LogLevel.Error));
        Assert.True(_world.Logs.Contains(LogLevel.Error, "progress kept in memory"));
        Assert.Equal(2, StorageModule.GetValue<int>("BestScore"));
        Assert.Empty(Directory.GetFiles(_world.DataDir, "*" + SaveFile.TempSuffix));
        // The good file that was moved aside still has its old text: failed saves do not touch it.
        Assert.Equal(before, File.ReadAllText(_world.SavePath + ".aside"));
    }

    [Fact]
    public void Synchronizable_keys_are_listed_once_and_clear_the_synced_flag_the_first_time()
    {
        StorageModule.Initialize();
        Assert.False(StorageModule.HasSynchronizableKey("BestScore"));
        StorageModule.SetSynchronizableKey("BestScore");
        Assert.False(StorageModule.SyncedToCloud);
        // Sets the flag by hand, so that the next call can show that listing a known key again
        // leaves it alone. Only a newly listed key may clear it.
        StorageModule.SyncedToCloud = true;
        StorageModule.SetSynchronizableKey("BestScore");
        Assert.True(StorageModule.SyncedToCloud);
        StorageModule.SetSynchronizableKey("Level");
        Assert.Equal(new[] { "BestScore", "Level" }, StorageModule.GetSynchronizableHashSet());
        Assert.True(StorageModule.HasSynchronizableKey("Level"));
    }

    /// <summary>
    /// A mutable class, so a test can change the instance after storing it and see whether the
    /// store shares it.
    /// </summary>
    public sealed class Visit
    {
        public string Where { get; set; } = "";
        public int Times { get; set; }
    }

    [Fact]
    public void Plugged_in_types_are_stored_as_json_objects_and_bytes_round_trip()
    {
        // The name given here is the type tag written beside the value in the file, as the check
        // on the bytes below shows.
        StorageModule.RegisterValueType<Visit>("visit");
        StorageModule.Initialize();
        var v = new Visit { Where = "floe", Times = 3 };
        StorageModule.SetValue("LastVisit", v);
        v.Times = 99; // the store keeps what was set
        var fallback = new Visit();
        // An absent key hands back the very instance passed as fallback, not a copy.
        Assert.Same(fallback, StorageModule.GetValue("Absent", fallback));
        Assert.Equal(3, StorageModule.GetValue<Visit>("LastVisit")!.Times);

        var bytes = StorageModule.ReadSaveAsBytes()!;
        Assert.Equal("visit", (string)JsonNode.Parse(bytes)!["values"]!["LastVisit"]!["type"]!);
        // Overwrites the entry with another type after the bytes were taken. Reading "floe" again
        // proves that WriteBytesToSave replaced the value in the open store.
        StorageModule.SetValue("LastVisit", 1);
        StorageModule.WriteBytesToSave(bytes);
        Assert.Equal("floe", StorageModule.GetValue<Visit>("LastVisit")!.Where);
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));
    }

    /// <summary>
    /// A conversion counts as exact when no digit is lost. 9.5 has a fraction, 3e9 is above the
    /// largest int (2147483647), and NaN has no int value. 16777217 is 2^24 + 1, the first whole
    /// number a float cannot hold.
    /// </summary>
    public static TheoryData<string, bool, float?> NumbersOfTheOtherType => new()
    {
        // stored entry, read as an int (else as a float), the value read (none: the type error)
        { "{\"type\": \"float\", \"value\": 9.0}", true, 9 },
        { "{\"type\": \"float\", \"value\": -31}", true, -31 },
        { "{\"type\": \"int\", \"value\": 9.0}", true, 9 },
        { "{\"type\": \"int\", \"value\": 120}", false, 120 },
        { "{\"type\": \"float\", \"value\": 9.5}", true, null },
        { "{\"type\": \"float\", \"value\": 3e9}", true, null },
        { "{\"type\": \"float\", \"value\": \"NaN\"}", true, null },
        { "{\"type\": \"int\", \"value\": 16777217}", false, null },
    };

    [Theory]
    [MemberData(nameof(NumbersOfTheOtherType))]
    public void A_number_stored_as_the_other_number_type_reads_when_the_conversion_is_exact(string entry, bool asInt, float? expected)
    {
        File.WriteAllText(_world.SavePath, "{\"format\": 1, \"values\": {\"V\": " + entry + "}}");
        StorageModule.Initialize();
        // The fallback of -1 is neither 0 nor any expected number, so a missing key cannot pass
        // for a refused conversion.
        float read = asInt ? StorageModule.GetValue("V", -1) : StorageModule.GetValue("V", -1f);
        Assert.Equal(expected ?? 0, read);
        // A refused conversion logs the same two errors as any read with a wrong type; an exact
        // one logs none.
        Assert.Equal(expected == null ? 2 : 0, _world.Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void A_value_that_could_not_be_read_is_kept_in_a_copy_of_the_file_before_it_is_first_replaced()
    {
        // Two entries have types that an int read refuses, and SavedPenguins is good. That allows
        // a replacement of either kind to be tested.
        const string content = "{\"format\": 1, \"values\": {\"GoldenFishScore\": {\"type\": \"bool\", \"value\": true}, "
            + "\"BestScore\": {\"type\": \"strings\", \"value\": [\"x\"]}, \"SavedPenguins\": {\"type\": \"int\", \"value\": 5}}}";
        File.WriteAllText(_world.SavePath, content);
        StorageModule.Initialize();
        // Read again and again, as the game does: each cause is logged once, with its trace once.
        for (int i = 0; i < 50; i++) Assert.Equal(0, StorageModule.GetValue("GoldenFishScore", 0));
        Assert.Equal(0, StorageModule.GetValue("BestScore", 0));
        // Two keys at two errors each make four, although there were 51 reads.
        Assert.Equal(4, _world.Logs.Count(LogLevel.Error));
        // Finds copies only: the pattern needs something between two dots, so LocalSave.json
        // itself does not match.
        string[] Kept() => Directory.GetFiles(_world.DataDir, "LocalSave.*.json");
        StorageModule.SetValue("SavedPenguins", 6);
        Engine.SimulatePause(true);
        // Replacing a value that could be read makes no copy, even after a save.
        Assert.Empty(Kept());

        StorageModule.SetValue("GoldenFishScore", 40);
        var kept = Assert.Single(Kept());
        // The copy appears at SetValue, without waiting for a save. It holds the text as it was
        // opened, with SavedPenguins at 5, although the pause above has already saved 6.
        Assert.Equal(content, File.ReadAllText(kept));
        StorageModule.SetValue("GoldenFishScore", 41);
        StorageModule.SetValue("BestScore", 7);
        Engine.SimulatePause(true);
        // Replacing the second unreadable value adds no second copy, since the first already holds
        // both.
        Assert.Equal(kept, Assert.Single(Kept()));
        Assert.Equal(content, File.ReadAllText(kept));
        // Skips the four read errors. What remains is one message for each replaced key, and both
        // name the path of the copy.
        var replaced = _world.Logs.Entries.Skip(4).Select(e => e.Message).ToArray();
        Assert.Equal(2, replaced.Length);
        Assert.Contains("GoldenFishScore", replaced[0], StringComparison.Ordinal);
        Assert.Contains("BestScore", replaced[1], StringComparison.Ordinal);
        Assert.All(replaced, l => Assert.Contains(kept, l, StringComparison.Ordinal));
        Assert.Equal(41, StorageModule.GetValue("GoldenFishScore", 0));

        // At the end of the run the repeats are counted in one line.
        Engine.Shutdown();
        // Four read errors and two replacement messages come first, so the summary is the seventh
        // entry.
        var summary = Assert.Single(_world.Logs.Entries.Skip(6));
        // GoldenFishScore was read 50 times and logged the first time, which leaves 49 repeats.
        Assert.Contains("49 more times", summary.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_writers_of_one_file_never_share_a_temporary_file()
    {
        // Each object keeps its own value in memory, so the two compete only for the file.
        var a = new SaveFile(_world.SavePath);
        var b = new SaveFile(_world.SavePath);
        a.Write("who", 1);
        b.Write("who", 2);
        // Both threads add to this, so it must be a concurrent collection. Catching inside the
        // loop lets all 300 rounds run even if one fails.
        var failures = new System.Collections.Concurrent.ConcurrentBag<Exception>();
        void Loop(SaveFile f)
        {
            for (int i = 0; i < 300; i++)
                try { f.Sync(); }
                catch (Exception ex) { failures.Add(ex); }
        }
        Parallel.Invoke(() => Loop(a), () => Loop(b));
        Assert.Empty(failures);
        var after = new SaveFile(_world.SavePath);
        Assert.Null(after.Load());
        // Whichever writer came last wins, so both 1 and 2 are right. The fallback 0 would mean
        // that the key was lost.
        Assert.Contains(after.Read("who", 0), new[] { 1, 2 });
        // The save file must be alone in the folder, with no temporary file or backup beside it.
        Assert.Equal(new[] { _world.SavePath }, Directory.GetFiles(_world.DataDir));
    }
}
