namespace Harbex;

/// <summary>Environment of the second attribution service.</summary>
public enum TrackerEnvironment { Sandbox = 0, Production = 1 }

/// <summary>
/// Keys and tokens of the attribution services: deployment settings, read from the settings file.
/// None is built into the program, and none is ever written to the log or the event sink.
/// </summary>
public sealed class AnalyticsSettings
{
    public string _attributionApiKey = "";
    public string _trackerAppToken = "";
    public TrackerEnvironment _trackerEnvironment = TrackerEnvironment.Sandbox;
    public long _trackerAppSecretNum1, _trackerAppSecretNum2, _trackerAppSecretNum3, _trackerAppSecretNum4, _trackerAppSecretNum5;
}

/// <summary>An event held back (offline, or the services SDK not ready), with a copy of its parameters.</summary>
public sealed class PendingEventData
{
    public PendingEventData(string name, IReadOnlyDictionary<string, object>? payload)
    {
        Name = name;
        // A copy, so later changes to the caller's (or the reused) map do not reach the held event.
        Payload = payload == null ? null : new Dictionary<string, object>(payload);
    }

    public string Name { get; }
    public Dictionary<string, object>? Payload { get; }
}

/// <summary>Carries the text of a failed services-SDK initialisation to the error log.</summary>
public sealed class ServicesInitializationException : Exception
{
    public ServicesInitializationException() { }
    public ServicesInitializationException(string message) : base(message) { }
    public ServicesInitializationException(string message, Exception inner) : base(message, inner) { }
}
