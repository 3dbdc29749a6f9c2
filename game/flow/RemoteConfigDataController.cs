using System.Globalization;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game;

/// <summary>
/// Reads the game's tuning lists and switches from remote configuration and hands them to the
/// level generator, the session controller and the screens. Reads at creation, and again when a
/// fetch completes later.
/// </summary>
public sealed class RemoteConfigDataController : SceneSingleton<RemoteConfigDataController>
{
    readonly char _spliteSymbol = ';';

    string _configChanceLvl = "", _configLevelsDifficultyChances = "", _configPenguinSavedOnLevel = "",
        _configPenguinsPrices = "", _configIcebergPrices = "", _configIcebergRewards = "", _configRvRewards = "",
        _configBonusType = "";

    // The holders start with the built-in defaults, so a refused first read still leaves usable lists.
    ChanceAsset _levelChances = Default(ConfigLevelChance);
    ChanceAsset _levelsDifficultyChances = Default(ConfigLevelDifficultyChance);
    ChanceAsset _penguinSavedOnLevel = Default(ConfigBasicPenguinSavedOnLevel);
    ChanceAsset _penguinsPrices = Default(ConfigPenguinsPrices);
    ChanceAsset _icebergPrices = Default(ConfigIcebergPrices);
    ChanceAsset _icebergRewards = Default(ConfigIcebergRewards);
    ChanceAsset _rvRewards = Default(ConfigRVPenguinRewards);
    bool _doubleTrriger = true;
    int _bonusType;
    BaseRemoteConfigProvider? _subscribedTo;

    public const string ConfigLevelChance = "ConfigLevelChance";
    public const string ConfigLevelDifficultyChance = "ConfigLevelDifficultyChance";
    public const string ConfigBasicPenguinSavedOnLevel = "ConfigBasicPenguinSavedOnLevel";
    public const string ConfigPenguinsPrices = "ConfigPenguinsPrices";
    public const string ConfigIcebergPrices = "ConfigIcebergPrices";
    public const string ConfigIcebergRewards = "ConfigIcebergRewards";
    public const string ConfigRVPenguinRewards = "ConfigRVPenguinRewards";
    public const string ConfigDoubleTriple = "ConfigDoubleTriple";
    public const string BonusType = "Bonus_Type";

    /// <summary>
    /// The fewest entries each list's readers index. The level lists follow the generator's needs;
    /// prices and rewards must cover every skin and iceberg of the content, as the defaults do.
    /// </summary>
    static int MinimumEntries(string parameter) => parameter switch
    {
        ConfigLevelChance => 1,
        ConfigLevelDifficultyChance => 2,
        ConfigBasicPenguinSavedOnLevel => 5,
        ConfigPenguinsPrices => 11,
        ConfigIcebergPrices => 7,
        ConfigIcebergRewards => 6,
        ConfigRVPenguinRewards => 11,
        _ => 1,
    };

    /// <summary>
    /// The largest value a list may hold. Chances are thresholds for a value in [0, 1]; counts,
    /// prices and rewards are truncated to whole numbers and added up, so they must fit one with
    /// room to spare (a float of 3e38 would truncate to a negative price).
    /// </summary>
    public const float MaxWholeNumber = 1_000_000_000f;

    static float MaximumValue(string parameter) =>
        parameter is ConfigLevelChance or ConfigLevelDifficultyChance ? 1f : MaxWholeNumber;

    protected override void Init()
    {
        Initialize();
        var provider = ServiceProvider.RemoteConfig;
        if (provider != null)
        {
            provider.FetchComplete += Initialize;
            _subscribedTo = provider;
        }
    }

    protected override void OnDestroy()
    {
        // The provider outlives the main scene: drop the subscription with the controller.
        if (_subscribedTo != null) _subscribedTo.FetchComplete -= Initialize;
        _subscribedTo = null;
        base.OnDestroy();
    }

    public void Initialize()
    {
        Log.Info("Init config");
        _configChanceLvl = Read(ConfigLevelChance);
        _configLevelsDifficultyChances = Read(ConfigLevelDifficultyChance);
        _configPenguinSavedOnLevel = Read(ConfigBasicPenguinSavedOnLevel);
        _configPenguinsPrices = Read(ConfigPenguinsPrices);
        _configIcebergPrices = Read(ConfigIcebergPrices);
        _configIcebergRewards = Read(ConfigIcebergRewards);
        Log.Info("ConfigIcebergRewards " + _configIcebergRewards);
        _configRvRewards = Read(ConfigRVPenguinRewards);
        string doubleTriple = Read(ConfigDoubleTriple);
        _configBonusType = Read(BonusType);

        SelectDoubleOrTriple(doubleTriple);
        Replace(_levelChances, ConfigLevelChance, _configChanceLvl);
        Replace(_levelsDifficultyChances, ConfigLevelDifficultyChance, _configLevelsDifficultyChances);
        Replace(_penguinSavedOnLevel, ConfigBasicPenguinSavedOnLevel, _configPenguinSavedOnLevel);
        Replace(_penguinsPrices, ConfigPenguinsPrices, _configPenguinsPrices);
        Replace(_icebergPrices, ConfigIcebergPrices, _configIcebergPrices);
        Replace(_icebergRewards, ConfigIcebergRewards, _configIcebergRewards);
        Replace(_rvRewards, ConfigRVPenguinRewards, _configRvRewards);
        _bonusType = ReadBonusType(_configBonusType, _bonusType);
    }

