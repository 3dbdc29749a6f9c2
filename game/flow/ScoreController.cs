/*
 * Holds the player's progress and the current run's figures as bound values that other code can
 * read and subscribe to. The constructor loads best score, golden fish, level and saved penguins
 * from the store, then mirrors the last three into the run report. Methods that change a stored
 * figure update the bound value first and write it to the store afterwards, so change handlers run
 * before the write. The other figures live only in memory.
 */
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Flow;

/// <summary>
/// The player's progress and the current run's figures as bound values. The stored ones are
/// loaded at construction and written back at the moment they change.
/// </summary>
public sealed class ScoreController
{

    public BindingInt BestScore { get; } = new();
    /// <summary>
    /// Zero-based: the backdrop adds 1 for its label, so a stored 0 reads "Level 1".
    /// </summary>
    public BindingInt Level { get; } = new();
    public BindingInt SessionScore { get; } = new();
    public BindingInt GoldenFishScore { get; } = new();
    public BindingInt PenguinSavedScore { get; } = new();
    public BindingInt LvlAwarsdGF { get; } = new();
    public BindingInt OrdinaryLvlAward { get; } = new();
    public BindingInt PenguinSavedScoreInlvl { get; } = new();
    public BindingInt GoldenFishInSession { get; } = new();
    public BindingFloat IcebergProgress { get; } = new();

    public ScoreController()
    {
        BestScore.Value = Stored.Get(GlobalConstants.BestScore, 0);
        GoldenFishScore.Value = Stored.Get(GlobalConstants.GoldenFishScore, 0);
        // The constant's name begins with the Cyrillic letter U+0421, so typing a Latin C does not
        // find it.
        Level.Value = Stored.Get(GlobalConstants.\u0421urrentLvl, 0);
        PenguinSavedScore.Value = Stored.Get(GlobalConstants.SavedPenguins, 0);
        IcebergProgress.Value = 0f;

        // The run report shows the stored progress as it stands at exit.
        Harness.Set("level", Level.Value);
        Harness.Set("goldenFish", GoldenFishScore.Value);
        Harness.Set("penguinsSaved", PenguinSavedScore.Value);
        // Subscribed after loading, so the loaded values are reported by the explicit calls above.
        Level.ValueChanged += static v => Harness.Set("level", v);
        GoldenFishScore.ValueChanged += static v => Harness.Set("goldenFish", v);
        PenguinSavedScore.ValueChanged += static v => Harness.Set("penguinsSaved", v);
    }

    public void CheckBestScore()
    {
        // A tie returns early: with a best of 100, a run of 100 writes nothing and 101 is stored.
        if (SessionScore.Value <= BestScore.Value) return;
        BestScore.Value = SessionScore.Value;
        Stored.Set(GlobalConstants.BestScore, BestScore.Value);
    }

    public void IncreaseSessionScore(int addScore) => SessionScore.Value += addScore;

    /// <summary>countAdd may be negative (a purchase).</summary>
    public void IncreaseGFScore(int countAdd, bool isSession)
    {
        GoldenFishScore.Value += countAdd;
        if (isSession) GoldenFishInSession.Value += countAdd;
        Stored.Set(GlobalConstants.GoldenFishScore, GoldenFishScore.Value);
    }

    public void IncreasePenguinSavedScore(int countAdd)
    {
        PenguinSavedScore.Value += countAdd;
        // Overwritten, not added up: calls with 3 and then 2 raise the total by 5 but leave 2
        // here.
        PenguinSavedScoreInlvl.Value = countAdd;
        Stored.Set(GlobalConstants.SavedPenguins, PenguinSavedScore.Value);
    }

    public void IncreaseLvl()
    {
        Level.Value += 1;
        Stored.Set(GlobalConstants.\u0421urrentLvl, Level.Value);
    }

    public void ChangeLvlAwards(int awards) => LvlAwarsdGF.Value = awards;

    public void SetOrdinaryAwards(int awards) => OrdinaryLvlAward.Value = awards;

    public void ClearGFInSessionScore() => GoldenFishInSession.Value = 0;
}
