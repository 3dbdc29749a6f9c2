using System.Diagnostics;
using Floeshot.Platform;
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
        bool root_ = Environment.UserName == "root";
        try
        {
            if (root_) Tool("chattr", "+i", data);
            else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            Skip.If(CanWrite(data), "this machine cannot make a folder read-only for this user");

            var run = AppProcess.Run(new[] { "--headless", "--frames", Frames, "--data-dir", data });
            Assert.True(run.Exit == 0, run.ToString());
            Assert.True(AppProcess.CountMentions(run.Stderr, "StorageModule: cannot write") == 1, run.ToString());
            Assert.Contains(run.Errors, l => l.Contains("progress kept in memory", StringComparison.Ordinal));
            EachCauseOnce(run);
            Assert.Equal(before, File.ReadAllBytes(save.FilePath));
        }
        finally
        {
            if (root_) Tool("chattr", "-i", data);
            else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }

    public static TheoryData<string> RemoteConfigs() => Corpus.Files("tuning");

    [Theory]
    [MemberData(nameof(RemoteConfigs))]
    public void A_garbage_remote_configuration_file_leaves_the_defaults_or_refuses_each_value_once(string name)
    {
        var data = Directory.CreateTempSubdirectory("floeshot-rc").FullName;
        try
        {
            var run = AppProcess.Run(new[] { "--headless", "--frames", Frames, "--data-dir", data, "--remote-config", Corpus.PathOf("tuning", name) });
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
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void Missing_font_and_sound_files_do_not_stop_a_headless_run()
    {
        var root = Directory.CreateTempSubdirectory("floeshot-missing").FullName;
        try
        {
            var app = AppProcess.FolderWithout(root, "Fonts/Comfortaa-Bold.ttf", "Sounds/shoot1.wav", "Sounds/music_calm.wav");
            Assert.False(File.Exists(Path.Combine(app, "content", "Fonts", "Comfortaa-Bold.ttf")));
            var data = Path.Combine(root, "data");
            var run = AppProcess.Run(new[] { "--headless", "--frames", Frames, "--data-dir", data }, appFolder: app);
            Assert.True(run.Exit == 0, run.ToString());
            Assert.Empty(run.Errors);
            EachCauseOnce(run);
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
            var run = AppProcess.Run(new[] { "--frames", Frames, "--data-dir", data }, appFolder: app, timeoutMs: 120_000, wrapper: xvfb);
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
            var app = AppProcess.FolderWithout(root, "Sounds/shoot1.wav", "Sounds/music_calm.wav");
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
}
