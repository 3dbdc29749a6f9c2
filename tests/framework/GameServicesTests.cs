/*
 * Checks sign-in, score reporting and the leaderboard view of GameServicesProvider, whose scores
 * land in the LocalLeaderboard file in the data directory. Tests configure a provider through
 * NewProvider, call it, and read LastShownLeaderboard or the LeaderboardShown event. Connectivity
 * is the static InternetChecker flag, so GoOffline has to come before the provider is created.
 */
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Xunit;

namespace Harbex.Tests;

public class GameServicesTests : ServiceTestBase
{
    GameServicesProvider NewProvider(bool authenticateOnStart, bool showAll = false)
    {
        var p = new SceneObject("services").AddComponent<GameServicesProvider>();
        // Assigned before Init, which needs these settings to decide whether to sign in at once.
        p.Settings = new GameServicesSettings { _authenticateOnStart = authenticateOnStart, _showLeaderboardUI = showAll };
        p.Init();
        return p;
    }

    void GoOffline()
    {
        var closed = new LoopbackHttpServer(new(200, ""));
        var checker = new SceneObject("probe").AddComponent<InternetChecker>();
        checker.URL = closed.Url();
        // Closed after its address is read and before the checker starts, so the probes meet a
        // port where nothing listens.
        closed.Dispose();
        checker.Init();
        Assert.True(StepUntil(() => !InternetChecker.InternetAvailable, 10));
    }

    [Fact]
    public void The_leaderboard_button_signs_in_and_shows_the_best_levels_of_the_default_board()
    {
        var p = NewProvider(authenticateOnStart: false);
        Assert.Equal("Editor", p.Settings.DefaultLeaderboardsId);
        LeaderboardView? shown = null;
        p.LeaderboardShown += v => shown = v;
        // Reported before any sign-in and without an id, the score of 14 must still appear on the
        // default "Editor" board once ShowLeaderboard has signed in.
        p.ReportScore(14, null);
        p.ShowLeaderboard();
        Assert.True(p.IsAuthenticated);
        Assert.NotNull(shown);
        Assert.Equal("Editor", shown!.Id);
        Assert.Equal(14, Assert.Single(shown.Entries).Score);
        Assert.Same(shown, p.LastShownLeaderboard);
        Assert.True(File.Exists(Path.Combine(DataDir, LocalLeaderboard.FileName)));
    }

    [Fact]
    public void With_the_list_option_and_no_id_every_board_is_offered()
    {
        var p = NewProvider(authenticateOnStart: true, showAll: true);
        p.ReportScore(3, "weekly");
        p.ShowLeaderboard();
        // A null id marks the view that lists the boards; naming a board on the next call gives
        // that board's entries instead.
        Assert.Null(p.LastShownLeaderboard!.Id);
        Assert.Contains("weekly", p.LastShownLeaderboard.AllIds);
        p.ShowLeaderboard("weekly");
        Assert.Equal(3, Assert.Single(p.LastShownLeaderboard.Entries).Score);
    }

    [Fact]
    public void Offline_every_call_does_nothing()
    {
        GoOffline();
        var p = NewProvider(authenticateOnStart: true);
        p.ShowLeaderboard();
        p.ReportScore(5, null);
        Assert.False(p.IsAuthenticated);
        Assert.Null(p.LastShownLeaderboard);
        // Sign-in on start is switched on here, so zero attempts shows that the connection is
        // checked before trying.
        Assert.Equal(0, p.AuthenticateAttempts);
        Assert.False(File.Exists(Path.Combine(DataDir, LocalLeaderboard.FileName)));
    }
}
