/*
 * Runs the whole start-up, from the first scene's services and preloader to the switch to the main
 * scene, and checks the progress figures, the order of events and the fallbacks. A test picks its
 * variants through static fields, then Boot creates the world and loads the scene, which runs
 * BuildFirst to assemble the provider. Nested services that answer late, fail or stay silent let a
 * test stop the start-up at a chosen point. From there it steps frames and reads the static
 * getters of ServiceProvider.
 */
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

public class ServiceProviderTests : IDisposable
{
    /// <summary>A remote config whose fetch ends when the test says so.</summary>
    sealed class ManualRemoteConfig : BaseRemoteConfigProvider
    {
        public static int Inits;
        /// <summary>
        /// Skips the base Init, which would end the fetch on the spot, so the fetch stays open
        /// until Complete is called.
        /// </summary>
        public override void Init() { Inits++; _settings = new RemoteConfigSettings(); }
        public void Complete() => InvokeFetchComplete();
    }

    sealed class FailingInitializer : BaseServicesInitializer
    {
        /// <summary>
        /// Status is set before the event, so listeners already see the error. The failure is
        /// reported inside Init, which lets the test read its log right after Boot.
        /// </summary>
        public override void Init() { Status = ServicesInitializationStatus.Error; InvokeInitializationFinished(false); }
    }

    sealed class SilentInitializer : BaseServicesInitializer
    {
        public override void Init() { }
    }

    sealed class CountingAnalytics : AnalyticsProvider
    {
        public static int Inits;
        /// <summary>
        /// The count goes up and the normal start still runs, so a second start would show as 2.
        /// </summary>
        public override void Init() { Inits++; base.Init(); }
    }

    sealed class OtherAds : AdsProvider { }

    /// <summary>
    /// Static because the scene builder is a static method. BuildFirst reads these fields when the
    /// scene loads, so a test has to set them before that, and the constructor restores the
    /// defaults that the previous test may have changed.
    /// </summary>
    static Func<SceneObject, BaseRemoteConfigProvider> _remoteConfig = o => o.AddComponent<BaseRemoteConfigProvider>();
    static Func<SceneObject, BaseServicesInitializer> _initializer = o => o.AddComponent<BaseServicesInitializer>();
    static bool _utilize = true;
    static bool _sliderFirst;

    TestWorld? _world;
    public ServiceProviderTests()
    {
        _remoteConfig = o => o.AddComponent<BaseRemoteConfigProvider>();
        _initializer = o => o.AddComponent<BaseServicesInitializer>();
        _utilize = true;
        _sliderFirst = false;
        ManualRemoteConfig.Inits = 0;
        CountingAnalytics.Inits = 0;
    }

    public void Dispose() => _world?.Dispose();

    static void BuildFirst(Scene s)
    {
        SceneObject? early = null;
        if (_sliderFirst)
        {
            // The bar's object wakes before the provider's.
            early = new SceneObject("EarlyBar");
            early.AddComponent<PreloaderSlider>();
        }
        // No least display time and no fetch limit: the tests hold the scene switch themselves.
        HarbexSettings.Override(HarbexSettings.PreloaderMinimumSeconds, 0);
        HarbexSettings.Override(HarbexSettings.RemoteConfigTimeoutSeconds, 0);
        ServicesBuilder.ForFirstScene()
            .UtilizePreloaderScene(_utilize)
            .Initializer(_initializer)
            .Analytics<CountingAnalytics>()
            .RemoteConfig(_remoteConfig)
            .GameServices<BaseGameServicesProvider>()
            .Ads<OtherAds>()
            .Build();
    }

    static void BuildMain(Scene s) => _ = new SceneObject("MainThing");

    /// <summary>
    /// Creates the world and loads the first scene in one go. A test that needs a setting
    /// overridden between the two steps does them by hand instead.
    /// </summary>
    void Boot()
    {
        _world = new TestWorld(("First", BuildFirst), ("Main", BuildMain));
        HarbexSettings.Override(HarbexSettings.ProbeUrl, "");
        Engine.Scenes.LoadSceneImmediate("First");
    }

    static Preloader Preloader => ServiceProvider.Preloader!;

