/*
 * Checks how the rewarded-video provider retries failed loads, answers its callers, pauses the
 * game and follows the connection. Each test calls Start to boot a headless engine with one
 * services object, moves simulated time with Seconds, then reads the request times, availability
 * changes and logs gathered on the way. The engine, network settings and launch options are
 * static, so Dispose and the finally block have to reset them for the next test. Expected times
 * are sums of loads and waits, exact only to about a frame.
 */
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

/// <summary>The rewarded-video provider over the simulated ad network, frame by frame.</summary>
public sealed class RewardedVideoTests : IDisposable
{
    /// <summary>Remembers the game time of each load the provider itself asks for.</summary>
    sealed class RecordingAds : AdsProviderNetwork
    {
        public readonly List<double> Requests = new();
        /// <summary>
        /// Counts a request only when no video is ready or on screen. Loads made straight through
        /// AdNetworkManager bypass this override and stay out of Requests, which the test of a
        /// second failure depends on.
        /// </summary>
        protected override void RequestRewardedVideo()
        {
            if (!AdNetworkManager.isRewardedReady() && !SimulatedAdNetwork.IsShowing) Requests.Add(Time.GameTime);
            base.RequestRewardedVideo();
        }
    }

    sealed class Connectivity : InternetChecker
    {
        public static void Set(bool online) => InternetAvailable = online;
    }

    const float Frame = 0.05f;
    readonly string _dataDir = Directory.CreateTempSubdirectory("harbex-rv").FullName;
    readonly LogRecorder _logs = new();
    readonly List<bool> _availability = new();
    RecordingAds _ads = null!;

    /// <summary>
    /// The network settings go in before the object wakes, because the provider asks for its first
    /// load at once. The object stays inactive while components are added, so they wake together
    /// with UtilizePreloaderScene already off.
    /// </summary>
    void Start(SimulatedAdSettings settings)
    {
        Log.ConsoleLevel = LogLevel.Error;
        TestEngine.Start(frameSeconds: Frame);
        Application.PersistentDataPath = _dataDir;
        HarbexSettings.Override(HarbexSettings.ProbeUrl, "");
        SimulatedAdNetwork.Settings = settings;
        var o = new SceneObject("Services");
        o.SetActive(false);
        o.AddComponent<ServiceProvider>().UtilizePreloaderScene = false;
        o.AddComponent<Connectivity>().URL = "";
        o.AddComponent<BaseServicesInitializer>();
        o.AddComponent<AnalyticsProvider>();
        o.AddComponent<BaseRemoteConfigProvider>();
        o.AddComponent<BaseGameServicesProvider>();
        o.AddComponent<DateTimeModule>();
        _ads = o.AddComponent<RecordingAds>();
        o.SetActive(true);
        _ads.RVAvailabilityChanged += _availability.Add;
    }

