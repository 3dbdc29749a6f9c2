/*
 * Builds a table of default values on first use and keeps it for the life of the instance.
 * RemoteConfigProvider falls back to this table when a key has no non-empty activated value, and
 * its Init makes a new instance, so parameters added to an earlier one are not carried over.
 * BuiltInDefault also builds a new instance, so it sees only the built-in entries.
 */
using System.Globalization;
using Floeshot.Platform;

namespace Harbex;

/// <summary>The built-in defaults of every remote parameter the game relies on.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>
    /// Null until Parameters, AddParameter or InitParametersDictionary first needs it.
    /// </summary>
    Dictionary<string, object>? _parametersDictionary;

    public IReadOnlyDictionary<string, object> Parameters => _parametersDictionary ??= InitParametersDictionary();

    /// <summary>
    /// Each call builds a new table and replaces the current one, dropping whatever AddParameter
    /// had put there.
    /// </summary>
    public Dictionary<string, object> InitParametersDictionary()
    {
        // ServiceProvider.StartAds compares the selection with this same setting and the same
        // "network" fallback; if the two differed, the default would select no known ad network.
        var word = HarbexSettings.GetString(HarbexSettings.AdsProviderWord, "network");
        var d = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [GlobalConstants.RemoteConfigPromoPattern] = "default",
            [GlobalConstants.RemoteConfigPromoChangeTimer] = "60",
            [GlobalConstants.RemoteConfigPromoURL] = HarbexSettings.GetString(HarbexSettings.PromoCatalogueUrl, ""),
            [GlobalConstants.RemoteConfigLevelChance] = "0.125;0.375;0.625;0.875",
            [GlobalConstants.RemoteConfigLevelDifficultyChance] = "0.6;0.95",
            [GlobalConstants.RemoteConfigPenguinSavedOnLevel] = "50;50;50;50;50",
            [GlobalConstants.RemoteConfigPenguinsPrices] = "100;160;280;400;650;900;1300;1800;2500;3000;5000",
            [GlobalConstants.RemoteConfigIcebergPrices] = "0;100;550;1400;2500;4000;7000",
            [GlobalConstants.RemoteConfigIcebergRewards] = "100;200;350;550;650;700",
            [GlobalConstants.RemoteConfigDoubleOrTriple] = "D",
            [GlobalConstants.RemoteConfigRvPenguinRewards] = "60;90;120;180;260;360;460;560;660;760;1000",
            [GlobalConstants.RemoteConfigBonus_Type] = "0",
            [GlobalConstants.RemoteConfigPromoEnabled] = "0",
            [GlobalConstants.adsProvider] = word,
            [GlobalConstants.rvAndroid] = HarbexSettings.GetString(HarbexSettings.RewardedAdUnitId, ""),
        };
        _parametersDictionary = d;
        return d;
    }

    /// <summary>
    /// Only adds: an existing key, built-in or added, keeps its value and the call logs an error.
    /// </summary>
    public void AddParameter(string key, object value)
    {
        var d = _parametersDictionary ??= InitParametersDictionary();
        if (d.ContainsKey(key))
        {
            Log.Error("RemoteConfigSettings: You are trying to add parameter with \"" + key + "\" key, but it already exists!");
            return;
        }
        d[key] = value;
    }

    /// <summary>
    /// A duplicate key is skipped with a logged error and the remaining pairs are still added.
    /// </summary>
    public void AddParameters(IEnumerable<KeyValuePair<string, object>> paramsDictionary)
    {
        foreach (var (k, v) in paramsDictionary) AddParameter(k, v);
    }

    /// <summary>The built-in default of a parameter without a provider at hand (none if it has none).</summary>
    public static string? BuiltInDefault(string key) => new RemoteConfigSettings().GetDefault(key);

    /// <summary>The default's text form, or none.</summary>
    public string? GetDefault(string key) =>
        Parameters.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;
}
