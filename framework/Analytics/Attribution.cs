using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Stand-in for the first install-attribution service: one instance per API key, connected once,
/// sending plain named events to the event sink.
/// </summary>
public sealed class AttributionService
{
    static readonly Dictionary<string, AttributionService> Instances = new(StringComparer.Ordinal);

    static AttributionService() { Engine.Resetting += () => { lock (Instances) Instances.Clear(); }; }

    AttributionService() { }

    public bool IsConnected { get; private set; }

    public static AttributionService GetInstance(string apiKey)
    {
        lock (Instances)
        {
            if (!Instances.TryGetValue(apiKey ?? "", out var s)) Instances[apiKey ?? ""] = s = new AttributionService();
            return s;
        }
    }

    public void Connect()
    {
        if (IsConnected) return;
        IsConnected = true;
        Log.Info("AttributionService: connected");
    }

    /// <summary>Sends the name unchanged (blanks included).</summary>
    public void SendEvent(string eventName) => AnalyticsSink.Write(AnalyticsSink.Attribution, eventName, null);
}

/// <summary>Options of the second attribution service's scene component.</summary>
public enum TrackerLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

public sealed class TrackerComponentOptions
{
    public TrackerLogLevel LogLevel = TrackerLogLevel.Suppress;
    public bool SendInBackground;
    public bool EventBuffering;
    public bool LaunchDeferredDeeplink = true;
}

/// <summary>The start configuration of the second attribution service.</summary>
public sealed record TrackerConfig(string AppToken, TrackerEnvironment Environment, bool AllowSuppressLogLevel,
    long SecretId, long Info1, long Info2, long Info3, long Info4,
    TrackerLogLevel LogLevel, bool SendInBackground, bool EventBuffering, bool LaunchDeferredDeeplink);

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

/// <summary>Stand-in for the engine's built-in analytics service: custom events by name, with or without parameters.</summary>
public static class EngineAnalytics
{
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        AnalyticsSink.Write(AnalyticsSink.Engine, name, parameters);
}
