/*
 * Checks the cross promotion from catalogue download to tap, against a local web server, a
 * scripted remote configuration and a clock set by hand. The constructor starts the engine and
 * builds the services; a test then adjusts _remote or the routes, calls Download to serve a
 * catalogue and wait for its files, and builds the panel with Panel. Show picks the game and
 * WaitPrepared waits for its picture. Clock and engine are static, so Dispose stops the engine and
 * puts the earlier clock back.
 */
using System.Numerics;
using System.Text.Json;
using Floeshot.Game.Promo;
using Floeshot.Game.Screens;
using Floeshot.Game.Screens.End;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Promo;

public class CrossPromoTests : IDisposable
{
    /// <summary>
    /// Handed to the remote configuration once, in the constructor. Tests change entries afterwards
    /// and expect the new values to count, so a change must come before the panel or downloader
    /// that reads it is created.
    /// </summary>
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);

    readonly LoopbackHttpServer _server = new();
    readonly string _dir = Directory.CreateTempSubdirectory("floeshot-crosspromo").FullName;
    readonly LogRecorder _logs = new();
    readonly ManualClock _clock = new(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    /// <summary>
    /// Captured by a field initialiser, which runs before the constructor body replaces
    /// Clocks.Current; reading it later would save the manual clock instead.
    /// </summary>
    readonly IClock _previousClock = Clocks.Current;
    /// <summary>
    /// Ids whose video route a test has set itself; Download leaves these alone, where it would
    /// otherwise overwrite them with a plain text body.
    /// </summary>
    readonly HashSet<string> _routed = new();

    public CrossPromoTests()
    {
        Log.ConsoleLevel = LogLevel.Error;
        _remote["PromoEnabled"] = "1";
        _remote["PromoPattern"] = "default";
        _remote["PromoChangeTimer"] = "60";
        _remote["ConfigPromoURL"] = _server.Url("/catalogue.txt");
        Clocks.Current = _clock;
        TestEngine.Start();
        Application.PersistentDataPath = _dir;
        TestServices.Builder().RemoteConfig<ScriptedRemoteConfig>(c => c.Values = _remote).Build();
        TestEngine.Frames(3);
    }

    public void Dispose()
    {
        TestEngine.Stop();
        Clocks.Current = _previousClock;
        _logs.Dispose();
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static string Item(string id, string name, string video, string tracking = "", string store = "") =>
        $"{{\"Id\":\"{id}\",\"Version\":1,\"Name\":\"{name}\",\"VideoURL\":\"{video}\",\"AndroidURL\":\"{store}\",\"AndroidTenjinURL\":\"{tracking}\"}}";

    /// <summary>
    /// The catalogue body is the pattern, an @ and the JSON, for instance a;b@{"Items":[...]}. The
    /// pattern lists the ids in the order the tests expect the games to be shown.
    /// </summary>
    CrossPromoDownloader Download(string pattern, params string[] items)
    {
        foreach (var id in new[] { "a", "b", "c" })
            if (!_routed.Contains(id)) _server.Route("/" + id + ".mp4", 200, "video-" + id);
        _server.Route("/catalogue.txt", 200, pattern + "@{\"Items\":[" + string.Join(",", items) + "]}");
        var d = new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        // The files arrive over a real socket, so each round runs one engine frame and sleeps a
        // millisecond of real time. After 3000 rounds the loop gives up and the assertion below
        // fails.
        for (int i = 0; i < 3000 && !d.DownloadCompleted; i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        Assert.True(d.DownloadCompleted);
        return d;
    }

    static CrossPromo Panel()
    {
        var root = Ui.Screen("Screen");
        var box = Ui.Box(root, "Promo", Anchor.Center, Vector2.Zero, new Vector2(440, 290));
        var p = EndLayouts.BuildCrossPromo(box);
        TestEngine.Frames(1);
        return p;
    }

    static void WaitPrepared(CrossPromo p)
    {
        // Waits until the image shows the player's own texture, not merely some texture. Running
        // out of rounds throws nothing and leaves the failure to the caller's assertions.
        for (int i = 0; i < 500 && (p._rawImage!.Texture == null || p._rawImage.Texture != p._videoPlayer!.Texture); i++) { TestEngine.Frames(1); Thread.Sleep(1); }
    }

    [Fact]
    public void Stays_hidden_until_the_download_has_completed()
    {
        _remote["PromoEnabled"] = "0";
        new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
        var p = Panel();
        p.Show();
        Assert.False(p.IsShown);
        p.OnImageClick();                                       // nothing set: nothing happens
        Assert.Empty(Application.OpenedLinks);
    }

    [Fact]
    public void Games_take_turns_no_sooner_than_the_change_timer()
    {
        var d = Download("a;b;c",
            Item("a", "Alpha", _server.Url("/a.mp4")), Item("b", "Beta", _server.Url("/b.mp4")), Item("c", "Gamma", _server.Url("/c.mp4")));
        _ = d;
        var p = Panel();
        var seen = new List<string>();
        // Offsets from the start time, not steps. The shown game changes at 90, 200 and 300, which
        // are 90, 110 and 100 seconds apart, each above the configured 60.
        foreach (int at in new[] { 0, 30, 90, 100, 200, 300 })
        {
            _clock.UtcNow = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).AddSeconds(at);
            p.Show();
            Assert.True(p.IsShown);
            seen.Add(p._gameName!.Text);
        }
        // 0 s: first game; 30 s: too soon; 90 s: next; 100 s: too soon; then on, back round to the first.
        Assert.Equal(new[] { "Alpha", "Alpha", "Beta", "Beta", "Gamma", "Alpha" }, seen);
        Assert.EndsWith(Path.Combine(_dir, "a.mp4"), p._videoPlayer!.Url);
    }

    [Fact]
    public void A_change_timer_that_is_not_a_whole_number_keeps_thirty_seconds()
    {
        _remote["PromoChangeTimer"] = "soon";
        Assert.Equal(30, Panel()._promoChangeTimer);
        Assert.True(_logs.Contains(LogLevel.Warning, "PromoChangeTimer"));
    }

    /// <summary>
    /// The redirect flag joins an existing query with &amp; and starts one with ? when the link has
    /// none.
    /// </summary>
    [Theory]
    [InlineData("/track?app=alpha", "/track?app=alpha&redirect=false")]
    [InlineData("/track", "/track?redirect=false")]
    public void A_tap_reports_tracks_and_opens_the_store_page(string tracking, string requested)
    {
        Download("a", Item("a", "Alpha", _server.Url("/a.mp4"), _server.Url(tracking), "https://store.example/alpha"));
        var p = Panel();
        p.Show();
        _server.ClearLog();
        p.OnImageClick();
        for (int i = 0; i < 2000 && _server.Requests.Length == 0; i++) { TestEngine.Frames(1); Thread.Sleep(1); }
        Assert.Equal(new[] { requested }, _server.Requests);
        Assert.Equal(new[] { "https://store.example/alpha" }, Application.OpenedLinks);
        // The sink writes one JSON object per line. Single fails on no match as well as on two, so
        // the tap must be reported to the engine destination exactly once.
        var tap = File.ReadAllLines(Path.Combine(_dir, AnalyticsSink.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Single(e => e.GetProperty("destination").GetString() == "engine" && e.GetProperty("name").GetString() == "Cross_Promotion_tap");
        Assert.Equal("Alpha", tap.GetProperty("parameters").GetProperty("Game_name").GetString());
    }

    [Fact]
    public void A_catalogue_link_that_is_no_web_address_is_neither_requested_nor_opened()
    {
        Download("a", Item("a", "Alpha", _server.Url("/a.mp4"), "file:///etc/passwd", "javascript:alert(1)"));
        var p = Panel();
        p.Show();
        _server.ClearLog();
        p.OnImageClick();
        TestEngine.Frames(30);
        Assert.Empty(_server.Requests);
        Assert.Empty(Application.OpenedLinks);
    }

    [Fact]
    public void A_frame_strip_plays_frame_by_frame_and_other_files_show_a_still()
    {
        // Four frames lie side by side, 4 pixels each, which gives the texture width of 16 checked
        // below. The colour term is 0, 60, 120 and 180 for frames 0 to 3, so no two frames look
        // alike.
        var strip = PngStrip.Strip(4, 3, 4, 8f, static (f, x, y) => 0xFF0000FFu | (uint)(f * 60) << 16);
        _server.Route("/a.mp4", 200, strip);
        _server.Route("/b.mp4", 200, "not a picture at all");
        _routed.UnionWith(new[] { "a", "b" });
        Download("a;b", Item("a", "Alpha", _server.Url("/a.mp4")), Item("b", "Beta", _server.Url("/b.mp4")));
        var p = Panel();
        p.Show();
        WaitPrepared(p);
        var t = p._rawImage!.Texture!;
        Assert.Equal(VideoKind.Picture, t.Kind);
        Assert.Equal(4, t.FrameCount);
        Assert.Equal(16, t.Width);
        Assert.True(p._videoPlayer!.IsPlaying);
        // 0.3 s at 8 frames a second is 2.4, so frame 2; 0.6 s is 4.8, past the fourth frame, so 4
        // modulo 4 gives frame 0.
        TestEngine.Seconds(0.3f);                               // 8 frames a second
        Assert.Equal(2, t.Frame);
        TestEngine.Seconds(0.3f);
        Assert.Equal(0, t.Frame);                               // looped

        _clock.Advance(TimeSpan.FromMinutes(2));
        p.Show();
        WaitPrepared(p);
        Assert.Equal(VideoKind.Still, p._rawImage.Texture!.Kind);
        Assert.Equal("Beta", p._rawImage.Texture.Title);
    }

    [Theory]
    [InlineData(null)]                                          // missing
    [InlineData("")]                                            // empty
    [InlineData("PNG-broken")]                                  // a PNG signature with nothing behind it
    public void A_missing_or_unreadable_video_never_reports_prepared(string? content)
    {
        var path = Path.Combine(_dir, "v.mp4");
        if (content == "PNG-broken") File.WriteAllBytes(path, new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72 });
        else if (content != null) File.WriteAllText(path, content);
        var player = new SceneObject("Player").AddComponent<VideoPlayer>();
        player.Url = path;
        player.Prepare();
        for (int i = 0; i < 200; i++) { TestEngine.Frames(1); Assert.False(player.IsPrepared); }
        Assert.Null(player.Texture);
        Assert.True(_logs.Count(LogLevel.Warning) >= 1);
    }
}
