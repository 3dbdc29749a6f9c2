using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Level;

/// <summary>The level's calls into the analytics service and the screen switcher.</summary>
public static class LevelServices
{
    /// <summary>Sends an analytics event with text parameters in the order given.</summary>
    public static void SendEvent(string name, params (string Key, string Value)[] parameters)
    {
        var payload = new Dictionary<string, object>(parameters.Length);
        foreach (var (k, v) in parameters) payload[k] = v;
        var analytics = ServiceProvider.Analytics;
        if (analytics == null) { Log.Info($"LevelServices: no analytics; \"{name}\" not sent."); return; }
        analytics.SendEvent(name, payload);
    }

    public static void ShowFailedScreen()
    {
        if (UIController.HasInstance) UIController.Instance!.ShowGroupOnly(typeof(UnsuccessFinishGroup));
        else Log.Warning("LevelServices: no screen switcher for the level-failed screen.");
    }
}
