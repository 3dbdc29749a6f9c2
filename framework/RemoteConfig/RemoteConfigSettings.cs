using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The built-in defaults of every remote parameter the game relies on. All values are text;
/// lists use ";" between items. Deployment values (catalogue address, network word, ad unit id)
/// come from the settings file and are handed in before the defaults are first built.
/// </summary>
public sealed class RemoteConfigSettings
{
    /// <summary>Deployment values used for the setting-backed defaults (set from the settings file).</summary>
    public static string PromoUrl { get; set; } = "";
    public static string AdsProviderWord { get; set; } = "simulated";
    public static string RewardedAdUnitId { get; set; } = "";

    Dictionary<string, object>? _parametersDictionary;

    public IReadOnlyDictionary<string, object> Parameters
    {
        get
        {
            if (_parametersDictionary == null) InitParametersDictionary();
            return _parametersDictionary!;
        }
    }

    public void InitParametersDictionary()
    {
        var d = new Dictionary<string, object>(24, StringComparer.Ordinal);
        foreach (var (key, value) in TuningDefaults) d[key] = value;
        d["PromoPattern"] = "default";
        d["PromoChangeTimer"] = "60";
        d["ConfigPromoURL"] = PromoUrl;
        d["PromoEnabled"] = "0";
        d["adsProvider"] = AdsProviderWord;
        d["rvAndroid"] = RewardedAdUnitId;
        _parametersDictionary = d;
    }

    public void AddParameter(string key, object value)
    {
        if (_parametersDictionary == null) InitParametersDictionary();
        if (_parametersDictionary!.ContainsKey(key))
        {
            Log.Error("RemoteConfigSettings: You are trying to add parameter with \"" + key + "\" key, but it already exists!");
            return;
        }
        _parametersDictionary[key] = value;
    }

    public void AddParameters(IEnumerable<KeyValuePair<string, object>> paramsDictionary)
    {
        foreach (var pair in paramsDictionary) AddParameter(pair.Key, pair.Value);
    }

    static readonly (string Key, string Value)[] TuningDefaults =
    {
        ("ConfigLevelChance", "0.125;0.375;0.625;0.875"),
        ("ConfigLevelDifficultyChance", "0.6;0.95"),
        ("ConfigBasicPenguinSavedOnLevel", "50;50;50;50;50"),
        ("ConfigPenguinsPrices", "100;160;280;400;650;900;1300;1800;2500;3000;5000"),
        ("ConfigIcebergPrices", "0;100;550;1400;2500;4000;7000"),
        ("ConfigIcebergRewards", "100;200;350;550;650;700"),
        ("ConfigDoubleTriple", "D"),
        ("ConfigRVPenguinRewards", "60;90;120;180;260;360;460;560;660;760;1000"),
        ("Bonus_Type", "0"),
    };

    /// <summary>The built-in default of a tuning parameter, without a provider (none if it has none).</summary>
    public static string? BuiltInDefault(string key)
    {
        foreach (var (k, v) in TuningDefaults) if (k == key) return v;
        return key switch
        {
            "PromoPattern" => "default",
            "PromoChangeTimer" => "60",
            "PromoEnabled" => "0",
            "ConfigPromoURL" => PromoUrl,
            "adsProvider" => AdsProviderWord,
            "rvAndroid" => RewardedAdUnitId,
            _ => null,
        };
    }
}