    public void Dispose()
    {
        TestEngine.Stop();
        SimulatedAdNetwork.Settings = null;
        _logs.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    static void Seconds(double s) => TestEngine.Seconds((float)s);

    /// <summary>Waits between one load's failure and the next request.</summary>
    List<double> Waits(float loadSeconds)
    {
        var r = _ads.Requests;
        var waits = new List<double>();
        // Neighbouring request times differ by one load plus one wait. Rounding absorbs frame
        // error: requests at 3.0 and 7.55 with a 0.5 s load give 4.05, which becomes 4.
        for (int i = 1; i < r.Count; i++) waits.Add(Math.Round(r[i] - r[i - 1] - loadSeconds));
        return waits;
    }

    /// <summary>
    /// Returns null when the provider has not answered by the time ShowRV returns, as while a video
    /// plays.
    /// </summary>
    bool? Show()
    {
        bool? heard = null;
        _ads.ShowRV(GlobalConstants.RVRevive, r => heard = r);
        return heard;
    }

    [Fact]
    public void Failed_loads_are_retried_after_0_2_4_8_16_32_60_60_seconds_and_a_load_in_between_brings_the_wait_back_to_2()
    {
        var settings = new SimulatedAdSettings { LoadSeconds = 0.5f, FailureRate = 1f, VideoSeconds = 1f, AutoCloseSeconds = 0f };
        Start(settings);
        // Eight failed loads of 0.5 s and 182 s of waits put the ninth request at 186 s, with a
        // second to spare. Nine requests make the eight waits compared below.
        Seconds(0.5 + 0 + 0.5 + 2 + 0.5 + 4 + 0.5 + 8 + 0.5 + 16 + 0.5 + 32 + 0.5 + 60 + 0.5 + 60 + 1);
        Assert.Equal(new double[] { 0, 2, 4, 8, 16, 32, 60, 60 }, Waits(0.5f));
        Assert.False(_ads.RVAvailable);

        // One load goes through; the next failure after it waits 2 s, then 4 s.
        settings.FailureRate = 0f;
        // The ninth load failed near 186.5 s, so the tenth request comes near 246.5 s and fills
        // before this step ends at 248 s.
        Seconds(60 + 1);
        Assert.True(_ads.RVAvailable);
        settings.FailureRate = 1f;
        _ads.Requests.Clear();
        Assert.Null(Show());
        // The video ends after 1 s and the next load fails at 1.5 s; retries follow near 3.5 s and
        // 8 s. Three requests make two waits.
        Seconds(1 + 0.5 + 0.5 + 2 + 0.5 + 4 + 0.3);
        Assert.Equal(new double[] { 2, 4 }, Waits(0.5f));
    }

    [Fact]
    public void A_second_failure_while_a_retry_waits_starts_no_second_wait()
    {
        Start(new SimulatedAdSettings { LoadSeconds = 0.5f, FailureRate = 1f });
        Seconds(0.5 + 0.5 + 2 + 0.5 + 1); // third failure: a 4 s wait runs
        Assert.Equal(3, _ads.Requests.Count);
        AdNetworkManager.CreateAndLoadRewardedAd(); // a load from elsewhere fails during the wait
        // The third failure came at 3.5 s, so the fourth request is due at 7.5 s and this step
        // ends at 7.7 s. The outside load fails at 5 s, in the middle of that wait.
        Seconds(3.2);
        Assert.Equal(4, _ads.Requests.Count);
        Seconds(8.3);
        // Had the second failure started its own wait, a fifth request would have come already.
        Assert.Equal(4, _ads.Requests.Count);
        Seconds(1);
        Assert.Equal(5, _ads.Requests.Count);
    }

    [Fact]
    public void With_no_video_for_90_seconds_a_new_load_is_asked_for_even_while_one_is_pending()
    {
        Start(new SimulatedAdSettings { LoadSeconds = 500f, FailureRate = 0f });
        Seconds(89);
        Assert.Single(_ads.Requests);
        Seconds(2);
        Assert.Equal(2, _ads.Requests.Count);
        Assert.Single(_logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("RV Refetch from Update!", StringComparison.Ordinal));
        Seconds(90);
        Assert.Equal(3, _ads.Requests.Count);
    }

    [Fact]
    public void A_reward_reported_after_the_close_is_lost_and_forgotten_by_the_next_show()
    {
        var settings = new SimulatedAdSettings { LoadSeconds = 0.2f, FailureRate = 0f, VideoSeconds = 1f, AutoCloseSeconds = 0f, RewardAfterClose = true };
        Start(settings);
        Seconds(0.5);
        bool? first = null;
        _ads.ShowRV(GlobalConstants.RVRevive, r => first = r);
        Seconds(2);
        // Assert.False on a nullable fails for null too, so this also proves that the callback
        // ran.
        Assert.False(first);
        Assert.Equal(1f, Time.TimeScale);

        // The next video is closed early: its callback hears its own result, not the late reward.
        settings.RewardAfterClose = false;
        Seconds(0.5);
        Assert.True(_ads.RVAvailable);
        bool? second = null;
        _ads.ShowRV(GlobalConstants.RVRevive, r => second = r);
        Seconds(0.3);
        SimulatedAdNetwork.Close(SimulatedAdNetwork.Showing!, watchedToEnd: false);
        Seconds(0.3);
        Assert.False(second);
    }

    [Fact]
    public void A_video_that_fails_to_play_answers_no_reward_leaves_game_time_alone_and_loads_another()
    {
        Start(new SimulatedAdSettings { LoadSeconds = 0.2f, FailureRate = 0f, PlayFailureRate = 1f });
        Seconds(0.5);
        Assert.True(_ads.RVAvailable);
        int requests = _ads.Requests.Count;
        // The answer and the next request both come inside ShowRV, so they are checked without
        // stepping a frame.
        Assert.False(Show());
        Assert.True(_logs.Contains(LogLevel.Error, "RV Failed To Play, error code: "));
        Assert.False(SimulatedAdNetwork.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(requests + 1, _ads.Requests.Count);
        Seconds(0.5);
        Assert.True(_ads.RVAvailable);
    }

    [Fact]
    public void Losing_the_connection_mid_video_still_pays_the_watched_video_and_offers_the_next_only_when_back_online()
    {
        Start(new SimulatedAdSettings { LoadSeconds = 0.2f, FailureRate = 0f, VideoSeconds = 1f, AutoCloseSeconds = 0f });
        Seconds(0.5);
        bool? heard = null;
        _ads.ShowRV(GlobalConstants.RVRevive, r => heard = r);
        Seconds(0.3);
        Assert.Equal(0f, Time.TimeScale);
        Connectivity.Set(false);
        // The video has 0.7 s left and runs on although TimeScale is 0, so it ends within this
        // step, still offline.
        Seconds(2);
        Assert.True(heard);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_ads.RVAvailable);
        Seconds(1);
        Assert.False(_ads.RVAvailable);
        Connectivity.Set(true);
        Seconds(0.2);
        Assert.True(_ads.RVAvailable);
        Assert.Equal(new[] { true, false, true }, _availability);
    }

    public static TheoryData<string, float, float, float> SettingsFiles => new()
    {
        // failure rate 1: no request ever fills; 0: every one does
        { "{\"adSimulation\": {\"loadSeconds\": 0.3, \"failureRate\": 1, \"videoSeconds\": 2}}", 0.3f, 1f, 2f },
        { "{\"adSimulation\": {\"loadSeconds\": 0.3, \"failureRate\": 0, \"videoSeconds\": 7}}", 0.3f, 0f, 7f },
        // out of range: brought into range with a warning
        { "{\"adSimulation\": {\"loadSeconds\": -4, \"failureRate\": 3, \"videoSeconds\": 1e30}}", 0f, 1f, 120f },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void The_settings_files_ad_simulation_block_sets_the_network(string json, float load, float failure, float video)
    {
        var file = Path.Combine(_dataDir, "settings.json");
        File.WriteAllText(file, json);
        LaunchOptions.SettingsFile = file;
        try
        {
            Start(null!);
            // Null drops the settings held so far, so the next read takes them from the file named
            // in LaunchOptions.
            SimulatedAdNetwork.Settings = null;
            var s = SimulatedAdNetwork.Settings!;
            Assert.Equal((load, failure, video), (s.LoadSeconds, s.FailureRate, s.VideoSeconds));
            Seconds(30);
            Assert.Equal(failure == 0f, _ads.RVAvailable);
            // With 0.3 s loads the requests fall near 0, 0.3, 2.6, 6.9 and 15.2 s, so four is a
            // loose bound.
            if (failure == 1f) Assert.True(_ads.Requests.Count >= 4);
        }
        finally { LaunchOptions.SettingsFile = null; HarbexSettings.Reload(); }
    }
}
