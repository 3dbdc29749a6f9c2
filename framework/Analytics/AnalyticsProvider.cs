using System.Text;
using Floeshot.Platform;

namespace Harbex;

/// <summary>An event held back until it can be sent; the payload is a copy taken when it was held.</summary>
public sealed record PendingEventData(string Name, Dictionary<string, object>? Payload);

/// <summary>
/// Sends named events with optional parameters to the analytics service and the engine's
/// analytics. Events are held while offline or while the services SDK is not ready, and
/// replayed (most recent first) when that changes.
/// </summary>
public class AnalyticsProvider : Component
{
    protected readonly Stack<PendingEventData> _commonPendingEvents = new();
    protected readonly Stack<PendingEventData> _servicePendingEvents = new();
    readonly Dictionary<string, object> _payloadDictionary = new(2);
    readonly StringBuilder _stringBuilder = new(100);
    BaseServicesInitializer? _subscribedInitializer;
    bool _initialized;

    public int CommonPendingCount => _commonPendingEvents.Count;
    public int ServicePendingCount => _servicePendingEvents.Count;

    public virtual void Init()
    {
        if (_initialized) return;
        _initialized = true;
        ActivateAttribution();
        InternetChecker.InternetAvailabilityChanged += OnInternetAvailabilityChanged;
        _subscribedInitializer = ServiceProvider.ServicesInitializer;
        if (_subscribedInitializer != null) _subscribedInitializer.InitializationFinished += OnServicesInitializationFinished;
    }

    protected override void OnDestroy()
    {
        InternetChecker.InternetAvailabilityChanged -= OnInternetAvailabilityChanged;
        if (_subscribedInitializer != null) _subscribedInitializer.InitializationFinished -= OnServicesInitializationFinished;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ActivateAttribution();
    }

    /// <summary>Connects the first attribution service once connectivity allows.</summary>
    protected virtual void ActivateAttribution() { }

    public void SendEvent(string name, Dictionary<string, object>? payload)
    {
        if (Application.IsDebugBuild)
        {
            _stringBuilder.Clear();
            _stringBuilder.Append("AnalyticsProvider: SendEvent \"").Append(name).Append('"');
            if (payload != null)
                foreach (var (k, v) in payload)
                    _stringBuilder.Append('\n').Append('[').Append(k).Append(" : ").Append(v).Append(']');
            Log.Info(_stringBuilder.ToString());
        }
        if (InternetChecker.InternetAvailable) SendEventInternal(name, payload);
        else _commonPendingEvents.Push(new PendingEventData(name, Copy(payload)));
    }

    public void SendEvent(string name, string payloadKey, object? payloadValue)
    {
        name = RemoveBlanks(name);
        Dictionary<string, object>? payload = null;
        if (payloadValue != null && !string.IsNullOrEmpty(payloadKey))
        {
            _payloadDictionary.Clear();
            _payloadDictionary[payloadKey] = payloadValue;
            payload = _payloadDictionary;
        }
        SendEvent(name, payload);
    }

    void SendEventInternal(string name, Dictionary<string, object>? payload)
    {
        name = RemoveBlanks(name);
        if (ServicesReady) SendEventToService(name, payload);
        else _servicePendingEvents.Push(new PendingEventData(name, Copy(payload)));
        RecordEngineEvent(name, payload);
    }

    static bool ServicesReady => ServiceProvider.ServicesInitializer?.ServicesReady ?? false;

    /// <summary>Hands an event to the analytics service of the services SDK.</summary>
    protected virtual void SendEventToService(string name, Dictionary<string, object>? payload) =>
        Log.Info("AnalyticsProvider: service event " + name);

    /// <summary>Records an event with the engine's own analytics.</summary>
    protected virtual void RecordEngineEvent(string name, Dictionary<string, object>? payload) { }

    public virtual void SendEventToAttribution(string eventName) => Log.Info("AnalyticsProvider: attribution event " + eventName);

    public virtual void SendEventToTracker(string eventToken) { }

    protected void OnInternetAvailabilityChanged(bool available)
    {
        if (!available) return;
        ActivateAttribution();
        while (_commonPendingEvents.Count > 0)
        {
            var e = _commonPendingEvents.Pop();
            SendEventInternal(e.Name, e.Payload);
        }
        if (ServicesReady) SendPendingServiceEvents();
    }

    protected void OnServicesInitializationFinished(bool success)
    {
        if (success) SendPendingServiceEvents();
    }

    void SendPendingServiceEvents()
    {
        while (_servicePendingEvents.Count > 0)
        {
            var e = _servicePendingEvents.Pop();
            SendEventToService(e.Name, e.Payload);
        }
    }

    static Dictionary<string, object>? Copy(Dictionary<string, object>? payload) =>
        payload == null ? null : new Dictionary<string, object>(payload, StringComparer.Ordinal);

    static string RemoveBlanks(string name) => name.IndexOf(' ') < 0 ? name : name.Replace(" ", "", StringComparison.Ordinal);
}
