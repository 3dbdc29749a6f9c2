/*
 * Runs the cross-promotion downloader against a local HTTP server or a folder and checks what it
 * requests, stores and writes. Remote settings name the catalogue, whose text is a pattern of ids,
 * an @ and a JSON list; each accepted game then gets a video file named after its id and a record
 * in StorageModule. The constructor sets up default routes and starts a run, and a test changes
 * routes or settings before it adds the downloader. Transfers need real time, so the waiting loops
 * mix engine frames with short sleeps.
 */
using Floeshot.Game.Promo;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Promo;

public class CrossPromoDownloaderTests : IDisposable
{
    /// <summary>
    /// Tests change these values after the constructor has handed them to the scripted config, and
    /// rely on the downloader seeing the change.
    /// </summary>
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);

    readonly LoopbackHttpServer _server = new();
    readonly string _dir = Directory.CreateTempSubdirectory("floeshot-promo").FullName;
    readonly LogRecorder _logs = new();

    public CrossPromoDownloaderTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _remote["PromoEnabled"] = "1";
        _remote["PromoPattern"] = "default";
        // The catalogue's address is set here, but its content is routed by each test; the two
        // videos below are the defaults that some tests override.
        _remote["ConfigPromoURL"] = _server.Url("/catalogue.txt");
        _server.Route("/a.mp4", 200, "video-a");
        _server.Route("/b.mp4", 200, "video-b");
        StartRun();
    }

    /// <summary>
    /// The data path must be set before the store is initialized. The folder is the same for every
    /// run of a test, which is how a second run finds the records and videos of the first.
    /// </summary>
    void StartRun()
    {
        TestEngine.Start();
        Application.PersistentDataPath = _dir;
        TestServices.Builder().RemoteConfig<ScriptedRemoteConfig>(c => c.Values = _remote).Build();
        TestEngine.Frames(3);
        StorageModule.Initialize();
    }

    /// <summary>
    /// Builds pattern@json. Catalogue("a;b", versionB: 2) lists a in version 1 and b in version 2,
    /// and its pattern selects both.
    /// </summary>
    string Catalogue(string pattern, int versionB = 1, string idB = "b") =>
        pattern + "@{\"Items\":[" +
        $"{{\"Id\":\"a\",\"Version\":1,\"Name\":\"Alpha\",\"VideoURL\":\"{_server.Url("/a.mp4")}\"}}," +
        $"{{\"Id\":\"{idB}\",\"Version\":{versionB},\"Name\":\"Beta\",\"VideoURL\":\"{_server.Url("/b.mp4")}\"}}]}}";

    /// <summary>
    /// Returns after at most 3000 rounds whether or not the download completed, so the caller has
    /// to check DownloadCompleted.
    /// </summary>
    CrossPromoDownloader RunDownloader()
    {
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        for (int i = 0; i < 3000 && !d.DownloadCompleted; i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        return d;
    }

    /// <summary>
    /// Simulates closing and reopening the game. The folder, the server and the log recorder carry
    /// on; the engine and the services are new.
    /// </summary>
    void Restart()
    {
        Engine.SimulatePause(true); // the store writes its file
        TestEngine.Stop();
        StartRun();
    }

    [Fact]
    public void Downloads_records_and_videos_then_reuses_them_and_follows_version_and_pattern_changes()
    {
        _server.Route("/catalogue.txt", 200, Catalogue("a;b"));
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        // The order counts as well: the catalogue first, then the videos in the order of its
        // items.
        Assert.Equal(new[] { "/catalogue.txt", "/a.mp4", "/b.mp4" }, _server.Requests);
        Assert.Equal("video-a", File.ReadAllText(Path.Combine(_dir, "a.mp4")));
        Assert.Equal(new[] { "a", "b" }, StorageModule.GetValue<Dictionary<string, WebAppAdInfo>>("cross_promo_config").Keys.ToArray());

        // Next run, same catalogue: no video is fetched.
        Restart(); _server.ClearLog();
        // Versions match the stored records, so the catalogue is the one thing asked for again.
        Assert.True(RunDownloader().DownloadCompleted);
        Assert.Equal(new[] { "/catalogue.txt" }, _server.Requests);

        // b's version rises: only b's video again.
        _server.Route("/catalogue.txt", 200, Catalogue("a;b", versionB: 2));
        // The log is cleared after the restart, so it holds the requests of the new run alone.
        Restart(); _server.ClearLog();
        RunDownloader();
        Assert.Equal(new[] { "/catalogue.txt", "/b.mp4" }, _server.Requests);
        Assert.Equal(2, StorageModule.GetValue<Dictionary<string, WebAppAdInfo>>("cross_promo_config")["b"].Version);

        // The pattern drops b: its record and file go.
        _server.Route("/catalogue.txt", 200, Catalogue("a", versionB: 2));
        Restart();
        RunDownloader();
        Assert.False(File.Exists(Path.Combine(_dir, "b.mp4")));
        Assert.Equal(new[] { "a" }, StorageModule.GetValue<Dictionary<string, WebAppAdInfo>>("cross_promo_config").Keys.ToArray());
    }

    /// <summary>
    /// The file selects a and b, but a remote pattern other than "default" takes its place and
    /// leaves b.
    /// </summary>
    [Fact]
    public void A_remote_pattern_overrides_the_files_pattern()
    {
        _remote["PromoPattern"] = "b";
        _server.Route("/catalogue.txt", 200, Catalogue("a;b"));
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        Assert.Equal(new[] { "b" }, d.LocalConfig.Keys.ToArray());
    }

    [Fact]
    public void Switched_off_by_default_asks_nothing()
    {
        // With the key missing, the built-in default applies, and that is off.
        _remote.Remove("PromoEnabled");
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        // A fixed number of frames, because a disabled downloader never completes and
        // RunDownloader would use up all its rounds.
        TestEngine.Frames(30);
        Assert.False(d.IsEnabled);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// An id becomes a file name, so ids with separators or parent steps must be refused. One such
    /// id rejects the whole catalogue: game a is valid, yet nothing is stored.
    /// </summary>
    [Theory]
    [InlineData("../../evil")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("x\\y")]
    [InlineData("")]
    public void A_hostile_id_is_refused_and_no_file_leaves_the_folder(string id)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(id);
        // The id is put into the pattern too, so that the item cannot simply be filtered out
        // before its id is checked. In the JSON it is escaped, which keeps a backslash valid.
        _server.Route("/catalogue.txt", 200, "a;" + id + "@{\"Items\":[" +
            $"{{\"Id\":\"a\",\"Version\":1,\"VideoURL\":\"{_server.Url("/a.mp4")}\"}}," +
            $"{{\"Id\":{json},\"Version\":1,\"VideoURL\":\"{_server.Url("/b.mp4")}\"}}]}}");
        var d = RunDownloader();
        Assert.False(d.DownloadCompleted);
        Assert.True(_logs.Contains(LogLevel.Error, "LocalConfigCorrection Exception: "));
        Assert.DoesNotContain("/b.mp4", _server.Requests);
        Assert.False(StorageModule.HasKey("cross_promo_config"));
    }

    /// <summary>
    /// One failed video does not fail the run. Its game gets neither file nor record, so a stored
    /// record does not claim a video that is missing.
    /// </summary>
    [Fact]
    public void A_failed_video_writes_no_file_and_leaves_out_only_its_own_game()
    {
        _server.Route("/catalogue.txt", 200, Catalogue("a;b"));
        _server.Route("/b.mp4", 500, "oops");
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        Assert.False(File.Exists(Path.Combine(_dir, "b.mp4")));
        Assert.True(File.Exists(Path.Combine(_dir, "a.mp4")));
        Assert.Equal(new[] { "a" }, d.LocalConfig.Keys.ToArray());
        Assert.Equal(new[] { "a" }, StorageModule.GetValue<Dictionary<string, WebAppAdInfo>>("cross_promo_config").Keys.ToArray());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no Content-Length: the cap holds while the video streams in
    public void A_video_over_64_MB_is_refused_without_a_file_or_a_part_left_and_the_other_game_stays(bool withLength)
    {
        _server.Route("/catalogue.txt", 200, Catalogue("a;b"));
        // One byte over the limit, the smallest size that must be refused.
        var big = new byte[PromoSource.MaxVideoBytes + 1];
        if (withLength) _server.Route("/b.mp4", 200, big);
        else _server.RouteWithoutLength("/b.mp4", 200, big);
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        Assert.False(File.Exists(Path.Combine(_dir, "b.mp4")));
        // A transfer broken off midway must also remove its partial file.
        Assert.False(File.Exists(Path.Combine(_dir, "b.mp4.part")));
        Assert.Equal("video-a", File.ReadAllText(Path.Combine(_dir, "a.mp4")));
        Assert.Equal(new[] { "a" }, d.LocalConfig.Keys.ToArray());
        Assert.True(_logs.Contains(LogLevel.Warning, "larger than 64 MB"));
    }

    [Fact]
    public void A_catalogue_over_1_MB_is_no_catalogue()
    {
        // Valid but padded past the cap: nothing of it is read.
        _server.Route("/catalogue.txt", 200, Catalogue("a;b") + new string(' ', (int)PromoSource.MaxCatalogueBytes));
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        // The download never completes here, so the loop waits for the error message instead.
        for (int i = 0; i < 500 && !_logs.Contains(LogLevel.Error, "www is null or empty"); i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        Assert.True(_logs.Contains(LogLevel.Error, "CrossPromoDownloader->DownloadConfig: www is null or empty"));
        // Further frames give a wrongly accepted catalogue the chance to request its videos before
        // the request log is checked.
        TestEngine.Frames(10);
        Assert.False(d.DownloadCompleted);
        Assert.Equal(new[] { "/catalogue.txt" }, _server.Requests);
    }

    /// <summary>A catalogue in a folder of this machine, with a video beside it.</summary>
    string LocalCatalogue(string videoB)
    {
        // The space, semicolon and $(x) in the name check that the path is used literally and is
        // neither split nor expanded.
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "cat dir; $(x)")).FullName;
        Directory.CreateDirectory(Path.Combine(folder, "clips"));
        File.WriteAllText(Path.Combine(folder, "clips", "a.webm"), "local-a");
        // Placed one level above the catalogue's folder, where "../secret.txt" would reach it.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "not a video");
        File.WriteAllText(Path.Combine(folder, PromoSource.CatalogueFileName),
            "a;b@{\"Items\":[{\"Id\":\"a\",\"Version\":1,\"Name\":\"Alpha\",\"VideoURL\":\"clips/a.webm\"}," +
            "{\"Id\":\"b\",\"Version\":1,\"Name\":\"Beta\",\"VideoURL\":" + System.Text.Json.JsonSerializer.Serialize(videoB) + "}]}");
        return folder;
    }

    /// <summary>
    /// Relative names inside the folder are served; a parent step, an absolute path and a file
    /// address are refused. A refusal costs only game b, so the run still completes with a.
    /// </summary>
    [Theory]
    [InlineData("folder", "clips/a.webm", true)]
    [InlineData("file uri", "clips/a.webm", true)]
    [InlineData("folder", "../secret.txt", false)]
    [InlineData("folder", "/etc/hostname", false)]
    [InlineData("folder", "file:///etc/hostname", false)]
    public void A_catalogue_on_this_machine_serves_videos_from_its_own_folder_only(string how, string videoB, bool bShown)
    {
        var folder = LocalCatalogue(videoB);
        // AbsoluteUri escapes the space in the folder name, so the file address case also needs
        // correct decoding.
        _remote["ConfigPromoURL"] = how == "folder" ? folder : new Uri(Path.Combine(folder, PromoSource.CatalogueFileName)).AbsoluteUri;
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        Assert.Empty(_server.Requests);
        // The copy takes its name from the id and ends in .mp4, although the source is a .webm
        // file.
        Assert.Equal("local-a", File.ReadAllText(Path.Combine(_dir, "a.mp4")));
        Assert.Equal(bShown, File.Exists(Path.Combine(_dir, "b.mp4")));
        Assert.Equal(bShown ? new[] { "a", "b" } : new[] { "a" }, d.LocalConfig.Keys.ToArray());
    }

    /// <summary>
    /// File addresses are refused when the catalogue comes from the web, even for a file that
    /// exists and is readable.
    /// </summary>
    [Fact]
    public void A_web_catalogue_cannot_name_a_file_of_this_machine()
    {
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "not a video");
        _server.Route("/catalogue.txt", 200, "a;b@{\"Items\":[{\"Id\":\"a\",\"Version\":1,\"VideoURL\":\"" + _server.Url("/a.mp4") + "\"}," +
            "{\"Id\":\"b\",\"Version\":1,\"VideoURL\":" + System.Text.Json.JsonSerializer.Serialize(new Uri(Path.Combine(_dir, "secret.txt")).AbsoluteUri) + "}]}");
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        Assert.False(File.Exists(Path.Combine(_dir, "b.mp4")));
        Assert.Equal(new[] { "a" }, d.LocalConfig.Keys.ToArray());
    }

    [Fact]
    public void The_shipped_demo_catalogue_brings_two_games_with_their_videos()
    {
        // Uses the address built into the settings, so this checks the shipped content and not the
        // test server.
        _remote["ConfigPromoURL"] = RemoteConfigSettings.BuiltInDefault("ConfigPromoURL")!;
        var d = RunDownloader();
        Assert.True(d.DownloadCompleted);
        Assert.Equal(2, d.LocalConfig.Count);
        foreach (var (id, info) in d.LocalConfig)
        {
            Assert.False(string.IsNullOrWhiteSpace(info.Name));
            var file = new FileInfo(Path.Combine(_dir, id + ".mp4"));
            // The range rejects a nearly empty file as well as an unexpectedly large one.
            Assert.InRange(file.Length, 10_000, 600_000);
        }
    }

    /// <summary>
    /// Each case breaks a different step: an empty body, JSON that does not parse, a pattern naming
    /// zz without an item for it, and text without the @ that ends the pattern.
    /// </summary>
    [Theory]
    [InlineData("", "CrossPromoDownloader->DownloadConfig: www is null or empty")]
    [InlineData("a;b@{not json", "SerializeAppsInfo Error")]
    [InlineData("a;zz@{\"Items\":[{\"Id\":\"a\",\"Version\":1}]}", "LocalConfigCorrection Exception: ")]
    [InlineData("{\"Items\":[{\"Id\":\"a\",\"Version\":1},{\"Id\":\"a\",\"Version\":2}]}", "GetPatternFromServer Error")]
    public void Bad_catalogues_log_and_store_nothing(string body, string message)
    {
        _server.Route("/catalogue.txt", 200, body);
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        for (int i = 0; i < 200 && !_logs.Contains(LogLevel.Error, message); i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        // On failure, the recorded messages are printed to show which step was reached.
        Assert.True(_logs.Contains(LogLevel.Error, message), string.Join("\n", _logs.Entries.Select(e => e.Message)));
        Assert.False(d.DownloadCompleted);
        Assert.False(StorageModule.HasKey("cross_promo_config"));
    }

    /// <summary>
    /// The engine stops before the server so that nothing is still asking it, and the folder goes
    /// last. A file still in use may leave the temporary folder behind, which must not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        TestEngine.Stop();
        _server.Dispose();
        _logs.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
