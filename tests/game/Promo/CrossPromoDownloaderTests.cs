using Floeshot.Game.Promo;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Promo;

public class CrossPromoDownloaderTests : IDisposable
{
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);

    readonly LoopbackHttpServer _server = new();
    readonly string _dir = Directory.CreateTempSubdirectory("floeshot-promo").FullName;
    readonly LogRecorder _logs = new();

    public CrossPromoDownloaderTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _remote["PromoEnabled"] = "1";
        _remote["PromoPattern"] = "default";
        _remote["ConfigPromoURL"] = _server.Url("/catalogue.txt");
        _server.Route("/a.mp4", 200, "video-a");
        _server.Route("/b.mp4", 200, "video-b");
        StartRun();
    }

    void StartRun()
    {
        TestEngine.Start();
        Application.PersistentDataPath = _dir;
        TestServices.Builder().RemoteConfig<ScriptedRemoteConfig>(c => c.Values = _remote).Build();
        TestEngine.Frames(3);
        StorageModule.Initialize();
    }

    string Catalogue(string pattern, int versionB = 1, string idB = "b") =>
        pattern + "@{\"Items\":[" +
        $"{{\"Id\":\"a\",\"Version\":1,\"Name\":\"Alpha\",\"VideoURL\":\"{_server.Url("/a.mp4")}\"}}," +
        $"{{\"Id\":\"{idB}\",\"Version\":{versionB},\"Name\":\"Beta\",\"VideoURL\":\"{_server.Url("/b.mp4")}\"}}]}}";

    CrossPromoDownloader RunDownloader()
    {
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        for (int i = 0; i < 3000 && !d.DownloadCompleted; i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        return d;
    }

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
        Assert.Equal(new[] { "/catalogue.txt", "/a.mp4", "/b.mp4" }, _server.Requests);
        Assert.Equal("video-a", File.ReadAllText(Path.Combine(_dir, "a.mp4")));
        Assert.Equal(new[] { "a", "b" }, StorageModule.GetValue<Dictionary<string, WebAppAdInfo>>("cross_promo_config").Keys.ToArray());

        // Next run, same catalogue: no video is fetched.
        Restart(); _server.ClearLog();
        Assert.True(RunDownloader().DownloadCompleted);
        Assert.Equal(new[] { "/catalogue.txt" }, _server.Requests);

        // b's version rises: only b's video again.
        _server.Route("/catalogue.txt", 200, Catalogue("a;b", versionB: 2));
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
        _remote.Remove("PromoEnabled");
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        TestEngine.Frames(30);
        Assert.False(d.IsEnabled);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData("../../evil")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("x\\y")]
    [InlineData("")]
    public void A_hostile_id_is_refused_and_no_file_leaves_the_folder(string id)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(id);
        _server.Route("/catalogue.txt", 200, "a;" + id + "@{\"Items\":[" +
            $"{{\"Id\":\"a\",\"Version\":1,\"VideoURL\":\"{_server.Url("/a.mp4")}\"}}," +
            $"{{\"Id\":{json},\"Version\":1,\"VideoURL\":\"{_server.Url("/b.mp4")}\"}}]}}");
        var d = RunDownloader();
        Assert.False(d.DownloadCompleted);
        Assert.True(_logs.Contains(LogLevel.Error, "LocalConfigCorrection Exception: "));
        Assert.DoesNotContain("/b.mp4", _server.Requests);
        Assert.False(StorageModule.HasKey("cross_promo_config"));
    }

    [Fact]
    public void A_failed_video_writes_no_file_stores_no_record_and_is_not_completion()
    {
        _server.Route("/catalogue.txt", 200, Catalogue("a;b"));
        _server.Route("/b.mp4", 500, "oops");
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        // The record map is stored when the video routine has finished.
        for (int i = 0; i < 2000 && !StorageModule.HasKey("cross_promo_config"); i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        Assert.True(StorageModule.HasKey("cross_promo_config"));
        Assert.False(d.DownloadCompleted);
        Assert.False(File.Exists(Path.Combine(_dir, "b.mp4")));
        Assert.True(File.Exists(Path.Combine(_dir, "a.mp4")));
        Assert.Equal(new[] { "a" }, StorageModule.GetValue<Dictionary<string, WebAppAdInfo>>("cross_promo_config").Keys.ToArray());
    }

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
        Assert.True(_logs.Contains(LogLevel.Error, message), string.Join("\n", _logs.Entries.Select(e => e.Message)));
        Assert.False(d.DownloadCompleted);
        Assert.False(StorageModule.HasKey("cross_promo_config"));
    }

    public void Dispose()
    {
        TestEngine.Stop();
        _server.Dispose();
        _logs.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
