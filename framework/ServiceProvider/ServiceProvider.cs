using System.Collections;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Starts the game's services in a fixed order from the first scene, adds each one's share to
/// the loading progress, and has the preloader load the main scene. Its static getters are the
/// one way in which the game reaches its services.
/// </summary>
public sealed class ServiceProvider : SceneSingleton<ServiceProvider>
{
    Preloader? _preloader;
    BaseServicesInitializer? _servicesInitializer;
    AnalyticsProvider? _analytics;
    BaseRemoteConfigProvider? _remoteConfig;
    BaseGameServicesProvider? _gameServices;
    DateTimeModule? _dateTimeModule;
    AdsProvider? _ads;
    AdsProvider? _networkProvider;
    InternetChecker? _internetChecker;
    bool _utilizePreloaderScene = true;
    bool _started;
    bool _adsWaitForFetch, _adsStarted;

    // ---- wiring, done with the scene (unset ones are looked up on the provider's object) ----
    public Preloader? PreloaderComponent { get => _preloader; set => _preloader = value; }
    public BaseServicesInitializer? ServicesInitializerComponent { get => _servicesInitializer; set => _servicesInitializer = value; }
    public AnalyticsProvider? AnalyticsComponent { get => _analytics; set => _analytics = value; }
    public BaseRemoteConfigProvider? RemoteConfigComponent { get => _remoteConfig; set => _remoteConfig = value; }
    public BaseGameServicesProvider? GameServicesComponent { get => _gameServices; set => _gameServices = value; }
    public DateTimeModule? DateTimeModuleComponent { get => _dateTimeModule; set => _dateTimeModule = value; }
    /// <summary>The provider bound to the ad network.</summary>
    public AdsProvider? NetworkProvider { get => _networkProvider; set => _networkProvider = value; }
    /// <summary>True in the shipped first scene; false runs a scene with the provider placed in it directly.</summary>
    public bool UtilizePreloaderScene { get => _utilizePreloaderScene; set => _utilizePreloaderScene = value; }

    // ---- the game's way to its services; none (without a log) before the provider exists ----
    public static AnalyticsProvider? Analytics => HasInstance ? Instance!._analytics : null;
    public static Preloader? Preloader => HasInstance ? Instance!._preloader : null;
    public static AdsProvider? Ads => HasInstance ? Instance!._ads : null;
    public static BaseRemoteConfigProvider? RemoteConfig => HasInstance ? Instance!._remoteConfig : null;
    public static BaseGameServicesProvider? GameServices => HasInstance ? Instance!._gameServices : null;
    public static DateTimeModule? DateTimeModule => HasInstance ? Instance!._dateTimeModule : null;
    public static BaseServicesInitializer? ServicesInitializer => HasInstance ? Instance!._servicesInitializer : null;

    /// <summary>
    /// Plays a rewarded video if one is ready. A button tapped with none ready does nothing,
    /// not even the click event, so the screens offer the video only while it can play.
    /// </summary>
    public static bool ShowRVIfReady(string placement, Action<bool>? onClosed)
    {
        var ads = Ads;
        if (ads == null || !ads.RVAvailable) return false;
        ads.ShowRV(placement, onClosed);
        return true;
    }

    protected override void Init()
    {
        if (_started) return;
        _started = true;
        Application.SleepTimeout = Application.NeverSleep;
        ResolveComponents();
        if (!_utilizePreloaderScene) _preloader?.Hide();
        StartRoutine(StartUp());
    }

    void ResolveComponents()
    {
        _internetChecker ??= GetComponent<InternetChecker>();
        _preloader ??= GetComponentInChildren<Preloader>(true);
        _servicesInitializer ??= GetComponentInChildren<BaseServicesInitializer>(true);
        _analytics ??= GetComponentInChildren<AnalyticsProvider>(true);
        _remoteConfig ??= GetComponentInChildren<BaseRemoteConfigProvider>(true);
        _gameServices ??= GetComponentInChildren<BaseGameServicesProvider>(true);
        _dateTimeModule ??= GetComponentInChildren<DateTimeModule>(true);
        _networkProvider ??= GetComponentInChildren<AdsProvider>(true);
    }

