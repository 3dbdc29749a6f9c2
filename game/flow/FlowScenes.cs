using System.Runtime.CompilerServices;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>
/// The two shipped scenes. The first holds one persistent object with the service provider, its
/// service components and the loading screen; the second holds the main controller.
/// </summary>
public static class FlowScenes
{
    // Each service is added through a factory so that the concrete services replace the base
    // classes here without touching the rest of the builder.
    public static Func<SceneObject, InternetChecker> AddInternetChecker { get; set; } = static o => o.AddComponent<InternetChecker>();
    public static Func<SceneObject, BaseServicesInitializer> AddServicesInitializer { get; set; } = static o => o.AddComponent<BaseServicesInitializer>();
    public static Func<SceneObject, AnalyticsProvider> AddAnalytics { get; set; } = static o => o.AddComponent<AnalyticsProvider>();
    public static Func<SceneObject, BaseRemoteConfigProvider> AddRemoteConfig { get; set; } = static o => o.AddComponent<BaseRemoteConfigProvider>();
    public static Func<SceneObject, BaseGameServicesProvider> AddGameServices { get; set; } = static o => o.AddComponent<BaseGameServicesProvider>();
    public static Func<SceneObject, DateTimeModule> AddDateTimeModule { get; set; } = static o => o.AddComponent<DateTimeModule>();
    public static Func<SceneObject, AdsProvider> AddNetworkAds { get; set; } = static o => o.AddComponent<AdsProviderNetwork>();

    /// <summary>Further objects of the main scene, added by the parts of the game that own them.</summary>
    public static event Action<Scene>? BuildingMain;

#pragma warning disable CA2255 // the game assembly wires its own scenes when it is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        GameScenes.BuildPreloader ??= BuildPreloader;
        GameScenes.BuildMain ??= BuildMain;
    }

    public static void BuildPreloader(Scene scene)
    {
        var services = new SceneObject("Services");
        // The provider comes first so that it starts the services at creation; the loading
        // screen below it then finds it registered.
        var provider = services.AddComponent<ServiceProvider>();
        provider.DontDestroyOnLoadFlag = true;
        provider.UtilizePreloaderScene = true;
        AddInternetChecker(services);
        provider.ServicesInitializerComponent = AddServicesInitializer(services);
        provider.AnalyticsComponent = AddAnalytics(services);
        provider.RemoteConfigComponent = AddRemoteConfig(services);
        provider.GameServicesComponent = AddGameServices(services);
        provider.DateTimeModuleComponent = AddDateTimeModule(services);
        provider.NetworkProvider = AddNetworkAds(services);

        var loading = new SceneObject("LoadingScreen", services.Transform);
        var preloader = loading.AddComponent<Preloader>();
        preloader.MinimumDisplaySeconds = Math.Clamp(HarbexSettings.GetFloat(HarbexSettings.PreloaderMinimumSeconds, 0.35f), 0f, 5f);
        preloader.FetchTimeoutSeconds = Math.Max(0f, HarbexSettings.GetFloat(HarbexSettings.RemoteConfigTimeoutSeconds, 15f));
        loading.AddComponent<PreloaderSlider>();
        loading.AddComponent<LoadingScreen>();
        provider.PreloaderComponent = preloader;
    }

    public static void BuildMain(Scene scene)
    {
        var main = new SceneObject("MainController");
        main.AddComponent<MainController>();
        BuildingMain?.Invoke(scene);
        MainScene.Assemble();
    }
}
