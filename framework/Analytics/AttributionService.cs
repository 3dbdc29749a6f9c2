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
