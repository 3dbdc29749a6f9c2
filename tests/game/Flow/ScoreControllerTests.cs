/*
 * Checks the score figures and which of them reach the store. A second ScoreController built over
 * the same StorageModule plays the next launch: stored figures come back in it, session figures
 * start at zero.
 */
using Floeshot.Game.Flow;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class ScoreControllerTests : IDisposable
{
    readonly FlowWorld _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the FlowWorld already exists when the
    /// store is initialised.
    /// </summary>
    public ScoreControllerTests() { StorageModule.Initialize(); }
    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_fresh_install_reads_zero_everywhere()
    {
        var s = new ScoreController();
        Assert.Equal(0, s.BestScore.Value);
        Assert.Equal(0, s.GoldenFishScore.Value);
        Assert.Equal(0, s.Level.Value);
        Assert.Equal(0, s.PenguinSavedScore.Value);
        Assert.Equal(0f, s.IcebergProgress.Value);
    }

    [Fact]
    public void Stored_figures_are_written_when_they_change_and_load_in_the_next_controller()
    {
        var s = new ScoreController();
        s.IncreaseSessionScore(30);
        s.CheckBestScore();
        s.IncreaseLvl();
        s.IncreaseLvl();
        // The flag decides whether an amount also counts for the session: the total goes 150 - 100
        // = 50, while the session figure stays at 150.
        s.IncreaseGFScore(150, true);
        s.IncreaseGFScore(-100, false);
        // The total adds up to 100, but the in-level figure holds just the latest amount, 50.
        s.IncreasePenguinSavedScore(50);
        s.IncreasePenguinSavedScore(50);
        Assert.Equal(150, s.GoldenFishInSession.Value);
        Assert.Equal(50, s.PenguinSavedScoreInlvl.Value);

        var next = new ScoreController();
        Assert.Equal(30, next.BestScore.Value);
        Assert.Equal(2, next.Level.Value);
        Assert.Equal(50, next.GoldenFishScore.Value);
        Assert.Equal(100, next.PenguinSavedScore.Value);
        Assert.Equal(0, next.SessionScore.Value);
        Assert.Equal(2, StorageModule.GetValue<int>("\u0421urrentLvl"));
        Assert.Equal(0, StorageModule.GetValue<int>("CurrentLvl")); // a Latin C is another key
    }

    [Fact]
    public void A_session_score_equal_to_the_best_changes_and_writes_nothing()
    {
        var s = new ScoreController();
        int raised = 0;
        s.BestScore.ValueChanged += _ => raised++;
        // Both scores are 0 here, and a tie must neither raise the event nor create the key.
        s.CheckBestScore();
        Assert.Equal(0, raised);
        Assert.False(StorageModule.HasKey(GlobalConstants.BestScore));
    }

    [Fact]
    public void Award_setters_and_clearing_touch_only_their_figure()
    {
        var s = new ScoreController();
        s.IncreaseGFScore(10, true);
        s.ChangeLvlAwards(40);
        s.SetOrdinaryAwards(25);
        // Clears the 10 fish of the session; the 10 in the total must stay.
        s.ClearGFInSessionScore();
        Assert.Equal(40, s.LvlAwarsdGF.Value);
        Assert.Equal(25, s.OrdinaryLvlAward.Value);
        Assert.Equal(0, s.GoldenFishInSession.Value);
        Assert.Equal(10, s.GoldenFishScore.Value);
    }
}
