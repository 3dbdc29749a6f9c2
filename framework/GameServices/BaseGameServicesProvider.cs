using Floeshot.Platform;

namespace Harbex;

/// <summary>Sign-in and leaderboards. The base has no game-services SDK behind it and only logs.</summary>
public class BaseGameServicesProvider : Component
{
    public virtual void Init() { }

    public virtual void ShowLeaderboard(string? id) => Log.Info("<color=yellow>Leaderboard is showing</color>");

    public void ShowLeaderboard() => ShowLeaderboard(null);

    public virtual void ReportScore(long score, string? leaderboardID) =>
        Log.Info($"<color=yellow>Leaderboards: Reported Score = {score}</color>");

    public virtual bool CloudSaveEnabled => false;

    // Cloud saves have entry points but no implementation in this game.
    public virtual void SyncFromCloud() { }
    public virtual void SyncToCloud(bool forceSynchronization) { }
}
