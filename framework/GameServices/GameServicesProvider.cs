using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Game services over our stand-in: a local player signed in on this machine and a local
/// leaderboard file in the data folder. Every call does nothing while offline.
/// </summary>
public class GameServicesProvider : BaseGameServicesProvider
{
    public const string LocalPlayerId = "local";
    public const string LocalPlayerName = "You";

    GameServicesSettings _settings = GameServicesSettings.FromSettings();
    int _authenticateAttempts;
    bool _authenticated;
    bool _subscribed;
    LocalLeaderboard? _leaderboard;

    public GameServicesSettings Settings { get => _settings; set => _settings = value ?? new GameServicesSettings(); }

    /// <summary>Raised when a leaderboard is to be shown; the screens draw it as a panel.</summary>
    public event Action<LeaderboardView>? LeaderboardShown;
    /// <summary>The last leaderboard asked for (none until one is shown); a screen may poll it.</summary>
    public LeaderboardView? LastShownLeaderboard { get; private set; }

    public bool IsAuthenticated => _authenticated;
    public int AuthenticateAttempts => _authenticateAttempts;
    public override bool CloudSaveEnabled => _settings._enableCloudSave;
    public LocalLeaderboard Leaderboard => _leaderboard ??= new LocalLeaderboard(Application.PersistentDataPath);

    public override void Init()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            InternetChecker.InternetAvailabilityChanged += OnInternetAvailabilityChanged;
        }
        _leaderboard = new LocalLeaderboard(Application.PersistentDataPath);
        if (_settings._authenticateOnStart) Authenticate(OnAuthenticateFinished);
    }

    void OnInternetAvailabilityChanged(bool available)
    {
        if (available) SyncToCloud(false);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) InternetChecker.InternetAvailabilityChanged -= OnInternetAvailabilityChanged;
        _subscribed = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) SyncToCloud(false);
    }

    /// <summary>Signs the local player in; nothing (no callback) while offline.</summary>
    void Authenticate(Action<bool> callback)
    {
        if (!InternetChecker.InternetAvailable) return;
        _authenticated = true;
        Log.Info("GameServicesProvider: local player signed in");
        callback(true);
    }

    /// <summary>At most one sign-in attempt per run.</summary>
    void PoliteAuthenticate(Action<bool> callback)
    {
        if (!InternetChecker.InternetAvailable || _authenticateAttempts > 0) return;
        _authenticateAttempts++;
        Authenticate(callback);
    }

    void OnAuthenticateFinished(bool success)
    {
        if (success) SyncToCloud(false);
        else Log.Error("Authentication fail");
    }

    public override void ShowLeaderboard(string? id)
    {
        if (!InternetChecker.InternetAvailable) return;
        if (!_authenticated)
        {
            Authenticate(success => { if (success) ShowLeaderboard(id); });
            return;
        }
        var board = Leaderboard;
        var ids = new List<string>(board.Ids);
        LeaderboardView view = _settings._showLeaderboardUI && id == null
            ? new LeaderboardView(null, Array.Empty<LeaderboardEntry>(), ids)
            : new LeaderboardView(id ?? _settings.DefaultLeaderboardsId, board.Entries(id ?? _settings.DefaultLeaderboardsId), ids);
        LastShownLeaderboard = view;
        Log.Info("GameServicesProvider: showing leaderboard " + (view.Id ?? "(all)"));
        LeaderboardShown?.Invoke(view);
    }

    public override void ReportScore(long score, string? leaderboardID)
    {
        if (!InternetChecker.InternetAvailable) return;
        if (!_authenticated)
        {
            PoliteAuthenticate(success => { if (success) ReportScore(score, leaderboardID); });
            return;
        }
        Leaderboard.Report(leaderboardID ?? _settings.DefaultLeaderboardsId, LocalPlayerId, LocalPlayerName, score, Clocks.UtcNow);
    }
}
