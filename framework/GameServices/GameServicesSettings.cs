namespace Harbex;

/// <summary>Game-services settings (deployment values from the settings file).</summary>
public sealed class GameServicesSettings
{
    public bool _authenticateOnStart = true;
    public string _leaderboardIDAndroid = "";
    public string _leaderboardIDIOS = "";
    public bool _showLeaderboardUI;
    public bool _enableCloudSave;

    /// <summary>The values of the settings file ("gameServices.*"); the leaderboard id defaults to "leaderboardId".</summary>
    public static GameServicesSettings FromSettings()
    {
        string board = HarbexSettings.GetString("leaderboardId", GameServicesIds.leaderboard_highest_level);
        return new GameServicesSettings
        {
            _authenticateOnStart = HarbexSettings.GetBool("gameServices.authenticateOnStart", true),
            _leaderboardIDAndroid = HarbexSettings.GetString("gameServices.leaderboardIdAndroid", board),
            _leaderboardIDIOS = HarbexSettings.GetString("gameServices.leaderboardIdIOS", board),
            _showLeaderboardUI = HarbexSettings.GetBool("gameServices.showLeaderboardUI", false),
            _enableCloudSave = HarbexSettings.GetBool("gameServices.enableCloudSave", false),
        };
    }

    /// <summary>The platform this build runs on, as the settings see it (desktop builds are neither phone).</summary>
    public static string RuntimePlatform { get; set; } = "Desktop";

    public string DefaultLeaderboardsId => RuntimePlatform switch
    {
        "Android" => _leaderboardIDAndroid,
        "iOS" => _leaderboardIDIOS,
        _ => "Editor",
    };
}
