using Floeshot.Platform;

namespace Harbex;

/// <summary>Stand-in for the second attribution service: started once, tracks events by token.</summary>
public static class EventTracker
{
    static TrackerConfig? _config;

    static EventTracker() { Engine.Resetting += () => _config = null; }

    public static bool IsStarted => _config != null;

    public static void Start(TrackerConfig config)
    {
        _config = config;
        // The token and the app secret are deployment secrets: never logged.
        Log.Info("EventTracker: started (" + config.Environment + ")");
    }

    public static void TrackEvent(string eventToken)
    {
        if (_config == null) { Log.Warning("EventTracker: not started; event dropped"); return; }
        AnalyticsSink.Write(AnalyticsSink.Attribution, eventToken, null);
    }
}
