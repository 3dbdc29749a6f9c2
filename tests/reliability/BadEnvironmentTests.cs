using System.Diagnostics;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Velmora.Audio;
using Xunit;

namespace Floeshot.Reliability.Tests;

/// <summary>
/// The game in a bad environment: each run goes on headless for a few hundred frames, exits 0,
/// and names the cause in the log once, never once per frame.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BadEnvironmentTests
{
    const string Frames = "300";

    /// <summary>No warning or error line may repeat: a cause is reported once.</summary>
    static void EachCauseOnce(AppProcess.Outcome run)
    {
        var lines = run.Errors.Concat(run.Warnings).ToArray();
        var repeated = lines.GroupBy(l => l).Where(g => g.Count() > 1).Select(g => g.Count() + "× " + g.Key).ToArray();
        Assert.True(repeated.Length == 0, "repeated lines:\n" + AppProcess.Join(repeated) + "\n" + run);
    }

    static bool CanWrite(string folder)
    {
        try { File.WriteAllText(Path.Combine(folder, ".probe"), ""); File.Delete(Path.Combine(folder, ".probe")); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    static void Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }

    [SkippableFact]
    public void A_read_only_data_folder_keeps_progress_in_memory_and_says_so_once()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-readonly").FullName;
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var save = new SaveFile(Path.Combine(data, "LocalSave.json"));
        save.Write("BestScore", 77);
        save.Sync();
        var before = File.ReadAllBytes(save.FilePath);
        // Root ignores permission bits, so as root the folder is made immutable instead.
        bool asRoot = Environment.UserName == "root";
        try
        {
            if (asRoot) Tool("chattr", "+i", data);
            else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Skip.If(CanWrite(data), "this machine cannot make a folder read-only for this user");

            // The bot plays a few levels: every finished level tries to write the store.
            var report = Path.Combine(root, "report.json");
            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "120", "--data-dir", data, "--report", report });
            Assert.True(run.Exit == 0, run.ToString());
            Assert.True(AppProcess.CountMentions(run.Stderr, "StorageModule: cannot write") == 1, run.ToString());
            Assert.Contains(run.Errors, l => l.Contains("progress kept in memory", StringComparison.Ordinal));
            EachCauseOnce(run);
            Assert.Equal(before, File.ReadAllBytes(save.FilePath));
            // Played on, with the progress in memory: the stored level rose past what the file holds.
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(json.RootElement.GetProperty("levelsCompleted").GetInt64() >= 2, run.ToString());
            Assert.True(json.RootElement.GetProperty("level").GetInt64() >= 2, run.ToString());
        }
        finally
        {
            if (asRoot) Tool("chattr", "-i", data);
            else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }

    public static TheoryData<string> RemoteConfigs() => Corpus.Files("tuning");

    // All files' games start together, once; each case then judges its own run.
    static readonly Lazy<Dictionary<string, AppProcess.Outcome>> RemoteConfigRuns = new(() =>
    {
        var names = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "corpus", "tuning")).Select(f => Path.GetFileName(f)).ToArray();
        var folders = names.Select(_ => Directory.CreateTempSubdirectory("floeshot-rc").FullName).ToArray();
        var outcomes = AppProcess.RunAll(names.Select((n, i) => new[] { "--headless", "--frames", Frames, "--data-dir", folders[i], "--remote-config", Corpus.PathOf("tuning", n) }).ToArray());
        foreach (var f in folders) Directory.Delete(f, true);
        return names.Select((n, i) => (n, outcomes[i])).ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal);
    });

    [Theory]
    [MemberData(nameof(RemoteConfigs))]
    public void A_garbage_remote_configuration_file_leaves_the_defaults_or_refuses_each_value_once(string name)
    {
        var run = RemoteConfigRuns.Value[name];
        Assert.True(run.Exit == 0, run.ToString());
        EachCauseOnce(run);
        Assert.DoesNotContain("Exception", run.Stderr, StringComparison.Ordinal);
        // A body the service refuses is one warning; values it takes are judged one by one.
        foreach (var p in TuningListFuzzTests.Lists)
            Assert.True(run.Errors.Count(l => l.Contains(" " + p + " ", StringComparison.Ordinal)) <= 1, p + "\n" + run);
        Assert.True(run.Errors.Length <= TuningListFuzzTests.Lists.Length + 1, run.ToString());
        // The game read its tuning, from the file or from the defaults.
        Assert.Contains("[info] Init config", run.Stderr, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> Settings => new()
    {
        { "not JSON at all", "probeUrl=\u0000\u0001" },
        { "an array", "[1, 2, 3]" },
        { "wrong types", "{\"remoteConfigTimeoutSeconds\": \"soon\", \"preloaderMinimumSeconds\": 1e308, \"servicesInitTimeoutSeconds\": -5, \"adsProviderWord\": [1], \"adSimulation\": {\"failureRate\": \"NaN\", \"loadSeconds\": -1, \"videoSeconds\": 1e30}, \"gameServices\": {\"authenticateOnStart\": \"maybe\"}}" },
        { "deep nesting", "{\"a\":" + new string('[', 100_000) },
        { "hostile addresses", "{\"probeUrl\": \"file:///etc/passwd\", \"probeUrlHeadless\": \"ftp://127.0.0.1:1/\", \"promoCatalogueUrl\": \"javascript:x\", \"remoteConfigSource\": \"/nonexistent/dir/rc.json\"}" },
        { "a remote configuration address with nothing behind it (no network)", "{\"remoteConfigSource\": \"http://127.0.0.1:1/config.json\", \"remoteConfigTimeoutSeconds\": 1}" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_broken_settings_file_leaves_the_defaults(string what, string content)
    {
        var root = Directory.CreateTempSubdirectory("floeshot-settings").FullName;
        try
        {
            var file = Path.Combine(root, "settings.json");
            File.WriteAllText(file, content);
            var run = AppProcess.Run(new[] { "--headless", "--frames", Frames, "--data-dir", Path.Combine(root, "data"), "--settings", file });
            Assert.True(run.Exit == 0, what + "\n" + run);
            EachCauseOnce(run);
            Assert.DoesNotContain("Exception", run.Stderr, StringComparison.Ordinal);
            Assert.True(run.Errors.Length <= 8, what + "\n" + run);
            // The game still got through its start-up to the main scene.
            Assert.Contains("[info] Init config", run.Stderr, StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, true); }
    }

    [SkippableFact]
    public void A_full_data_folder_keeps_the_last_save_and_says_so_once()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-full").FullName;
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        bool mounted = false;
        try
        {
            // A small file system of its own, filled up but for the old save.
            if (Environment.UserName == "root")
            {
                Tool("mount", "-t", "tmpfs", "-o", "size=256k", "floeshot-full", data);
                mounted = File.ReadAllText("/proc/mounts").Contains(" " + data + " ", StringComparison.Ordinal);
            }
            Skip.If(!mounted, "a small file system can only be made here as root");
            var save = new SaveFile(Path.Combine(data, "LocalSave.json"));
            save.Write("BestScore", 77);
            save.Sync();
            var before = File.ReadAllBytes(save.FilePath);
            try
            {
                using var filler = new FileStream(Path.Combine(data, "filler"), FileMode.Create);
                var block = new byte[4096];
                while (true) { filler.Write(block); filler.Flush(); }
            }
            catch (IOException) { }

            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "120", "--data-dir", data });
            Assert.True(run.Exit == 0, run.ToString());
            Assert.True(AppProcess.CountMentions(run.Stderr, "StorageModule: cannot write") == 1, run.ToString());
            EachCauseOnce(run);
            // The last good save stays whole: the failed write's temporary file is gone, not renamed over it.
            Assert.Equal(before, File.ReadAllBytes(save.FilePath));
            Assert.Empty(Directory.GetFiles(data, "*" + SaveFile.TempSuffix));
        }
        finally
        {
            if (mounted) Tool("umount", data);
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("traversal-ids.txt")]
    [InlineData("traversal-only.txt")]
    [InlineData("control-chars.txt")]
    [InlineData("duplicate-ids.txt")]
    [InlineData("deep-nesting.txt")]
    [InlineData("good.txt")]
    public void A_hostile_promotion_catalogue_touches_nothing_outside_the_data_folder(string name)
    {
        // The game switched to promotion by its remote configuration, the catalogue served here.
        using var server = new LoopbackHttpServer(new LoopbackHttpServer.Response(200, System.Text.Encoding.ASCII.GetBytes("video")));
        server.Route("/catalogue.txt", 200, File.ReadAllText(Corpus.PathOf("catalogue", name)).Replace("{server}", server.Url(""), StringComparison.Ordinal));
        var root = Directory.CreateTempSubdirectory("floeshot-promo-run").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            var outside = new[] { Path.Combine(root, "outside.mp4"), Path.Combine(root, "data.mp4"), Path.Combine(root, "secret.txt") };
            foreach (var f in outside) File.WriteAllText(f, "keep me");
            var rc = Path.Combine(root, "rc.json");
            File.WriteAllText(rc, "{\"PromoEnabled\": \"1\", \"ConfigPromoURL\": \"" + server.Url("/catalogue.txt") + "\"}");

            // Videos are written off the main thread, so frames go on meanwhile: a run long
            // enough for two small downloads on a busy machine.
            var run = AppProcess.Run(new[] { "--headless", "--frames", "1500", "--data-dir", data, "--remote-config", rc });
            Assert.True(run.Exit == 0, run.ToString());
            EachCauseOnce(run);
            Assert.Contains("/catalogue.txt", server.Requests);
            foreach (var f in outside) Assert.Equal("keep me", File.ReadAllText(f));
            Assert.Equal(outside.Concat(new[] { data, rc }).OrderBy(x => x, StringComparer.Ordinal),
                Directory.GetFileSystemEntries(root).OrderBy(x => x, StringComparer.Ordinal));
            foreach (var video in Directory.GetFiles(data, "*.mp4"))
                Assert.True(Floeshot.Game.Promo.CrossPromoDownloader.IsSafeId(Path.GetFileNameWithoutExtension(video)), video);
            if (name == "good.txt") Assert.True(File.Exists(Path.Combine(data, "a.mp4")) && File.Exists(Path.Combine(data, "b.mp4")), run.ToString());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Missing_font_and_sound_files_do_not_stop_a_headless_run_and_each_missing_sound_is_one_line()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-missing").FullName;
        try
        {
            var app = AppProcess.FolderWithout(root, "Fonts/Comfortaa-Bold.ttf", "Sounds/shoot1.wav", "Sounds/music_calm.ogg");
            Assert.False(File.Exists(Path.Combine(app, "content", "Fonts", "Comfortaa-Bold.ttf")));
            var data = Path.Combine(root, "data");
            // The bot plays, so the missing shot sound is asked for again and again.
            // A fixed seed: the shot sound is drawn at random from six, so an unseeded run may never ask for this one.
            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "60", "--seed", "1", "--data-dir", data }, appFolder: app);
            Assert.True(run.Exit == 0, run.ToString());
            EachCauseOnce(run);
            Assert.All(run.Errors, l => Assert.Matches(@"^\[error\] LocalizationManager: Sound \[(shoot1|music_calm)\] not found!$", l));
            Assert.Contains(run.Errors, l => l.Contains("[shoot1]", StringComparison.Ordinal));
        }
        finally { Directory.Delete(root, true); }
    }

    [SkippableFact]
    public void A_missing_font_in_the_window_falls_back_to_the_built_in_font_with_one_line()
    {
        var xvfb = AppProcess.Which("xvfb-run");
        Skip.If(xvfb.Length == 0, "xvfb-run is not installed: no display for the window run (CI installs it).");
        var root = Directory.CreateTempSubdirectory("floeshot-nofont").FullName;
        try
        {
            var app = AppProcess.FolderWithout(root, "Fonts/Comfortaa-Bold.ttf");
            var data = Path.Combine(root, "data");
            // The window would probe the connectivity address off this machine: no probe here.
            var settings = Path.Combine(root, "settings.json");
            File.WriteAllText(settings, "{\"probeUrl\": \"\"}");
            // The loading screen draws its title in the first frames.
            var run = AppProcess.Run(new[] { "--frames", "120", "--data-dir", data, "--settings", settings }, appFolder: app, timeoutMs: 120_000, wrapper: xvfb);
            Assert.True(run.Exit == 0, run.ToString());
            Assert.True(AppProcess.CountMentions(run.Stderr, "font file missing") == 1, run.ToString());
            EachCauseOnce(run);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_missing_sound_played_every_frame_is_reported_once()
    {
        // The audio library on a content folder that lacks one effect and one music track; the
        // game asks for them over and over, as a level does.
        var root = Directory.CreateTempSubdirectory("floeshot-nosound").FullName;
        var shipped = Resources.ContentRoot;
        using var logs = new LogRecorder();
        Log.ConsoleEnabled = false;
        try
        {
            var app = AppProcess.FolderWithout(root, "Sounds/shoot1.wav", "Sounds/music_calm.ogg");
            Resources.ContentRoot = Path.Combine(app, "content");
            TestEngine.Start();
            Application.PersistentDataPath = Path.Combine(root, "data");
            StorageModule.Initialize();
            AudioController.Initialize();
            for (int i = 0; i < 300; i++)
            {
                AudioController.PlaySound("shoot1");
                AudioController.PlaySound("shoot2");
                if (i % 60 == 0) AudioController.PlaySound("music_calm", StreamGroup.MUSIC);
                TestEngine.Frames(1);
            }
            Assert.Equal(1, logs.Entries.Count(e => e.Message.Contains("[shoot1]", StringComparison.Ordinal)));
            Assert.Equal(1, logs.Entries.Count(e => e.Message.Contains("[music_calm]", StringComparison.Ordinal)));
            Assert.DoesNotContain(logs.Entries, e => e.Message.Contains("[shoot2]", StringComparison.Ordinal));
            Assert.True(logs.Entries.Count(e => e.Level >= LogLevel.Warning) <= 4, AppProcess.Join(logs.Entries.Select(e => e.Message)));
        }
        finally
        {
            TestEngine.Stop();
            Resources.ContentRoot = shipped;
            Log.ConsoleEnabled = true;
            Directory.Delete(root, true);
        }
    }

    // ---- special files in place of the save, the settings and the remote configuration ----

    public static TheoryData<string> SpecialFiles => new() { "save-fifo", "save-zero", "settings-zero", "settings-fifo", "settings-missing", "remote-fifo", "remote-zero" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_or_endless_file_ends_in_one_line_and_the_game_goes_on_or_exits_2(string what)
    {
        var root = Directory.CreateTempSubdirectory("floeshot-special").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data);
            var fifo = Path.Combine(root, "fifo");
            Tool("mkfifo", fifo);
            var args = new List<string> { "--headless", "--frames", "120", "--data-dir", data };
            string special = what.EndsWith("fifo", StringComparison.Ordinal) ? fifo : what.EndsWith("zero", StringComparison.Ordinal) ? "/dev/zero" : Path.Combine(root, "nothing.json");
            if (what.StartsWith("save", StringComparison.Ordinal))
            {
                // A link to an endless file reads as a short file by its own length.
                if (special == fifo) Tool("mv", fifo, Path.Combine(data, "LocalSave.json"));
                else File.CreateSymbolicLink(Path.Combine(data, "LocalSave.json"), special);
            }
            else args.AddRange(new[] { what.StartsWith("settings", StringComparison.Ordinal) ? "--settings" : "--remote-config", special });

            // A small heap, so that reading an endless file fails fast instead of filling the machine.
            var run = AppProcess.Run(args, timeoutMs: 45_000, env: new Dictionary<string, string?> { ["DOTNET_GCHeapHardLimit"] = "0x30000000" });
            var lines = run.Errors.Concat(run.Warnings).ToArray();
            if (what.StartsWith("settings", StringComparison.Ordinal))
            {
                Assert.True(run.Exit == 2, run.ToString());
                Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("--settings", run.Stderr, StringComparison.Ordinal);
                return;
            }
            Assert.True(run.Exit == 0, run.ToString());
            EachCauseOnce(run);
            Assert.DoesNotContain("Exception", run.Stderr, StringComparison.Ordinal);
            var line = Assert.Single(lines, l => l.Contains("regular file", StringComparison.Ordinal));
            Assert.DoesNotContain(run.Errors, l => l != line);
            if (what.StartsWith("save", StringComparison.Ordinal))
            {
                // Left as it was: the progress of this run stays in memory.
                var kept = new FileInfo(Path.Combine(data, "LocalSave.json"));
                Assert.Equal(special == fifo ? FileKind.Fifo : FileKind.CharacterDevice, BoundedFile.KindOf(kept.FullName));
                Assert.Equal(special == fifo ? null : special, kept.LinkTarget);
                Assert.Equal(new[] { kept.FullName }, Directory.GetFiles(data, "LocalSave.*"));
            }
        }
        finally { Directory.Delete(root, true); }
    }

    // ---- a display that is set but cannot be used ----

    static string FreeDisplay()
    {
        for (int n = 4000; ; n++)
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock")) return ":" + n;
    }

    public static TheoryData<string, string?> UnusableDisplays => new()
    {
        { "a display with no server", FreeDisplay() },
        { "garbage", "garbage" },
        { "only a Wayland display", null },
    };

    [Theory]
    [MemberData(nameof(UnusableDisplays))]
    public void A_display_that_cannot_be_used_ends_in_one_line_that_suggests_headless_and_exit_2(string what, string? display)
    {
        var data = Directory.CreateTempSubdirectory("floeshot-display").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = display == null ? "wayland-floeshot-test" : null, ["XAUTHORITY"] = "/nonexistent" };
            var run = AppProcess.Run(new[] { "--frames", "30", "--data-dir", data }, env: env);
            Assert.True(run.Exit == 2, what + "\n" + run);
            var ours = run.Stderr.Split('\n').Where(l => l.StartsWith("Floeshot:", StringComparison.Ordinal)).ToArray();
            Assert.Contains("--headless", Assert.Single(ours), StringComparison.Ordinal);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_cannot_be_written_is_refused_at_the_start_with_exit_2()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-shot-folder").FullName;
        try
        {
            // A file stands where the screenshot's folder should be.
            File.WriteAllText(Path.Combine(root, "taken"), "");
            var shot = Path.Combine(root, "taken", "shot.png");
            var xvfb = AppProcess.Which("xvfb-run");
            var run = AppProcess.Run(new[] { "--frames", "60", "--screenshot", shot, "--screenshot-at", "0.2", "--data-dir", Path.Combine(root, "data") },
                timeoutMs: 120_000, wrapper: xvfb.Length > 0 ? xvfb : null);
            Assert.True(run.Exit == 2, run.ToString());
            Assert.Contains(shot, Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }
        finally { Directory.Delete(root, true); }
    }

    // ---- values of the wrong type, mended values, a data folder that cannot be made ----

    [Fact]
    public void A_mistyped_save_keeps_its_progress_and_each_cause_is_logged_once_with_a_count_at_the_end()
    {
        var data = Directory.CreateTempSubdirectory("floeshot-mistyped").FullName;
        try
        {
            // The level and the fish as floats, values of wrong types that the game reads at every
            // shot and every screen, and an island that does not exist.
            const string content = "{\"format\": 1, \"values\": {"
                + "\"\u0421urrentLvl\": {\"type\": \"float\", \"value\": 9.0}, \"GoldenFishScore\": {\"type\": \"float\", \"value\": 120}, "
                + "\"VibrationOn\": {\"type\": \"int\", \"value\": 1}, \"ActiveSkinId\": {\"type\": \"bool\", \"value\": true}, "
                + "\"BestScore\": {\"type\": \"strings\", \"value\": [\"high\"]}, \"mutedFX\": {\"type\": \"bool\", \"value\": false}, "
                + "\"ActiveIcebergId\": {\"type\": \"int\", \"value\": 99}}}";
            var savePath = Path.Combine(data, "LocalSave.json");
            File.WriteAllText(savePath, content);
            var report = Path.Combine(data, "report.json");
            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--seed", "2", "--seconds", "300", "--data-dir", data, "--report", report });
            Assert.True(run.Exit == 0, run.ToString());
            EachCauseOnce(run);
            Assert.True(run.Errors.Length <= 16, run.ToString());

            // Play went on from level 10 with the fish it had.
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            long completed = json.RootElement.GetProperty("levelsCompleted").GetInt64();
            Assert.True(completed >= 2, run.ToString());
            var after = new SaveFile(savePath);
            Assert.Null(after.Load());
            // A level won in the run's last moments is stored as done before its screen is left.
            int won = File.ReadLines(Path.Combine(data, "analytics.jsonl")).Count(l => l.Contains("\"destination\":\"analytics\",\"name\":\"Level_victory\"", StringComparison.Ordinal));
            Assert.InRange(won, completed, completed + 1);
            Assert.Equal(9 + won, after.Read(GlobalConstants.\u0421urrentLvl, 0));
            Assert.True(after.Read(GlobalConstants.GoldenFishScore, 0) >= 120, run.ToString());
            // the island that does not exist gave way to a real one (the bot may since have unlocked the next)
            Assert.InRange(after.Read(GlobalConstants.ActiveIcebergId, -1), 0, 6);
            // What was replaced unread is kept in the file as it was.
            var kept = Assert.Single(Directory.GetFiles(data, "LocalSave.*-*.json"));
            Assert.Equal(content, File.ReadAllText(kept));
            // The bad values read over and over are counted once at the end.
            Assert.Contains(run.Errors, l => l.Contains("VibrationOn", StringComparison.Ordinal) && l.Contains("more times", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_once_and_the_game_plays_on()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-nofolder").FullName;
        try
        {
            // A file stands where the default data folder's parent should be.
            File.WriteAllText(Path.Combine(root, "share"), "");
            var report = Path.Combine(root, "report.json");
            var run = AppProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "120", "--report", report },
                env: new Dictionary<string, string?> { ["XDG_DATA_HOME"] = Path.Combine(root, "share") });
            Assert.True(run.Exit == 0, run.ToString());
            EachCauseOnce(run);
            // Told once by each part that would keep something there: the folder, its lock, the store, analytics.
            Assert.True(AppProcess.CountMentions(run.Stderr, Path.Combine(root, "share")) <= 4, run.ToString());
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(json.RootElement.GetProperty("levelsCompleted").GetInt64() >= 2, run.ToString());
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Showcases_never_share_a_fixed_folder_and_keep_to_the_data_folder_they_are_given()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-showcase-folders").FullName;
        try
        {
            var tmp = Path.Combine(root, "tmp");
            var home = Path.Combine(root, "home");
            Directory.CreateDirectory(tmp);
            var env = new Dictionary<string, string?> { ["TMPDIR"] = tmp, ["XDG_DATA_HOME"] = home };
            var runs = new[] { "level", "level", "world-play" }
                .AsParallel().Select(scene => AppProcess.Run(new[] { "--headless", "--scene", scene, "--frames", "120" }, env: env)).ToArray();
            foreach (var run in runs) Assert.True(run.Exit == 0, run.ToString());
            // Each run had a folder of its own, gone with it; the player's folder was never touched.
            Assert.Empty(Directory.GetFileSystemEntries(tmp));
            Assert.False(File.Exists(Path.Combine(home, "floeshot", "LocalSave.json")));

            var data = Path.Combine(root, "data");
            var given = AppProcess.Run(new[] { "--headless", "--scene", "level", "--frames", "120", "--data-dir", data }, env: env);
            Assert.True(given.Exit == 0, given.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(tmp));
        }
        finally { Directory.Delete(root, true); }
    }
}
