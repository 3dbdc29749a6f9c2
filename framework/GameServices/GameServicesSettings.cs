namespace Harbex;

/// <summary>Game-services settings (deployment values from the settings file).</summary>
public sealed class GameServicesSettings
{
    public bool _authenticateOnStart = true;
    public string _leaderboardIDAndroid = "";
    public string _leaderboardIDIOS = "";
    public bool _showLeaderboardUI;
    public bool _enableCloudSave;

    /// <summary>The platform this build runs on, as the settings see it (desktop builds are neither phone).</summary>
    public static string RuntimePlatform { get; set; } = "Desktop";

    public string DefaultLeaderboardsId => RuntimePlatform switch
    {
        "Android" => _leaderboardIDAndroid,
        "iOS" => _leaderboardIDIOS,
        _ => "Editor",
    };
}

/// <summary>The game's leaderboard id as configured for the game-services account; nothing reads it at run time.</summary>
public static class GameServicesIds
{
    public const string leaderboard_highest_level = "highest_level";
}
