using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Tests;

/// <summary>
/// The persistent services object as the first scene has it, but with the provider placed
/// directly (no preloader, no scene load) and a temporary data folder.
/// </summary>
static class TestServices
{
    static readonly List<string> Folders = new();

    /// <summary>Removes the data folders made since the last clean-up.</summary>
    public static void Cleanup()
    {
        foreach (var f in Folders) { try { Directory.Delete(f, true); } catch (IOException) { } }
        Folders.Clear();
    }

    public static T Build<T>(Action<T>? configure = null) where T : BaseRemoteConfigProvider, new()
    {
        var data = Path.Combine(Path.GetTempPath(), "floeshot-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Folders.Add(data);
        Application.PersistentDataPath = data;
        var o = new SceneObject("Services");
        o.SetActive(false);
        var provider = o.AddComponent<ServiceProvider>();
        provider.UtilizePreloaderScene = false;
        o.AddComponent<InternetChecker>().URL = ""; // no probe: online
        o.AddComponent<BaseServicesInitializer>();
        o.AddComponent<AnalyticsProvider>();
        var remote = o.AddComponent<T>();
        configure?.Invoke(remote);
        o.AddComponent<BaseGameServicesProvider>();
        o.AddComponent<DateTimeModule>();
        o.AddComponent<AdsProvider>();
        o.SetActive(true);
        return remote;
    }
}