    /// <summary>"T" means triple; anything else (including "D", "t" and the empty text) means double.</summary>
    public void SelectDoubleOrTriple(string? data) => _doubleTrriger = data != "T";

    /// <summary>The numbers of a ";"-separated list (point decimals, whatever the machine's language); none for the empty text or a piece that is not a number.</summary>
    public float[]? ParseData(string? data)
    {
        var list = TryParseList(data, _spliteSymbol, out var problem);
        if (list == null && problem != null) Log.Error("RemoteConfigDataController: " + problem);
        return list;
    }

    public float[] GetChancesLvl() => _levelChances.Chances;
    public float[] GetDifficultyChancesLvl() => _levelsDifficultyChances.Chances;
    public float[] GetAwardPenguinSavedOnLevel() => _penguinSavedOnLevel.Chances;
    public float[] GetPenguinPrices() => _penguinsPrices.Chances;
    public float[] GetIcebergPrices() => _icebergPrices.Chances;
    public float[] GetIcebergRewards() => _icebergRewards.Chances;
    public float[] GetRvPenguinRewards() => _rvRewards.Chances;
    /// <summary>True: the rewarded-video bonus doubles the level award; false: it triples it.</summary>
    public bool DoubleOrTriple() => _doubleTrriger;
    /// <summary>The bonus of every third level: 0 none, 1 chest, 2 wheel.</summary>
    public int GetBonusType() => _bonusType;

    /// <summary>The parameter's text; its built-in default when the provider is missing, fails or has none.</summary>
    static string Read(string parameter)
    {
        try
        {
            var provider = ServiceProvider.RemoteConfig;
            var text = provider != null ? provider.GetParameter(parameter) : null;
            if (!string.IsNullOrEmpty(text)) return text;
        }
        catch (Exception ex)
        {
            Log.Error("RemoteConfigDataController: reading " + parameter + " failed: " + ex.Message);
        }
        return RemoteConfigSettings.BuiltInDefault(parameter) ?? "";
    }

    /// <summary>Replaces the holder's list, or, when the text is refused, gives it the built-in default.</summary>
    void Replace(ChanceAsset holder, string parameter, string text)
    {
        var list = TryParseList(text, _spliteSymbol, out var problem);
        if (list != null) problem = CheckList(list, MinimumEntries(parameter), MaximumValue(parameter));
        if (list != null && problem == null) { holder.Chances = list; return; }
        Log.Error("RemoteConfigDataController: " + parameter + " \"" + Clip(text) + "\" refused (" + (problem ?? "empty") + "); using the built-in default");
        holder.Chances = DefaultList(parameter);
    }

    static int ReadBonusType(string text, int previous)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int value))
        {
            Log.Error("RemoteConfigDataController: Bonus_Type \"" + Clip(text) + "\" is not a whole number; keeping " + previous);
            return previous;
        }
        if (value is < 0 or > 2)
        {
            Log.Warning("RemoteConfigDataController: Bonus_Type " + value + " is unknown; no bonus is given");
            return 0;
        }
        return value;
    }

    /// <summary>
    /// Splits at every separator and reads each piece with the invariant culture (no thousands
    /// separators, so "0,2" is refused rather than read as 2). A trailing separator leaves an empty
    /// last piece, which is not a number.
    /// </summary>
    public static float[]? TryParseList(string? data, char separator, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(data)) return null;
        var pieces = data.Split(separator);
        var list = new float[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!float.TryParse(pieces[i], NumberStyles.Float, CultureInfo.InvariantCulture, out list[i]))
            {
                problem = "piece " + (i + 1) + " \"" + Clip(pieces[i]) + "\" is not a number";
                return null;
            }
        }
        return list;
    }

    /// <summary>Why a parsed list cannot serve its readers, or none.</summary>
    public static string? CheckList(float[] list, int minimumEntries, float maximum = float.MaxValue)
    {
        if (list.Length < minimumEntries) return "needs at least " + minimumEntries + " entries, has " + list.Length;
        for (int i = 0; i < list.Length; i++)
        {
            if (!float.IsFinite(list[i])) return "entry " + (i + 1) + " is not a finite number";
            if (list[i] < 0) return "entry " + (i + 1) + " is negative";
            if (list[i] > maximum) return "entry " + (i + 1) + " is above " + maximum.ToString(CultureInfo.InvariantCulture);
        }
        return null;
    }

    static float[] DefaultList(string parameter) =>
        TryParseList(RemoteConfigSettings.BuiltInDefault(parameter), ';', out _) ?? Array.Empty<float>();

    static ChanceAsset Default(string parameter) => new(DefaultList(parameter));

    static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "…";
}
