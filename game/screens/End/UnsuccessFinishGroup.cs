using System.Collections;
using Floeshot.Game.Flow;
using Floeshot.Game.Promo;
using Floeshot.Game.Screens.End;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>
/// The level-failed screen: level, score, best score and an encouraging phrase. With enough golden
/// fish gained in the session it first offers a revive for a rewarded video within a countdown;
/// otherwise, or when the offer is skipped or runs out, the restart panel with the promotion panel.
/// </summary>
public sealed class UnsuccessFinishGroup : IGroupUI
{
    /// <summary>Golden fish the session must have gained for the revive offer.</summary>
    public const int ReviveThreshold = 7;
    public const string CountdownSound = "Revive countdown sound";
    public const string RequestRvKind = "SecondChance_RV";

    internal UIGroup? _canvasGroup;
    internal UICanvas? _elementCanvas;
    internal int _bestScore, _sessionScore, _level;
    internal UILabel _sessionScoreText = null!;
    internal UILabel _currentLevelText = null!;
    internal UILabel _bestScoreText = null!;
    internal UIGroup _RVPanel = null!;
    internal UIGroup _restartPanel = null!;
    internal CrossPromo _crossPromo = null!;
    internal Animation _rvAnimation = null!;
    internal UIPicture _rvImageTimer = null!;
    internal UIButton _reviveButton = null!;
    internal UILabel _tryAgainText = null!;
    /// <summary>String table keys of the cheers, one drawn at each showing.</summary>
    internal string[] _tryAgain = { "failed.phrase.so_close", "failed.phrase.try_again", "failed.phrase.dont_give_up", "failed.phrase.almost_there", "failed.phrase.you_can_do_it" };
    internal PlayingSound _soundRV;
    internal UIGroup _skipRVGroup = null!;
    internal UIGroup _restartButtonGroup = null!;

    /// <summary>The buttons of the screen (the bot and the tests press them as a player would).</summary>
    public UIButton SkipButton { get; set; } = null!;
    public UIButton RestartButton { get; set; } = null!;
    public UIButton ReviveButton => _reviveButton;
    /// <summary>The revive countdown's label (seconds left).</summary>
    public UILabel CountdownLabel { get; set; } = null!;

    Action? _openRestartFromStart, _onRvPanelShown, _rvPanelHidden, _onHidden, _restartPanelShown, _restartPanelShownAtStart;
    Action<bool>? _onRV;
    Action? _updateCountdownLabel;
    double _countdownStartedAt = double.NegativeInfinity;
    bool _wired;

    // The timelines of a showing, made once with the screen: the revive offer, and the restart
    // button's entrance (after a pause when the restart panel is the first thing shown).
    static readonly WaitForSeconds SkipAppears = new(2f);
    static readonly WaitForSeconds OfferRunsOut = new(6f);
    static readonly WaitForSeconds RestartAppears = new(2f);
    RoutineLoop _offerTimeline = null!;
    RoutineLoop<bool> _restartTimeline = null!;
    const string LevelKey = "common.level";

    // none in a scene that shows the screen without a game behind it: the numbers read 0
    static ScoreController? Score => MainController.CurrentScore;