    [Fact]
    public void Progress_shares_and_activation_held_at_0_9_until_the_fetch_ends()
    {
        _remoteConfig = o => o.AddComponent<ManualRemoteConfig>();
        Boot();
        // The ads start when the fetch has ended (they read remote values): their share waits.
        Assert.Equal(0.8f, Preloader.ServicesLoadingProgress, 5);
        // The services fill 0.45 of the bar: 0.45 * 0.8 = 0.36.
        Assert.Equal(0.36f, Preloader.Progress, 5);
        Assert.Null(ServiceProvider.Ads);

        TestWorld.Frames(20);
        // The load stops at 0.9 and is not done, since activation is held until the fetch ends.
        // Twenty frames show that it really waits there.
        Assert.Equal(0.9f, Preloader.LoadOperation!.Progress);
        Assert.False(Preloader.LoadOperation.IsDone);
        Assert.Equal("First", Engine.Scenes.ActiveScene.Name);
        // A load held at 0.9 already earns the whole scene share of 0.5: 0.36 + 0.5 = 0.86.
        Assert.Equal(0.86f, Preloader.Progress, 5);

        var slider = ServiceProvider.Instance!.GetComponentInChildren<PreloaderSlider>()!;
        ((ManualRemoteConfig)ServiceProvider.RemoteConfig!).Complete();
        Assert.Equal(0.9f, Preloader.ServicesLoadingProgress, 5);
        Assert.NotNull(ServiceProvider.Ads);
        // The services now give 0.45 * 0.9 = 0.405, the scene 0.5, and the unlocked activation the
        // last 0.05. The slider shows the sum without a frame in between, so it is updated by the
        // event itself.
        Assert.Equal(0.955f, Preloader.Progress, 5);
        Assert.Equal(0.955f, slider.Value, 5);

        TestWorld.Frames(1);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
        Assert.False(Preloader.SceneObject.ActiveInHierarchy);
        Assert.True(ServiceProvider.HasInstance);
        Assert.True(ServiceProvider.Instance!.SceneObject.IsPersistent);
        Assert.NotNull(ServiceProvider.Ads);
        Assert.Equal(1, ManualRemoteConfig.Inits);
    }

