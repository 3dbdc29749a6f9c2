/*
 * Checks that LocalLeaderboard keeps each player's best score in a file that a new instance can
 * read, and that it starts empty when the file cannot be parsed.
 */
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

public class LeaderboardTests : ServiceTestBase
{
    [Fact]
    public void Scores_keep_the_best_per_player_and_survive_a_restart()
    {
        var board = new LocalLeaderboard(DataDir);
        Assert.True(board.Report("Editor", "local", "You", 12, Clock.UtcNow));
        // Report returns true only when the stored best changes, so 7 after 12 gives false.
        Assert.False(board.Report("Editor", "local", "You", 7, Clock.UtcNow));
        Assert.True(board.Report("Editor", "other", "Other", 20, Clock.UtcNow));
        var again = new LocalLeaderboard(DataDir);
        var entries = again.Entries("Editor");
        // The 20 was reported last but comes first, so entries are sorted by falling score.
        Assert.Equal(new long[] { 20, 12 }, new[] { entries[0].Score, entries[1].Score });
    }

    [Fact]
    public void A_corrupt_file_starts_an_empty_board_with_a_warning()
    {
        File.WriteAllText(Path.Combine(DataDir, LocalLeaderboard.FileName), "{\"boards\": [1,");
        var board = new LocalLeaderboard(DataDir);
        Assert.Empty(board.Entries("Editor"));
        Assert.True(Logs.Contains(LogLevel.Warning, "LocalLeaderboard:"));
        // The damaged file must not block later reports.
        Assert.True(board.Report("Editor", "local", "You", 3, Clock.UtcNow));
    }
}
