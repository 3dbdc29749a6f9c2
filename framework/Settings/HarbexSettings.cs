/*
 * Keeps a flat dictionary of dotted names to JSON values, filled on the first lookup and held
 * until Reload or an engine reset drops it. Getters look a key up under Gate and convert its node
 * on the spot, giving the caller's default when the key is missing, null or of the wrong kind.
 * Values runs Merge on the shipped file and then on the launch option's file, and Flatten writes
 * both into the same dictionary, so later keys replace earlier ones. Override writes there too.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Deployment settings: identifiers and switches that differ between deployments (store id,
/// ad unit ids, probe and catalogue addresses, keys, time limits). Read from the shipped
/// content/settings.json, with a --settings file laid over it key by key. A broken file logs
/// an error and the getters' defaults serve.
/// </summary>
public static class HarbexSettings
{
    public const string ContentFile = "settings.json";

    // Names of the settings the framework itself reads.
    public const string ApplicationId = "applicationId";
    public const string AdsProviderWord = "adsProviderWord";
    public const string RewardedAdUnitId = "rewardedAdUnitId";
    public const string TestRewardedAdUnitId = "testRewardedAdUnitId";
    public const string ProbeUrl = "probeUrl";
    public const string PromoCatalogueUrl = "promoCatalogueUrl";
    public const string ServicesInitTimeoutSeconds = "servicesInitTimeoutSeconds";
    /// <summary>
    /// ServicesBuilder reads this with a default of 15 and raises negatives to 0.
    /// </summary>
    public const string RemoteConfigTimeoutSeconds = "remoteConfigTimeoutSeconds";
    /// <summary>
    /// ServicesBuilder defaults this to 0.25 and clamps it to 0 to 5, so 8 gives 5.
    /// </summary>
    public const string PreloaderMinimumSeconds = "preloaderMinimumSeconds";

    /// <summary>
    /// Guards the two fields below; Values and ReportBad take no lock themselves, so their callers
    /// must hold it.
    /// </summary>
    static readonly object Gate = new();
    static Dictionary<string, JsonNode?>? _values;
    static readonly HashSet<string> ReportedBadKeys = new(StringComparer.Ordinal);

    static HarbexSettings()
    {
        // A new run may come with another --settings file.
        Engine.Resetting += Reload;
    }

    /// <summary>Forgets what was read; the next getter reads the files again.</summary>
    public static void Reload()
    {
        lock (Gate)
        {
            _values = null;
            ReportedBadKeys.Clear();
        }
    }

    /// <summary>Sets a value for this run (tests, tools); it wins over the files until the next reload.</summary>
    public static void Override(string key, object? value)
    {
        lock (Gate)
        {
            // Loads the files first, so that a later lookup cannot load them over the override. A
            // null is stored as a present key: Has says true, yet the getters give their defaults.
            var values = Values();
            values[key] = value == null ? null : JsonSerializer.SerializeToNode(value);
        }
    }

    public static bool Has(string key) { lock (Gate) return Values().ContainsKey(key); }

    public static string GetString(string key, string defaultValue)
    {
        lock (Gate)
        {
            if (!Values().TryGetValue(key, out var node) || node == null) return defaultValue;
            if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
            // A bare number or boolean serves as its JSON text: 12 gives "12". An array falls
            // through to the report.
            if (node is JsonValue n && n.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False)
                return n.ToJsonString();
            ReportBad(key, "text");
            return defaultValue;
        }
    }

    public static double GetDouble(string key, double defaultValue)
    {
        lock (Gate)
        {
            if (!Values().TryGetValue(key, out var node) || node == null) return defaultValue;
            if (node is JsonValue v)
            {
                if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return d;
                // Quoted numbers count too, with a dot as decimal sign whatever the machine's
                // culture: "1.5" gives 1.5. "NaN" parses but is not finite, so it is reported.
                if (v.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
            }
            ReportBad(key, "a number");
            return defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue) => (float)GetDouble(key, defaultValue);

    public static int GetInt(string key, int defaultValue)
    {
        // NaN can only be the default coming back, since GetDouble lets no other non-finite value
        // out; a bad value has been logged there already.
        double d = GetDouble(key, double.NaN);
        if (double.IsNaN(d)) return defaultValue;
        if (d < int.MinValue || d > int.MaxValue) { lock (Gate) ReportBad(key, "a whole number"); return defaultValue; }
        // The cast drops the fraction: 2.9 gives 2, -2.9 gives -2. The range check above keeps it
        // from overflowing.
        return (int)d;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        lock (Gate)
        {
            if (!Values().TryGetValue(key, out var node) || node == null) return defaultValue;
            if (node is JsonValue v)
            {
                if (v.TryGetValue<bool>(out var b)) return b;
                // Quoted "true" or "False" passes in any letter case; the number 1 does not.
                if (v.TryGetValue<string>(out var s) && bool.TryParse(s, out b)) return b;
            }
            ReportBad(key, "true or false");
            return defaultValue;
        }
    }

    static void ReportBad(string key, string expected)
    {
        // Add returns false for a key already in the set, so a bad key is logged once between
        // reloads, whichever getter meets it.
        if (ReportedBadKeys.Add(key))
            Log.Error($"HarbexSettings: setting \"{key}\" is not {expected}; its default is used");
    }

    static Dictionary<string, JsonNode?> Values()
    {
        if (_values != null) return _values;
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        string shipped;
        try { shipped = Resources.PathOf(ContentFile); }
        catch (Exception ex) { Log.Error("HarbexSettings: " + ex.Message); shipped = ""; }
        if (shipped.Length > 0 && File.Exists(shipped)) Merge(values, shipped);
        else Log.Warning("HarbexSettings: no " + ContentFile + " in the content folder; built-in defaults are used");
        var extra = LaunchOptions.SettingsFile;
        if (!string.IsNullOrEmpty(extra)) Merge(values, extra);
        // Kept even when nothing could be read, so the files are not tried again until a reload.
        _values = values;
        return values;
    }

    /// <summary>A settings file is a few hundred bytes; one beyond this is not read.</summary>
    public const long MaxFileBytes = 1 << 20;

    static void Merge(Dictionary<string, JsonNode?> into, string path)
    {
        try
        {
            var text = BoundedFile.ReadText(path, MaxFileBytes, out var problem);
            if (text == null)
            {
                Log.Error("HarbexSettings: settings file '" + path + "' is not read (" + problem + "); the defaults serve");
                return;
            }
            // The whole text is parsed before merging starts, so a syntax error leaves earlier
            // values untouched.
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is not JsonObject obj)
            {
                Log.Error("HarbexSettings: '" + path + "' is not a JSON object; it is ignored");
                return;
            }
            Flatten(into, obj, "");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error("HarbexSettings: cannot read '" + path + "': " + ex.Message + "; the defaults serve");
        }
    }

    // Nested objects become dotted names: {"adSimulation": {"failureRate": 0.1}} → "adSimulation.failureRate".
    static void Flatten(Dictionary<string, JsonNode?> into, JsonObject obj, string prefix)
    {
        // Storing leaves alone lets an overlay with just adSimulation.failureRate keep that
        // object's other settings. Arrays stay whole, and a null hides an earlier value.
        foreach (var (name, value) in obj)
        {
            var key = prefix + name;
            if (value is JsonObject child) Flatten(into, child, key + ".");
            else into[key] = value?.DeepClone();
        }
    }
}