    public override void Initialize()
    {
        _elementCanvas = GetComponent<UICanvas>();
        _canvasGroup = GetComponent<UIGroup>();
        if (_restartPanel == null) EndLayouts.BuildFailed(this);
        _wired = Wiring.Check(this, (nameof(_sessionScoreText), _sessionScoreText), (nameof(_currentLevelText), _currentLevelText),
            (nameof(_bestScoreText), _bestScoreText), (nameof(_RVPanel), _RVPanel), (nameof(_restartPanel), _restartPanel),
            (nameof(_rvImageTimer), _rvImageTimer), (nameof(_reviveButton), _reviveButton), (nameof(_tryAgainText), _tryAgainText),
            (nameof(_skipRVGroup), _skipRVGroup), (nameof(_restartButtonGroup), _restartButtonGroup), (nameof(_crossPromo), _crossPromo),
            (nameof(_rvAnimation), _rvAnimation), (nameof(SkipButton), SkipButton), (nameof(RestartButton), RestartButton),
            (nameof(CountdownLabel), CountdownLabel));
        if (!_wired) return;
        _onRV = OnRVRevive;
        _updateCountdownLabel = UpdateCountdownLabel;
        _onRvPanelShown = OnRVPanelShown;
        _rvPanelHidden = OnRVPanelHidden;
        _onHidden = OnHidden;
        _restartPanelShown = () => OnRestartPanelShown(false);
        _restartPanelShownAtStart = () => OnRestartPanelShown(true);
        _openRestartFromStart = () => OpenRestartPanel(true);
        _offerTimeline = new RoutineLoop(this, OfferTimeline);
        _restartTimeline = new RoutineLoop<bool>(this, RestartTimeline);
        _reviveButton.OnClick.AddListener(ShowRV);
        SkipButton.OnClick.AddListener(CloseRV);
        RestartButton.OnClick.AddListener(ButtonContinueClick);
        _sessionScore = Score?.SessionScore.Value ?? 0;
        _sessionScoreText.SetNumber(_sessionScore);
    }

    public override void Show(Action? onFinish)
    {
        if (_isActive || !_wired) return;
        _isActive = true;
        Reset();
        var score = Score;
        _sessionScore = score?.SessionScore.Value ?? 0;
        if (_tryAgain.Length > 0) Ui.SetText(_tryAgainText, _tryAgain[Rand.Range(0, _tryAgain.Length)]);
        if (_canvasGroup != null) Tweens.KillAll(_canvasGroup);
        _bestScore = score?.BestScore.Value ?? 0;
        _level = score?.Level.Value ?? 0;
        _bestScoreText.SetNumber(_bestScore);
        _sessionScoreText.SetNumber(_sessionScore);
        Ui.ShowNumber(_currentLevelText, LevelKey, _level + 1);
        if (_elementCanvas != null) _elementCanvas.Enabled = true;
        Harness.ScreenShown(nameof(UnsuccessFinishGroup));
        _canvasGroup?.TweenAlpha(1f, 0.2f).SetDelay(ScreenFades.WaitBeforeFadeIn(this));

        if ((score?.GoldenFishInSession.Value ?? 0) < ReviveThreshold)
        {
            OpenRestartPanel(true);
            return;
        }
        _RVPanel.SceneObject.SetActive(true);
        _RVPanel.TweenAlpha(1f, 0.2f).OnComplete(_onRvPanelShown);
        _rvAnimation.Play();
    }

    void OnRVPanelShown()
    {
        _soundRV = AudioController.PlaySound(CountdownSound);
        _countdownStartedAt = Time.GameTime;
        _rvImageTimer.TweenFill(0f, 8f).OnUpdate(_updateCountdownLabel);
        _offerTimeline.Run();
    }

    // A group switched off drops its running timelines, as routines stop with their object.
    protected override void OnDisable() => StopTimelines();

    void StopTimelines()
    {
        // an unwired screen never made its timelines (and never ran them)
        if (!_wired) return;
        _offerTimeline.Stop();
        _restartTimeline.Stop();
    }

    /// <summary>The revive offer: the skip button after a moment, and the offer's end when the countdown runs out.</summary>
    IEnumerator OfferTimeline()
    {
        while (true)
        {
            yield return SkipAppears;
            _skipRVGroup.FadeIn(0.2f);
            yield return OfferRunsOut;
            CloseRV();
            yield return Routine.EndOfRun;
        }
    }

    void UpdateCountdownLabel()
    {
        int left = Math.Clamp((int)Math.Ceiling(8.0 - (Time.GameTime - _countdownStartedAt) - 0.001), 0, 8);
        // Only a changed number makes a new string.
        CountdownLabel.SetNumber(left);
    }

    /// <summary>Withdraws the revive offer and opens the restart panel.</summary>
    public void CloseRV()
    {
        StopAllRoutines();
        StopTimelines();
        StopCountdownSound();
        Tweens.KillAll(_RVPanel);
        _RVPanel.TweenAlpha(0f, 0.1f).OnComplete(_rvPanelHidden);
        _skipRVGroup.SetTakesInput(false);
        OpenRestartPanel(false);
    }

