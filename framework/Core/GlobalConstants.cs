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
    /// <summary>The audio library stores each stream group's volume and mute under these followed by the
    /// group's name ("mutedMUSIC" is the settings' music switch, "mutedFX" and "mutedVOICE" its sound switch).</summary>
    public const string GroupVolumePrefix = "volume";
    public const string GroupMutedPrefix = "muted";
    public const string LocalSaveFilePath = "LocalSave.json";

    // analytics events
    public const string RVButtonClick = "rv_button_click";
    public const string RewardedVideoShown = "rewarded_video_shown";
    public const string RewardedVideoClosedReward = "rewarded_video_closed_reward";
    public const string RewardedVideoClosedNoReward = "rewarded_video_closed_no_reward";
    public const string RemoteConfigFetchComplete = "remote_config_fetch_complete";
    public const string RemoteConfigSuccessfulFetch = "remote_config_successful_fetch";
}