    [Fact]
    public void A_fetch_ended_inside_Init_lets_the_scene_activate_as_soon_as_it_reaches_0_9()
    {
        Boot();
        Assert.True(Preloader.SceneActivationUnlocked);
        Assert.True(ServiceProvider.RemoteConfig!.FetchCompleted);
        // No scene progress yet: 0.405 from the services plus 0.05 for the unlocked activation.
        Assert.Equal(0.455f, Preloader.Progress, 5);
        int frames = 0;
        // The load operation may not exist in the first frames, hence the null check. The frame
        // limit turns a stuck load into a failure instead of an endless loop.
        while (Preloader.LoadOperation == null || Preloader.LoadOperation.Progress < 0.9f) { TestWorld.Frames(1); frames++; Assert.True(frames < 10); }
        Assert.Equal("First", Engine.Scenes.ActiveScene.Name);
        TestWorld.Frames(1);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
        Assert.False(Preloader.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_minimum_display_time_holds_a_fast_load_back()
    {
        Boot();
        // Set after Boot, because BuildFirst puts the minimum at 0. The counts below need 20
        // frames to fall short of 0.5 s and 32 to pass it; at 60 frames a second they are 0.33 s
        // and 0.53 s.
        Preloader.MinimumDisplaySeconds = 0.5f;
        TestWorld.Frames(20);
        Assert.Equal("First", Engine.Scenes.ActiveScene.Name);
        TestWorld.Frames(12);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Loading_the_first_scene_again_starts_nothing_twice()
    {
        _remoteConfig = o => o.AddComponent<ManualRemoteConfig>();
        Boot();
        var provider = ServiceProvider.Instance;
        // Runs BuildFirst again and so makes a second provider, which has to go without starting
        // its services. The counters would read 2 otherwise.
        Engine.Scenes.LoadSceneImmediate("First");
        TestWorld.Frames(1);
        Assert.Same(provider, ServiceProvider.Instance);
        Assert.Equal(1, ManualRemoteConfig.Inits);
        Assert.Equal(1, CountingAnalytics.Inits);
        Assert.Single(Engine.Scenes.FindObjectsOfType<ServiceProvider>());
    }

    [Fact]
    public void Without_the_preloader_scene_nothing_loads_and_the_services_count_as_ready()
    {
        _utilize = false;
        // An initializer that never answers shows that readiness here does not depend on it.
        _initializer = o => o.AddComponent<SilentInitializer>();
        Boot();
        TestWorld.Frames(10);
        Assert.False(Preloader.SceneObject.ActiveInHierarchy);
        Assert.True(ServiceProvider.ServicesInitializer!.ServicesReady);
        Assert.Null(Preloader.LoadOperation);
        Assert.Equal("First", Engine.Scenes.ActiveScene.Name);
        Assert.True(StorageModule.IsInitialized);
    }

    [Fact]
    public void A_failing_services_sdk_logs_and_the_main_scene_still_loads()
    {
        _initializer = o => o.AddComponent<FailingInitializer>();
        Boot();
        Assert.True(_world!.Logs.Contains(LogLevel.Error, "the services SDK failed to initialize"));
        // The failed initializer costs 0.2 of the services' progress, against 0.9 in a run where
        // it succeeds. The bar stays short, but the scene switch does not wait for it.
        Assert.Equal(0.7f, Preloader.ServicesLoadingProgress, 5);
        TestWorld.Frames(10);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_services_sdk_that_never_answers_is_given_up_after_the_time_limit()
    {
        _initializer = o => o.AddComponent<SilentInitializer>();
        _world = new TestWorld(("First", BuildFirst), ("Main", BuildMain));
        // The limit has to be in place before the scene loads. After 5 frames the fetch is still
        // open because it waits for the initializer; the next 30 carry the run past 0.25 s.
        HarbexSettings.Override(HarbexSettings.ServicesInitTimeoutSeconds, 0.25);
        Engine.Scenes.LoadSceneImmediate("First");
        TestWorld.Frames(5);
        Assert.False(ServiceProvider.RemoteConfig!.FetchCompleted);
        TestWorld.Frames(30);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "the services SDK is not ready"));
    }

    sealed class OtherSelectionRemoteConfig : BaseRemoteConfigProvider
    {
        public override string? GetParameter(string key) =>
            key == GlobalConstants.adsProvider ? "othernet" : key == GlobalConstants.rvAndroid ? "" : base.GetParameter(key);
    }

    [Fact]
    public void An_unknown_ads_provider_runs_without_rewarded_videos_and_still_loads()
    {
        _remoteConfig = o => o.AddComponent<OtherSelectionRemoteConfig>();
        _world = new TestWorld(("First", BuildFirst), ("Main", BuildMain));
        HarbexSettings.Override(HarbexSettings.TestRewardedAdUnitId, "test-unit");
        Engine.Scenes.LoadSceneImmediate("First");
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "test-unit"));
        Assert.True(_world.Logs.Contains(LogLevel.Warning, "unknown ads provider \"othernet\""));
        // Compares the exact type, so a subclass such as OtherAds would fail here.
        Assert.Equal(typeof(AdsProvider), ServiceProvider.Ads!.GetType());
        Assert.False(ServiceProvider.Ads.RVAvailable);
        bool? answered = null;
        ServiceProvider.Ads.ShowRV(GlobalConstants.RVRevive, r => answered = r);
        Assert.False(answered);
        Assert.Equal(0.9f, Preloader.ServicesLoadingProgress, 5);
        TestWorld.Frames(10);
        Assert.Equal("Main", Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_bar_subscribes_even_when_it_wakes_before_the_provider()
    {
        _sliderFirst = true;
        _remoteConfig = o => o.AddComponent<ManualRemoteConfig>();
        Boot();
        // Found by name, because the provider has a slider of its own among its children.
        var early = SceneObject.Find("EarlyBar")!.GetComponent<PreloaderSlider>()!;
        Assert.False(early.IsSubscribed);
        // The bar found no provider when it woke and subscribes one frame later.
        TestWorld.Frames(1);
        Assert.True(early.IsSubscribed);
        ((ManualRemoteConfig)ServiceProvider.RemoteConfig!).Complete();
        Assert.Equal(Preloader.Progress, early.Value);
    }

    [Fact]
    public void Getters_are_empty_before_the_provider_exists()
    {
        _world = new TestWorld();
        Assert.Null(ServiceProvider.Analytics);
        Assert.Null(ServiceProvider.Ads);
        Assert.Null(ServiceProvider.Preloader);
        // Asking for a service too early returns null and logs no error.
        Assert.Equal(0, _world.Logs.Count(LogLevel.Error));
    }
}