    IEnumerator StartUp()
    {
        Run("InternetChecker", _internetChecker == null ? null : _internetChecker.Init);
        AddProgress(0.1f);

        var initializer = _servicesInitializer;
        if (_utilizePreloaderScene)
        {
            if (initializer != null)
            {
                initializer.InitializationFinished += OnServicesInitializationFinished;
                Run("ServicesInitializer", initializer.Init);
            }
            else Log.Error("ServiceProvider: no services initializer on the provider's object");
        }
        else initializer?.ForceSetInitialized();

        Run("StorageModule", StorageModule.Initialize);
        AddProgress(0.1f);
        Run("Analytics", _analytics == null ? null : _analytics.Init);
        AddProgress(0.1f);
        Run("GameServices", _gameServices == null ? null : _gameServices.Init);
        AddProgress(0.1f);

        // The services SDK may never become ready; the game must still start.
        double waitStart = Time.RealTime;
        float limit = HarbexSettings.GetFloat(HarbexSettings.ServicesInitTimeoutSeconds, 10f);
        while (_utilizePreloaderScene && initializer != null && !initializer.ServicesReady)
        {
            if (initializer.Status == ServicesInitializationStatus.Error)
            {
                Log.Warning("ServiceProvider: going on without the services SDK");
                break;
            }
            if (Time.RealTime - waitStart >= limit)
            {
                Log.Warning("ServiceProvider: the services SDK is not ready after " + limit + " s; going on without it");
                break;
            }
            yield return null;
        }

        if (_remoteConfig != null)
        {
            _remoteConfig.FetchComplete += OnFetchComplete;
            Run("RemoteConfig", _remoteConfig.Init);
        }
        else
        {
            Log.Error("ServiceProvider: no remote config provider on the provider's object; the main scene starts without it");
            OnFetchComplete();
        }
        AddProgress(0.1f);
        Run("DateTimeModule", _dateTimeModule == null ? null : _dateTimeModule.Init);
        AddProgress(0.1f);
        // The resume a phone sends at launch: it finishes a session saved by an earlier run.
        Engine.SendLaunchResume();

        // The ad network's selection and unit id are remote values: they are read once the fetch
        // has ended, so one remote configuration always picks the same provider.
        if (_remoteConfig == null || _remoteConfig.FetchCompleted) StartAds();
        else
        {
            _adsWaitForFetch = true;
            StartRoutine(StartAdsIfTheFetchNeverEnds());
        }

        if (_utilizePreloaderScene)
        {
            yield return WaitForEndOfFrame.Instance;
            if (_preloader != null) _preloader.LoadMainScene();
            else
            {
                Log.Error("ServiceProvider: no preloader; loading the main scene directly");
                Engine.Scenes.LoadScene(Harbex.Preloader.MainSceneBuildIndex);
            }
        }
    }

    IEnumerator StartAdsIfTheFetchNeverEnds()
    {
        // The remote configuration ends its own fetch within its limit; this is for one that does not.
        float limit = HarbexSettings.GetFloat(HarbexSettings.RemoteConfigTimeoutSeconds, 5f);
        limit = (float.IsFinite(limit) && limit > 0 ? Math.Min(limit, 30f) : 5f) + 2f;
        double start = Time.RealTime;
        while (_adsWaitForFetch && Time.RealTime - start < limit) yield return null;
        if (!_adsWaitForFetch) yield break;
        _adsWaitForFetch = false;
        Log.Warning("ServiceProvider: the remote configuration fetch has not ended after " + limit + " s; the ads start with the values at hand");
        StartAds();
    }

    void StartAds()
    {
        if (_adsStarted) return;
        _adsStarted = true;
        string selection = _remoteConfig?.GetParameter(GlobalConstants.adsProvider) ?? "";
        string rvId = _remoteConfig?.GetParameter(GlobalConstants.rvAndroid) ?? "";
        if (string.IsNullOrEmpty(rvId)) rvId = HarbexSettings.GetString(HarbexSettings.TestRewardedAdUnitId, "");
        Log.Warning("adsProvider " + selection);
        Log.Warning(rvId);
        Log.Warning("we are using " + selection + " mediation");

        string networkWord = HarbexSettings.GetString(HarbexSettings.AdsProviderWord, "network");
        AdsProvider provider;
        if (string.IsNullOrEmpty(selection) || selection == networkWord)
        {
            if (_networkProvider == null)
            {
                Log.Error("ServiceProvider: no ad network provider on the provider's object; rewarded videos are off");
                _networkProvider = SceneObject.AddComponent<AdsProvider>();
            }
            provider = _networkProvider;
        }
        else
        {
            // Only one ad network is known; anything else runs without rewarded videos.
            Log.Warning("ServiceProvider: unknown ads provider \"" + selection + "\"; rewarded videos are off for this run");
            provider = SceneObject.AddComponent<AdsProvider>();
        }
        Run("Ads", () => provider.SetAdUnitsId(rvId));
        _ads = provider;
        Log.Warning(provider.GetType().Name + " mediation init");
        Run("Ads", provider.Init);
        AddProgress(0.1f);
    }

    // A failing service must not stop the start-up.
    static void Run(string service, Action? step)
    {
        if (step == null) { Log.Error("ServiceProvider: no " + service + " on the provider's object"); return; }
        try { step(); }
        catch (Exception ex) { Log.Error("ServiceProvider: starting " + service + " failed: " + ex); }
    }

    void AddProgress(float value) => _preloader?.AddServicesLoadingProgress(value);

    void OnServicesInitializationFinished(bool success)
    {
        if (success) AddProgress(0.2f);
        else Log.Error("ServiceProvider: the services SDK failed to initialize");
    }

    void OnFetchComplete()
    {
        _preloader?.UnblockSceneActivation();
        if (!_adsWaitForFetch) return;
        _adsWaitForFetch = false;
        StartAds();
    }

    protected override void OnDestroy()
    {
        if (_servicesInitializer != null) _servicesInitializer.InitializationFinished -= OnServicesInitializationFinished;
        if (_remoteConfig != null) _remoteConfig.FetchComplete -= OnFetchComplete;
        base.OnDestroy();
    }
}
