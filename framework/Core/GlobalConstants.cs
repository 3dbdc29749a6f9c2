namespace Harbex;

/// <summary>Names shared across the game: remote parameters, storage keys, placements, events.</summary>
public static class GlobalConstants
{
    // remote parameters
    public const string RemoteConfigLevelChance = "ConfigLevelChance";
    public const string RemoteConfigLevelDifficultyChance = "ConfigLevelDifficultyChance";
    public const string RemoteConfigPenguinSavedOnLevel = "ConfigBasicPenguinSavedOnLevel";
    public const string RemoteConfigPenguinsPrices = "ConfigPenguinsPrices";
    public const string RemoteConfigIcebergPrices = "ConfigIcebergPrices";
    public const string RemoteConfigIcebergRewards = "ConfigIcebergRewards";
    public const string RemoteConfigRvPenguinRewards = "ConfigRVPenguinRewards";
    public const string RemoteConfigDoubleOrTriple = "ConfigDoubleTriple";
    public const string RemoteConfigBonus_Type = "Bonus_Type";
    public const string RemoteConfigPromoPattern = "PromoPattern";
    public const string RemoteConfigPromoURL = "ConfigPromoURL";
    public const string RemoteConfigPromoChangeTimer = "PromoChangeTimer";
    public const string RemoteConfigPromoEnabled = "PromoEnabled";
    public const string adsProvider = "adsProvider";
    public const string rvAndroid = "rvAndroid";

    // rewarded-video placements
    public const string RVRevive = "RV_Revive";
    public const string RVMoreGF = "RV_MoreGF";
    public const string RVDoubleCoin = "RV_DoubleCoin";
    public const string RVRollAgain = "RV_RollAgain";
    public const string RVChestBonusX2 = "RV_ChestBonusX2";

    /// <summary>Screen fade time in seconds.</summary>
    public const float UIFadeTime = 0.2f;

    // storage keys
    public const string BestScore = "BestScore";
    public const string GoldenFishScore = "GoldenFishScore";
    /// <summary>The level key. Name and value begin with the Cyrillic capital Es (U+0421), not a Latin C.</summary>
    public const string \u0421urrentLvl = "\u0421urrentLvl";
    public const string ActiveSkinId = "ActiveSkinId";
    public const string ActiveIcebergId = "ActiveIcebergId";
    public const string UnlokedSkin = "UnlockedSkin";
    public const string UnlokedIceberg = "UnlockedIceberg";
    public const string CanBeUnlokedIceberg = "CanBeUnlokedIceberg";
    public const string RecivedAward = "RecivedAward";
    public const string VibrationOn = "VibrationOn";
    /// <summary>Whether the world's edges are smoothed (multisampling or the anti-aliasing pass); on by default.</summary>
    public const string SmoothEdgesOn = "SmoothEdgesOn";
    /// <summary>Calm fades instead of shakes, flashes and flicker (bool, default false).</summary>
    public const string ReducedMotion = "ReducedMotion";
    /// <summary>Every label a quarter larger (bool, default false).</summary>
    public const string LargeText = "LargeText";
    public const string LocalSaveFilePath = "LocalSave.json";
    public const string SavedPenguins = "SavedPenguins";
    public const string CountOpenCharacter = "CountOpenCharacter";
    public const string HaveUnopenedIceberg = "HaveUnopenedIceberg";
    public const string CurrentLanguage = "CurrentLanguage";
    public const string WasRated = "was_rated";
    public const string RateLater = "rate_later";
    public const string IndexToGfEvent = "index_to_gf_event";
    public const string SentEventStart1Lvl = "SentEventStart1Lvl";
    /// <summary>
    /// The "Finished_Level" value of a stored completion whose report is still owed (0: none). It
    /// goes into the same write as the completion, so a kill between the write and the report
    /// loses neither: the next start sends it.
    /// </summary>
    public const string FinishedLvlToReport = "FinishedLvlToReport";
    public const string CrossPromoConfig = "cross_promo_config";
    public const string LastSession = "LastSession";
    public const string LastConsecutiveDay = "LastConsecutiveDay";
    public const string ConscutiveDays = "ConscutiveDays";
    public const string SyncHashSet = "SyncHashSet";
    public const string SyncedToCloud = "SyncedToCloud";
    /// <summary>Prefixes of a stream group's stored settings, followed by the group's type name.</summary>
    public const string VolumePrefix = "volume";
    public const string MutedPrefix = "muted";

    // keys made of a word and a number: presence flags whose stored value carries no meaning
    public static string UnlockedSkinKey(int skin) => UnlokedSkin + Number(skin);
    public static string UnlockedIcebergKey(int iceberg) => UnlokedIceberg + Number(iceberg);
    public static string CanBeUnlockedIcebergKey(int iceberg) => CanBeUnlokedIceberg + Number(iceberg);
    public static string ReceivedAwardKey(int iceberg) => RecivedAward + Number(iceberg);
    public static string VolumeKey(string streamType) => VolumePrefix + streamType;
    public static string MutedKey(string streamType) => MutedPrefix + streamType;

    static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // analytics events
    public const string RVButtonClick = "rv_button_click";
    public const string RewardedVideoShown = "rewarded_video_shown";
    public const string RewardedVideoClosedReward = "rewarded_video_closed_reward";
    public const string RewardedVideoClosedNoReward = "rewarded_video_closed_no_reward";
    public const string RemoteConfigFetchComplete = "remote_config_fetch_complete";
    public const string RemoteConfigSuccessfulFetch = "remote_config_successful_fetch";
}
