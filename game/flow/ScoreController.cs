// Interim: the owner's full version replaces this file.
namespace Floeshot.Game.Flow;

public sealed class ScoreController
{
    public BindingInt BestScore { get; } = new();
    public BindingInt SessionScore { get; } = new();
    public BindingInt GoldenFishScore { get; } = new();
    public BindingInt PenguinSavedScore { get; } = new();
    public BindingInt LvlAwarsdGF { get; } = new();
    public BindingInt OrdinaryLvlAward { get; } = new();
    public BindingInt GoldenFishInSession { get; } = new();

    public void CheckBestScore() { if (SessionScore.Value > BestScore.Value) BestScore.Value = SessionScore.Value; }
    public void IncreaseSessionScore(int addScore) => SessionScore.Value += addScore;
    public void IncreaseGFScore(int countAdd, bool isSession) { GoldenFishScore.Value += countAdd; if (isSession) GoldenFishInSession.Value += countAdd; }
    public void IncreasePenguinSavedScore(int countAdd) => PenguinSavedScore.Value += countAdd;
    public void ChangeLvlAwards(int awards) => LvlAwarsdGF.Value = awards;
    public void SetOrdinaryAwards(int awards) => OrdinaryLvlAward.Value = awards;
}
