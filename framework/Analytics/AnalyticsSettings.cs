namespace Harbex;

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

    /// <summary>The values of the settings file ("analytics.*"); empty keys where it names none.</summary>
    public static AnalyticsSettings FromSettings() => new()
    {
        _attributionApiKey = HarbexSettings.GetString("analytics.attributionApiKey", ""),
        _trackerAppToken = HarbexSettings.GetString("analytics.trackerAppToken", ""),
        _trackerEnvironment = string.Equals(HarbexSettings.GetString("analytics.trackerEnvironment", "Sandbox"), "Production", StringComparison.OrdinalIgnoreCase)
            ? TrackerEnvironment.Production : TrackerEnvironment.Sandbox,
        _trackerAppSecretNum1 = Long("analytics.trackerAppSecretId"),
        _trackerAppSecretNum2 = Long("analytics.trackerAppSecretInfo1"),
        _trackerAppSecretNum3 = Long("analytics.trackerAppSecretInfo2"),
        _trackerAppSecretNum4 = Long("analytics.trackerAppSecretInfo3"),
        _trackerAppSecretNum5 = Long("analytics.trackerAppSecretInfo4"),
    };

    // 64-bit values: read from their text, since a double would round them.
    static long Long(string key) =>
        long.TryParse(HarbexSettings.GetString(key, "0"), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
}
