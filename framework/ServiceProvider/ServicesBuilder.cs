using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Builds the services object: the provider first, then its services in the order they start,
/// each handed to the provider. The concrete services by default; tests and showcases put their
/// stand-ins in their place. Two shapes: the first scene's persistent object with the loading
/// screen (<see cref="ForFirstScene"/>), or an object placed straight into a running scene,
/// without a preloader or a scene load (<see cref="InScene"/>).
/// </summary>
public sealed class ServicesBuilder
{
    readonly bool _firstScene;
    bool _utilizePreloaderScene;
    string? _probeUrl;
    Func<SceneObject, BaseServicesInitializer> _initializer = static o => o.AddComponent<ServicesInitializer>();
    Func<SceneObject, AnalyticsProvider> _analytics = static o => o.AddComponent<AnalyticsProvider>();
    Func<SceneObject, BaseRemoteConfigProvider> _remoteConfig = static o => o.AddComponent<RemoteConfigProvider>();
    Func<SceneObject, BaseGameServicesProvider> _gameServices = static o => o.AddComponent<GameServicesProvider>();
    Func<SceneObject, AdsProvider> _ads = static o => o.AddComponent<AdsProviderNetwork>();

    ServicesBuilder(bool firstScene)
    {
        _firstScene = firstScene;
        _utilizePreloaderScene = firstScene;
    }

    /// <summary>The shipped first scene's object: persistent, with the preloader that loads the main scene.</summary>
    public static ServicesBuilder ForFirstScene() => new(true);

    /// <summary>An object placed into the scene being played: the services start at once, no scene is loaded.</summary>
    public static ServicesBuilder InScene() => new(false);

    /// <summary>Whether the provider runs the preloader's scene load (the first scene's default).</summary>
    public ServicesBuilder UtilizePreloaderScene(bool utilize) { _utilizePreloaderScene = utilize; return this; }

    /// <summary>The connectivity probe's address; the empty text probes nothing and counts as online.</summary>
    public ServicesBuilder Probe(string url) { _probeUrl = url; return this; }

    public ServicesBuilder Initializer<T>() where T : BaseServicesInitializer, new() => Initializer(static o => o.AddComponent<T>());
    public ServicesBuilder Initializer(Func<SceneObject, BaseServicesInitializer> add) { _initializer = add; return this; }

    public ServicesBuilder Analytics<T>() where T : AnalyticsProvider, new() => Analytics(static o => o.AddComponent<T>());
    public ServicesBuilder Analytics(Func<SceneObject, AnalyticsProvider> add) { _analytics = add; return this; }

    /// <summary>The remote configuration; <paramref name="configure"/> runs before the service starts.</summary>
    public ServicesBuilder RemoteConfig<T>(Action<T>? configure = null) where T : BaseRemoteConfigProvider, new() =>
        RemoteConfig(o => { var r = o.AddComponent<T>(); configure?.Invoke(r); return r; });
    public ServicesBuilder RemoteConfig(Func<SceneObject, BaseRemoteConfigProvider> add) { _remoteConfig = add; return this; }

    public ServicesBuilder GameServices<T>() where T : BaseGameServicesProvider, new() => GameServices(static o => o.AddComponent<T>());
    public ServicesBuilder GameServices(Func<SceneObject, BaseGameServicesProvider> add) { _gameServices = add; return this; }

    /// <summary>The provider bound to the ad network.</summary>
    public ServicesBuilder Ads<T>() where T : AdsProvider, new() => Ads(static o => o.AddComponent<T>());
    public ServicesBuilder Ads(Func<SceneObject, AdsProvider> add) { _ads = add; return this; }

    /// <summary>Makes the object in the scene being built (or, for <see cref="InScene"/>, the running one).</summary>
    public BuiltServices Build()
    {
        var services = new SceneObject("Services");
        // Placed into a running scene, the object stays asleep until every service is on it and
        // set up, so the provider starts them all in its own order.
        if (!_firstScene) services.SetActive(false);
        // The provider comes first, so that it starts the services at creation and what is
        // added below it finds it registered.
        var provider = services.AddComponent<ServiceProvider>();
        provider.DontDestroyOnLoadFlag = _firstScene;
        provider.UtilizePreloaderScene = _utilizePreloaderScene;
        var checker = services.AddComponent<InternetChecker>();
        if (_probeUrl != null) checker.URL = _probeUrl;
        provider.ServicesInitializerComponent = _initializer(services);
        provider.AnalyticsComponent = _analytics(services);
        provider.RemoteConfigComponent = _remoteConfig(services);
        provider.GameServicesComponent = _gameServices(services);
        provider.DateTimeModuleComponent = services.AddComponent<DateTimeModule>();
        provider.NetworkProvider = _ads(services);

        SceneObject? loading = null;
        if (_firstScene)
        {
            loading = new SceneObject("LoadingScreen", services.Transform);
            var preloader = loading.AddComponent<Preloader>();
            preloader.MinimumDisplaySeconds = Math.Clamp(HarbexSettings.GetFloat(HarbexSettings.PreloaderMinimumSeconds, 0.25f), 0f, 5f);
            preloader.FetchTimeoutSeconds = Math.Max(0f, HarbexSettings.GetFloat(HarbexSettings.RemoteConfigTimeoutSeconds, 15f));
            loading.AddComponent<PreloaderSlider>();
            provider.PreloaderComponent = preloader;
        }
        else services.SetActive(true);
        return new BuiltServices(services, provider, loading);
    }
}
