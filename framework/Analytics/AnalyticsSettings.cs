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
