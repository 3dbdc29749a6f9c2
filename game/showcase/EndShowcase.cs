/*
 * Shows one of the two finish screens with made-up scores on top of running services. Build
 * configures the ads and remote settings, lays out the sea, registers both finish groups and adds
 * a Driver, whose routine waits for the services, fills in the scores and shows the group for the
 * mode. In Restart mode a PromoServer also runs on a loopback port, and its catalogue address
 * reaches the downloader through the remote settings. The driver owns that server and disposes it
 * when destroyed.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Floeshot.Game.Flow;
using Floeshot.Game.Promo;
using Floeshot.Game.Screens;
using Floeshot.Game.Screens.End;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Showcase;

/// <summary>
/// The end screens over a sunny sea, with the real services behind them: the simulated ad network
/// for the revive and multiply videos, and the promotion download from a loopback server that this
/// scene runs itself; shared by the scenes of the two finish screens.
/// </summary>
internal static class EndShowcase
{
    internal enum Mode { Complete, Failed, Restart, Video }

    sealed class ShowcaseRemoteConfig : BaseRemoteConfigProvider
    {
        public readonly Dictionary<string, string> Values = new();
        /// <summary>
        /// Values set by the scene win; other keys fall through to the base provider.
        /// </summary>
        public override string? GetParameter(string key) => Values.TryGetValue(key, out var v) ? v : base.GetParameter(key);
    }

    internal static void Build(Mode mode)
    {
        SimulatedAdNetwork.Settings = new SimulatedAdSettings { LoadSeconds = 0.3f, FailureRate = 0f, VideoSeconds = 5f, AutoCloseSeconds = 1f };
        // Made before the services are built, because the settings below need its address. In the
        // other modes it stays null, and the promotion is switched off.
        var server = mode == Mode.Restart ? new PromoServer() : null;

        // The showcase serves itself; it probes no outside address.
        ServicesBuilder.InScene().Probe("")
            .Initializer<BaseServicesInitializer>()
            .GameServices<BaseGameServicesProvider>()
            .RemoteConfig<ShowcaseRemoteConfig>(rc =>
            {
                rc.Values[GlobalConstants.RemoteConfigPromoEnabled] = server != null ? "1" : "0";
                rc.Values[GlobalConstants.RemoteConfigPromoPattern] = "default";
                rc.Values[GlobalConstants.RemoteConfigPromoChangeTimer] = "60";
                if (server != null) rc.Values[GlobalConstants.RemoteConfigPromoURL] = server.Url("/catalogue.txt");
            })
            .Build();

        var root = Ui.Screen("Game");
        var sky = root.SceneObject.AddComponent<UIPicture>();
        sky.Color = Palette.SkyTop;
        sky.GradientBottom = Palette.SkyHorizon;
        sky.RaycastTarget = false;
        var sea = Ui.Picture(root, "Sea", Anchor.Bottom, Vector2.Zero, new Vector2(540, 360), Palette.Sea);
        sea.GradientBottom = Palette.SeaDeep;
        Ui.Picture(root, "Crest", Anchor.Bottom, new Vector2(0, -356), new Vector2(540, 8), Palette.Crest);

        var ui = new SceneObject("UIController").AddComponent<UIController>();
        // Both groups are registered in every mode; the driver decides which one to show.
        ui.uiGroupElemnts.Add(Ui.Group<SuccessFinishGroup>(root, "SuccessFinishGroup", 20));
        ui.uiGroupElemnts.Add(Ui.Group<UnsuccessFinishGroup>(root, "UnsuccessFinishGroup", 20));
        var driver = ui.SceneObject.AddComponent<Driver>();
        driver.Mode = (int)mode;
        driver.Server = server;
    }

    sealed class Driver : Component
    {
        /// <summary>
        /// Holds the mode as an int. In expressions inside this class the plain name Mode means
        /// this field, so the enum's members are written with EndShowcase in front.
        /// </summary>
        public int Mode;
        public PromoServer? Server;

        protected override void Start() => StartRoutine(Run());

        IEnumerator Run()
        {
            // The provider starts the store on its first frames; the score controller reads it.
            yield return null;
            yield return null;
            Velmora.Audio.AudioController.Initialize();
            // no level or session here, and the scene shows its screens itself: the main
            // controller, given neither, only brings the score
            new SceneObject("MainController").AddComponent<MainController>();
            if (Server != null) new SceneObject("Promo").AddComponent<CrossPromoDownloader>();
            yield return null;
            yield return null;
            // The two frames before this let the main controller set its instance and create the
            // score controller; without them this line could meet a null.
            var score = MainController.Instance!.ScoreController!;
            // Sample figures, set before a finish group is shown so that it opens with them.
            score.Level.Value = 6;
            score.SessionScore.Value = 1240;
            score.BestScore.Value = 1810;
            score.PenguinSavedScoreInlvl.Value = 24;
            score.LvlAwarsdGF.Value = 45;
            score.IcebergProgress.Value = 0.62f;
            score.GoldenFishInSession.Value = (Mode)Mode is EndShowcase.Mode.Failed or EndShowcase.Mode.Video ? 9 : 3;
            UIController.Instance!.Initialize();
            if ((Mode)Mode == EndShowcase.Mode.Complete)
            {
                UIController.Instance.ShowGroupOnly<SuccessFinishGroup>();
                yield break;
            }
            // Waits for the download or for 5 seconds, whichever comes first, and then shows the
            // screen either way. A downloader that does not exist yet counts as not completed.
            if ((Mode)Mode == EndShowcase.Mode.Restart)
            {
                // The panel shows a game only once the download has completed.
                // Wall-clock bound: a headless run steps frames faster than the loopback answers.
                var wait = System.Diagnostics.Stopwatch.StartNew();
                while (wait.Elapsed.TotalSeconds < 5 && !(CrossPromoDownloader.Instance?.DownloadCompleted ?? false)) yield return null;
            }
            UIController.Instance.ShowGroupOnly<UnsuccessFinishGroup>();
            if ((Mode)Mode != EndShowcase.Mode.Video) yield break;
            // Only Video mode gets this far: the failed screen stays up for 1.6 seconds, then its
            // revive button is clicked in code.
            yield return new WaitForSeconds(1.6f);
            UIController.Instance.Find<UnsuccessFinishGroup>()!.ReviveButton!.Click();
        }

        protected override void OnDestroy() => Server?.Dispose();
    }

    /// <summary>A loopback web server with a promotion catalogue of two games and their videos.</summary>
    sealed class PromoServer : IDisposable
    {
        /// <summary>
        /// Port 0 asks the system for any free port, so the number is not fixed between runs.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();
        readonly Dictionary<string, byte[]> _files = new();

        public PromoServer()
        {
            // The listener has to be started before its endpoint is read, since the real port is
            // assigned only then.
            _listener.Start();
            int port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            // The text is a list of ids joined by semicolons, an @ sign, and then JSON with an
            // entry for each of those ids. The port is written into the video addresses so that
            // they lead back to this server.
            _files["/catalogue.txt"] = Encoding.UTF8.GetBytes(
                "floe-racers;penguin-pop@{\"Items\":[" +
                "{\"Id\":\"floe-racers\",\"Version\":1,\"Name\":\"Floe Racers\",\"VideoURL\":\"http://127.0.0.1:" + port + "/floe-racers.mp4\"," +
                "\"AndroidURL\":\"https://example.com/floe-racers\",\"AndroidTenjinURL\":\"https://example.com/track?app=floe-racers\"}," +
                "{\"Id\":\"penguin-pop\",\"Version\":1,\"Name\":\"Penguin Pop\",\"VideoURL\":\"http://127.0.0.1:" + port + "/penguin-pop.mp4\"," +
                "\"AndroidURL\":\"https://example.com/penguin-pop\",\"AndroidTenjinURL\":\"https://example.com/track\"}]}");
            _files["/floe-racers.mp4"] = RacerStrip();
            // Not a picture: the player shows the game's name on a card instead.
            _files["/penguin-pop.mp4"] = Encoding.ASCII.GetBytes("....ftypisom encoded video the player does not decode");
            // Started last, when the file table is complete; from here on the table is only read.
            // The task is not awaited, so the constructor returns at once.
            _ = Serve();
        }

        public string Url(string path) => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + path;

        async Task Serve()
        {
            // Bounded: a showcase run asks for three files, and the server stops with the scene.
            for (int served = 0; served < 64 && !_stop.IsCancellationRequested; served++)
            {
                TcpClient client;
                // Dispose makes a pending accept throw, and that exception is the way out of the
                // loop.
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Not awaited, so a slow client does not hold up the next accept.
                _ = Answer(client);
            }
        }

        async Task Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    // Only the first line matters: "GET /catalogue.txt HTTP/1.1" splits into three
                    // parts and the second is the path. An empty request yields one part, so the
                    // path becomes "/", which is not in the table and gets a 404.
                    var line = Encoding.ASCII.GetString(buffer, 0, n).Split('\n')[0].Split(' ');
                    string path = line.Length > 1 ? line[1] : "/";
                    bool found = _files.TryGetValue(path, out var body);
                    body ??= Encoding.ASCII.GetBytes("not found");
                    // The length counts the bytes of the body, 9 for "not found", and the blank
                    // line ends the headers.
                    var head = Encoding.ASCII.GetBytes((found ? "HTTP/1.1 200 OK" : "HTTP/1.1 404 Not Found") +
                        "\r\nContent-Length: " + body.Length + "\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head, _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                }
                catch (Exception) { }
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }

        /// <summary>Eight frames of a little racing floe bobbing over the waves.</summary>
        static byte[] RacerStrip() => PngStrip.Strip(320, 180, 8, 8f, static (f, x, y) =>
        {
            // Each of the eight frames advances the phase by an eighth of a turn, so the waves run
            // on smoothly when the strip repeats.
            float t = f / 8f * MathF.Tau;
            // The water line moves between rows 107 and 117.
            float horizon = 112 + MathF.Sin(x * 0.05f + t) * 5f;
            uint sky = Mix(0x7CC8F8FFu, 0xE6F6FFFFu, y / 112f);
            uint c = y < horizon ? sky : Mix(0x1E88C8FFu, 0x0B4F8AFFu, (y - horizon) / 70f);
            // The floe with a penguin on it.
            float fx = 90 + f * 18, fy = horizon - 4;
            // Scales the distance by the half-axes, so a sum of squares below 1 lies inside an
            // ellipse 92 wide and 24 high. Later shapes overwrite earlier ones, so their order is
            // the drawing order.
            float dx = (x - fx) / 46f, dy = (y - fy) / 12f;
            if (dx * dx + dy * dy < 1) c = 0xF5FBFFFFu;
            // The penguin bobs 3 pixels up and down, twice per loop. Its body has half-axes of 14
            // and 20, as 196 and 400 are their squares.
            float px = x - fx, py = y - (fy - 26 + MathF.Sin(t * 2) * 3);
            if (px * px / 196f + py * py / 400f < 1) c = 0x264D7EFFu;
            if (px * px / 64f + (py - 5) * (py - 5) / 196f < 1) c = 0xFFFFFFFFu;
            float sx = x - 262, sy = y - 38;
            if (sx * sx + sy * sy < 400) c = 0xFFD23FFFu;
            return c;
        });

        /// <summary>
        /// Blends two packed colours one byte at a time, so no channel spills into its neighbour.
        /// The clamp keeps k from 0 to 1, holding the end colour beyond the gradient. Halfway from
        /// 0 to 255 gives 127.5, cut to 127.
        /// </summary>
        static uint Mix(uint a, uint b, float k)
        {
            k = Math.Clamp(k, 0f, 1f);
            uint r = 0;
            for (int s = 24; s >= 0; s -= 8)
            {
                float ca = (a >> s) & 0xFF, cb = (b >> s) & 0xFF;
                r |= (uint)(ca + (cb - ca) * k) << s;
            }
            return r;
        }
    }
}
