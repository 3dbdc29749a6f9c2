using Floeshot.Platform;

namespace Harbex;

/// <summary>Stand-in for the engine's built-in analytics service: custom events by name, with or without parameters.</summary>
public static class EngineAnalytics
{
    public static void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        AnalyticsSink.Write(AnalyticsSink.Engine, name, parameters);
}
