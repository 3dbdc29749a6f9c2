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
    internal UILabel? _sessionScoreText, _currentLevelText, _bestScoreText;
    internal UIGroup? _RVPanel;
    internal UIGroup? _restartPanel;
    internal CrossPromo? _crossPromo;
    internal Animation? _rvAnimation;
    internal UIPicture? _rvImageTimer;
    internal UIButton? _reviveButton;
    internal UILabel? _tryAgainText;
    internal string[] _tryAgain = { "SO CLOSE!", "TRY AGAIN!", "DON'T GIVE UP!", "ALMOST THERE!", "YOU CAN DO IT!" };
    internal PlayingSound _soundRV;
    internal UIGroup? _skipRVGroup;
    internal UIGroup? _restartButtonGroup;

    /// <summary>The buttons of the screen (the bot and the tests press them as a player would).</summary>
    public UIButton? SkipButton { get; set; }
    public UIButton? RestartButton { get; set; }
    public UIButton? ReviveButton => _reviveButton;
    /// <summary>The revive countdown's label (seconds left), decorative.</summary>
    public UILabel? CountdownLabel { get; set; }

    Action? _openRestartFromStart, _onRvPanelShown, _rvPanelHidden, _onHidden, _restartPanelShown, _restartPanelShownAtStart;
    Action<bool>? _onRV;
    Action? _updateCountdownLabel;
    double _countdownStartedAt = double.NegativeInfinity;

    // The timed steps of a showing, run from Update as routines would run them (a routine per
    // step made garbage at every showing): the revive offer's 2 s and 6 s waits, and the restart
    // button's delay and fade.
    int _offerStep;                 // 0 idle; 1: skip appears at _offerAt; 2: the offer ends at _offerAt
    double _offerAt;
    int _restartStep;               // 0 idle; 1: waiting for _restartAt; 2: waiting for the fade
    double _restartAt;
    Tween _restartFade;
    const string LevelPrefix = "LEVEL ";

    static ScoreController? Score => MainController.CurrentScore;

    public override void Initialize()
    {
        _elementCanvas = GetComponent<UICanvas>();
        _canvasGroup = GetComponent<UIGroup>();
        if (_restartPanel == null) EndLayouts.BuildFailed(this);
        _onRV = OnRVRevive;
        _updateCountdownLabel = UpdateCountdownLabel;
        _onRvPanelShown = OnRVPanelShown;
        _rvPanelHidden = OnRVPanelHidden;
        _onHidden = OnHidden;
        _restartPanelShown = () => OnRestartPanelShown(false);
        _restartPanelShownAtStart = () => OnRestartPanelShown(true);
        _openRestartFromStart = () => OpenRestartPanel(true);
        _reviveButton?.OnClick.AddListener(ShowRV);
        SkipButton?.OnClick.AddListener(CloseRV);
        RestartButton?.OnClick.AddListener(ButtonContinueClick);
        _sessionScore = Score?.SessionScore.Value ?? 0;
        if (_sessionScoreText != null) _sessionScoreText.SetNumber(_sessionScore);
    }

    public override void Show(Action? onFinish)
    {
        if (_isActive) return;
        _isActive = true;
        Reset();
        var score = Score;
        _sessionScore = score?.SessionScore.Value ?? 0;
        if (_tryAgainText != null && _tryAgain.Length > 0) _tryAgainText.Text = _tryAgain[Rand.Range(0, _tryAgain.Length)];
        if (_canvasGroup != null) Tweens.KillAll(_canvasGroup);
        _bestScore = score?.BestScore.Value ?? 0;
        _level = score?.Level.Value ?? 0;
        if (_bestScoreText != null) _bestScoreText.SetNumber(_bestScore);
        if (_sessionScoreText != null) _sessionScoreText.SetNumber(_sessionScore);
        if (_currentLevelText != null) _currentLevelText.SetNumber(_level + 1, LevelPrefix);
        if (_elementCanvas != null) _elementCanvas.Enabled = true;
        Harness.ScreenShown(nameof(UnsuccessFinishGroup));
        _canvasGroup?.TweenAlpha(1f, 0.2f);

        if ((score?.GoldenFishInSession.Value ?? 0) < ReviveThreshold)
        {
            OpenRestartPanel(true);
            return;
        }
        if (_RVPanel != null)
        {
            _RVPanel.SceneObject.SetActive(true);
            _RVPanel.TweenAlpha(1f, 0.2f).OnComplete(_onRvPanelShown);
        }
        else OnRVPanelShown();
        _rvAnimation?.Play();
    }

    void OnRVPanelShown()
    {
        _soundRV = AudioController.PlaySound(CountdownSound);
        _countdownStartedAt = Time.GameTime;
        _rvImageTimer?.TweenFill(0f, 8f).OnUpdate(_updateCountdownLabel);
        _offerStep = 1;
        _offerAt = Time.GameTime + 2f;
    }

    protected override void Update()
    {
        StepOffer();
        StepRestartButton();
    }

    // A group switched off drops its running steps, as its routines would have stopped.
    protected override void OnDisable() => StopSteps();

    void StopSteps()
    {
        _offerStep = 0;
        _restartStep = 0;
        _restartFade = default;
    }

    void StepOffer()
    {
        if (_offerStep == 0 || Time.GameTime < _offerAt) return;
        if (_offerStep == 1)
        {
            _skipRVGroup?.FadeIn(0.2f);
            _offerStep = 2;
            _offerAt = Time.GameTime + 6f;
            return;
        }
        _offerStep = 0;
        CloseRV();
    }

    void UpdateCountdownLabel()
    {
        if (CountdownLabel == null) return;
        int left = Math.Clamp((int)Math.Ceiling(8.0 - (Time.GameTime - _countdownStartedAt) - 0.001), 0, 8);
        // Only a changed number makes a new string.
        CountdownLabel.SetNumber(left);
    }

    /// <summary>Withdraws the revive offer and opens the restart panel.</summary>
    public void CloseRV()
    {
        StopAllRoutines();
        StopSteps();
        StopCountdownSound();
        if (_RVPanel != null)
        {
            Tweens.KillAll(_RVPanel);
            _RVPanel.TweenAlpha(0f, 0.1f).OnComplete(_rvPanelHidden);
        }
        _skipRVGroup?.SetTakesInput(false);
        OpenRestartPanel(false);
    }

    void OnRVPanelHidden()
    {
        _RVPanel?.SceneObject.SetActive(false);
        if (_rvImageTimer != null) { Tweens.KillAll(_rvImageTimer); _rvImageTimer.FillAmount = 1f; }
    }

    void StopCountdownSound()
    {
        // A sound that has already ended has nothing to fade.
        if (_soundRV.IsPlaying()) _soundRV.Stop(0.2f);
        _soundRV = default;
    }

    void OpenRestartPanel(bool openInStart)
    {
        if (_restartPanel == null) { OnRestartPanelShown(openInStart); return; }
        _restartPanel.SceneObject.SetActive(true);
        Tweens.KillAll(_restartPanel);
        _restartPanel.TweenAlpha(1f, 0.2f).OnComplete(openInStart ? _restartPanelShownAtStart : _restartPanelShown);
    }

    void OnRestartPanelShown(bool openInStart)
    {
        _crossPromo?.Show();
        _restartStep = 1;
        _restartFade = default;
        if (openInStart) _restartAt = Time.GameTime + 2f;
        else StepRestartButton(true);
    }

    void StepRestartButton() => StepRestartButton(false);

    /// <summary>After its delay the restart button pops in and fades in; then it takes input.</summary>
    void StepRestartButton(bool now)
    {
        if (_restartStep == 1)
        {
            if (!now && Time.GameTime < _restartAt) return;
            if (_restartButtonGroup == null) { _restartStep = 0; return; }
            RestartButton?.PopIn();
            _restartFade = _restartButtonGroup.TweenAlpha(1f, 0.2f);
            _restartStep = 2;
            if (_restartFade.IsActive) return;
        }
        if (_restartStep != 2 || _restartFade.IsActive) return;
        _restartStep = 0;
        _restartFade = default;
        _restartButtonGroup?.SetTakesInput(true);
    }

    /// <summary>Ends the session as lost; the session controller restarts the level and shows the main menu.</summary>
    public void ButtonContinueClick()
    {
        _restartButtonGroup?.SetTakesInput(false);
        if (SessionController.HasInstance) SessionController.Instance!.FinishSession(false, true);
        else Log.Warning("UnsuccessFinishGroup: no session controller to finish the session");
    }

    /// <summary>The restart step for callers outside the screen: only once the restart button takes input.</summary>
    public void Restart()
    {
        if (!_isActive || _restartButtonGroup is { Interactable: false }) return;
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
            _canvasGroup.TweenAlpha(0f, 0.1f).OnComplete(_onHidden);
        }
        else OnHidden();
    }

    void OnHidden()
    {
        if (_elementCanvas != null) _elementCanvas.Enabled = false;
        Reset();
    }

    public override void Reset()
    {
        StopAllRoutines();
        StopSteps();
        if (_RVPanel != null) { Tweens.KillAll(_RVPanel); _RVPanel.Alpha = 0f; }
        if (_restartPanel != null) Tweens.KillAll(_restartPanel);
        if (_rvImageTimer != null) { Tweens.KillAll(_rvImageTimer); _rvImageTimer.FillAmount = 1f; }
        if (CountdownLabel != null) CountdownLabel.Text = "8";
        _restartButtonGroup?.HideNow();
        _skipRVGroup?.HideNow();
        if (_RVPanel != null && _RVPanel.SceneObject.ActiveSelf) _RVPanel.SceneObject.SetActive(false);
        if (_restartPanel != null)
        {
            _restartPanel.Alpha = 0f;
            if (_restartPanel.SceneObject.ActiveSelf) _restartPanel.SceneObject.SetActive(false);
        }
    }
}