    void OnRVPanelHidden()
    {
        _RVPanel.SceneObject.SetActive(false);
        Tweens.KillAll(_rvImageTimer);
        _rvImageTimer.FillAmount = 1f;
    }

    void StopCountdownSound()
    {
        // A sound that has already ended has nothing to fade.
        if (_soundRV.IsPlaying()) _soundRV.Stop(0.2f);
        _soundRV = default;
    }

    void OpenRestartPanel(bool openInStart)
    {
        _restartPanel.SceneObject.SetActive(true);
        Tweens.KillAll(_restartPanel);
        _restartPanel.TweenAlpha(1f, 0.2f).OnComplete(openInStart ? _restartPanelShownAtStart : _restartPanelShown);
    }

    void OnRestartPanelShown(bool openInStart)
    {
        _crossPromo.Show();
        _restartTimeline.Run(openInStart);
    }

    /// <summary>The restart button pops in and fades in, then takes input; shown first, it waits a moment.</summary>
    IEnumerator RestartTimeline(RoutineLoop<bool> run)
    {
        while (true)
        {
            if (run.Args) yield return RestartAppears;
            RestartButton.PopIn();
            var fade = _restartButtonGroup.TweenAlpha(1f, 0.2f);
            if (fade.IsActive) yield return fade;
            _restartButtonGroup.SetTakesInput(true);
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>Ends the session as lost; the session controller restarts the level and shows the main menu.</summary>
    public void ButtonContinueClick()
    {
        _restartButtonGroup.SetTakesInput(false);
        if (SessionController.HasInstance) SessionController.Instance!.FinishSession(false, true);
        else Log.Warning("UnsuccessFinishGroup: no session controller to finish the session");
    }

    /// <summary>The restart step for callers outside the screen: only once the restart button takes input.</summary>
    public void Restart()
    {
        if (!_isActive || !_restartButtonGroup.Interactable) return;
        ButtonContinueClick();
    }

    public void ShowRV()
    {
        ServiceProvider.ShowRVIfReady(GlobalConstants.RVRevive, _onRV);
    }

    public void OnRVRevive(bool rewardReceived)
    {
        if (!rewardReceived)
        {
            Log.Warning("OnRVRevive: Reward was not received!");
            return;
        }
        ServiceProvider.Analytics?.SendEvent("Request_RV", "Request_RV", RequestRvKind);
        if (SessionController.HasInstance) SessionController.Instance!.ReviveSession();
        else Log.Warning("UnsuccessFinishGroup: no session controller to revive the session");
        StopCountdownSound();
        Hide(null);
    }

    public override void Hide(Action? onFinish)
    {
        if (!_isActive) return;
        _isActive = false;
        // Closed while the offer still ran (the session was ended elsewhere): its sound must not
        // go on over the next screen.
        StopCountdownSound();
        if (_canvasGroup != null)
        {
            Tweens.KillAll(_canvasGroup); // a fade-in still running would fight the fade-out
            ScreenFades.FadingOut(this, 0.1f);
            _canvasGroup.TweenAlpha(0f, 0.1f).OnComplete(_onHidden);
        }
        else OnHidden();
    }

    void OnHidden()
    {
        ScreenFades.Forget(this);
        if (_elementCanvas != null) _elementCanvas.Enabled = false;
        Reset();
    }

    public override void Reset()
    {
        if (!_wired) return;
        StopAllRoutines();
        StopTimelines();
        Tweens.KillAll(_RVPanel);
        _RVPanel.Alpha = 0f;
        Tweens.KillAll(_restartPanel);
        Tweens.KillAll(_rvImageTimer);
        _rvImageTimer.FillAmount = 1f;
        CountdownLabel.Text = "8";
        _restartButtonGroup.HideNow();
        _skipRVGroup.HideNow();
        if (_RVPanel.SceneObject.ActiveSelf) _RVPanel.SceneObject.SetActive(false);
        _restartPanel.Alpha = 0f;
        if (_restartPanel.SceneObject.ActiveSelf) _restartPanel.SceneObject.SetActive(false);
    }
}
