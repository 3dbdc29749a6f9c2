using Floeshot.Game.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>The in-level display: the run score, the level number and the catch-the-fish hint.</summary>
public sealed class SessionScoreGroup : ScreenGroup
{
    /// <summary>
    /// A level is in play while its score bar is the screen shown last; the frames around a level
    /// change (builds, end screens, menus) are not. The harness and the benchmarks measure by it.
    /// </summary>
    public static bool InPlay => Harness.LastScreen == nameof(SessionScoreGroup);

    internal int _maxScore, _sessionScore, _currentLvl;
    internal UILabel? _sessionScoreText, _maxScoreText, _currentLvlText;
    internal UIPicture? _fillImage;
    internal UIGroup? _catchFishText;

    ScoreController? _score;
    readonly Action<int> _onScore, _onBest;
    readonly Action _onStartCatchFish;

    public SessionScoreGroup()
    {
        _onScore = OnValueChangedSessionScore;
        _onBest = OnValueChangedMaxScore;
        _onStartCatchFish = OnStartCatchFish;
    }

    protected override void OnInitialize()
    {
        Unsubscribe();
        _score = MainController.CurrentScore;
        _sessionScore = _score?.SessionScore.Value ?? 0;
        if (_sessionScoreText != null) _sessionScoreText.SetNumber(_sessionScore);
        if (_score != null)
        {
            _score.SessionScore.ValueChanged += _onScore;
            // the best score line follows the stored best as the scene binds it
            _score.BestScore.ValueChanged += _onBest;
            OnValueChangedMaxScore(_score.BestScore.Value);
        }
        FinalGFController.StartCatchFish += _onStartCatchFish;
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_score != null)
        {
            _score.SessionScore.ValueChanged -= _onScore;
            _score.BestScore.ValueChanged -= _onBest;
        }
        FinalGFController.StartCatchFish -= _onStartCatchFish;
    }

    protected override void OnShow()
    {
        _currentLvl = (_score?.Level.Value ?? 0) + 1;
        if (_currentLvlText != null) Ui.ShowNumber(_currentLvlText, LevelKey, _currentLvl);
    }

    public void OnValueChangedSessionScore(int value)
    {
        _sessionScore = value;
        if (_sessionScoreText != null) _sessionScoreText.SetNumber(value);
    }

    public void OnStartCatchFish()
    {
        if (_catchFishText == null) return;
        Tweens.KillAll(_catchFishText);
        Tweens.Sequence(_catchFishText)
            .Append(_catchFishText.TweenAlpha(1f, 0.4f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Append(_catchFishText.TweenAlpha(0f, 0.4f).SetEase(Ease.Linear))
            .AppendInterval(0.1f)
            .SetLoops(3);
    }

    public void OnStopCatchFish()
    {
        if (_catchFishText == null) return;
        Tweens.KillAll(_catchFishText);
        _catchFishText.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
    }

    public void OnValueChangedMaxScore(int value)
    {
        _maxScore = value;
        if (_maxScoreText != null) Ui.ShowNumber(_maxScoreText, BestKey, value);
    }

    public void OnValueChangedProgress(float value)
    {
        if (_fillImage != null) _fillImage.FillAmount = Math.Clamp(value, 0f, 1f);
    }

    const string LevelKey = "common.level";
    const string BestKey = "common.best_value";
}
