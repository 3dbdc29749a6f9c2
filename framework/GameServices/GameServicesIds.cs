namespace Harbex;

/// <summary>The game's leaderboard id as configured for the game-services account; nothing reads it at run time.</summary>
public static class GameServicesIds
{
    public const string leaderboard_highest_level = "floeshot_highest_level";
}
