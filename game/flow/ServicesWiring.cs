using System.Globalization;
using System.Runtime.CompilerServices;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game;

/// <summary>
/// Puts the concrete services into the first scene and the tuning-data controller into the main
/// scene, through the scene builder's own hooks.
/// </summary>
public static class ServicesWiring
{
#pragma warning disable CA2255 // the game assembly wires its own scenes when it is loaded
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        FlowScenes.AddInternetChecker = static o => o.AddComponent<InternetChecker>();
        FlowScenes.AddServicesInitializer = static o => o.AddComponent<ServicesInitializer>();
        FlowScenes.AddAnalytics = static o => o.AddComponent<AnalyticsProvider>();
        FlowScenes.AddRemoteConfig = static o => o.AddComponent<RemoteConfigProvider>();
        FlowScenes.AddGameServices = static o => o.AddComponent<GameServicesProvider>();
        FlowScenes.AddDateTimeModule = static o => o.AddComponent<DateTimeModule>();
        FlowScenes.BuildingMain += static _ => new SceneObject("RemoteConfigData").AddComponent<RemoteConfigDataController>();
    }
}
