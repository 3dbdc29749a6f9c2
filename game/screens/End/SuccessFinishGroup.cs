using System.Collections;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Screens.End;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The level-complete screen: level, score, best score, a praise phrase and penguin, the penguins
/// saved, the level's golden fish and the way to the next iceberg; then exactly one way on (unlock
/// an iceberg, buy a skin, or continue with a time-limited offer to multiply the award by a video).
/// Closing it reports the next golden-fish milestone to attribution.
/// </summary>
public sealed class SuccessFinishGroup : IGroupUI
{
    public const string RequestRvKind = "Doulble_GF_RV";

    /// <summary>The player has earned the multiplied award (the level controller credits it).</summary>
    public static event Action? DoubleCoins;

    public static void RaiseDoubleCoins() => DoubleCoins?.Invoke();

    internal UIGroup? _canvasGroup;
    internal UICanvas? _elementCanvas;
    internal int _bestScore, _sessionScore, _level;
    internal UILabel _sessionScoreText = null!;
    internal UILabel _currentLevelText = null!;
    internal UILabel _bestScoreText = null!;
    internal UILabel _successText = null!;
    internal EndArt _penguinImage = null!;
    internal EndPicture[] _spritesForPenguinImage = { EndPicture.PenguinBlue, EndPicture.PenguinPink, EndPicture.PenguinGreen, EndPicture.PenguinGold };
    /// <summary>String table keys of the cheers, one drawn at each showing.</summary>
    internal string[] _successPhrases = { "success.phrase.awesome", "success.phrase.great_job", "success.phrase.fantastic", "success.phrase.super", "success.phrase.well_done" };
    internal SceneObject _doubleCoin = null!;
    internal UIPicture _buttonImageDoubleCoin = null!;
    internal UIGroup _countinueGroup = null!;
    internal UILabel _savedPenguinsText = null!;
    internal UILabel _gfInSessionText = null!;
    internal UIGroup _awardsGroup = null!;
    internal bool _openButtonNewIceberg;
    internal bool _openButtonNewSkin;
    internal SceneObject _openNewIcebergsButton = null!;
    internal SceneObject _openNewPenguinsButton = null!;
    internal UILabel?[] _doubleTripleTexts = new UILabel?[2];
    internal SceneObject _penguinEffect = null!;
    public bool isOpenNew;
    internal UIPicture _progresIcebergImage = null!;
    /// <summary>The bar's caption: "NEXT ICEBERG", or the unlock cue once one is within reach.</summary>
    internal UILabel _progressCaption = null!;
    internal UIGroup _progresIcebergCanvasGroup = null!;
    internal UIGroup _buttonsCanvasGroup = null!;
    /// <summary>True while the continue button's opening of this showing runs (a picture swap stops it).</summary>
    internal bool _openContinueGroup;
    internal EndPicture[] _differentSpriteForOpen = { EndPicture.Iceberg, EndPicture.NewSkin };
    internal UIPicture[] _stars = Array.Empty<UIPicture>();
    internal EndRays _circleLight = null!;
    public readonly List<int> goldenFishToEvent = new()
    {
        0, 1000, 1200, 1400, 1600, 1800, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 5500, 6000, 6500, 7000, 7500, 8000, 8500,
        9000, 9500, 10000, 12000, 15000, 20000, 25000, 30000, 35000, 40000, 45000, 50000, 60000, 70000, 80000, 90000, 100000, 9999999,
    };

    /// <summary>The buttons that lead on (the bot and the tests press them as a player would).</summary>
    public UIButton ContinueButton { get; set; } = null!;
    public UIButton DoubleCoinButton => _doubleCoinButton;
    public UIButton OpenNewIcebergButton => _openIcebergButton;
    public UIButton OpenNewPenguinButton => _openPenguinButton;

    UIButton _doubleCoinButton = null!, _openIcebergButton = null!, _openPenguinButton = null!;

    Tween _fade, _offerCountdown;
    bool _wired;
    bool _fadeOutPending, _changeImageStarted;
    Vector3 _penguinScale = Vector3.One;
    Action? _onShown, _onHidden, _runOfferCountdown, _withdrawOffer, _continue;
    Action<bool>? _onRV, _onHaveIceberg;
    Action<bool, bool>? _onHaveCanOpenIceberg;

    // The timelines of a showing, made once with the screen and played at every showing.
    static readonly WaitForSeconds AwardAppears = new(1f);
    static readonly WaitForSeconds PenguinsCounted = new(1f);
    static readonly WaitForSeconds ProgressShows = new(1.2f);
    static readonly WaitForSeconds WayOnSettles = new(0.3f);
    static readonly WaitForSeconds ContinueAppears = new(0.2f);
    /// <summary>The random pause before the next star (set before each yield).</summary>
    readonly WaitForSeconds _nextStarDue = new(0f);
    RoutineLoop<int> _awardTimeline = null!;
    RoutineLoop _penguinsTimeline = null!, _continueTimeline = null!, _starsTimeline = null!;
    RoutineLoop<EndPicture> _imageTimeline = null!;

    const string LevelKey = "common.level";
    const string SavedKey = "success.penguins_saved";

    // none in a scene that shows the screen without a game behind it: the numbers read 0
    static ScoreController? Score => MainController.CurrentScore;

    public override void Initialize()
    {
        _elementCanvas = GetComponent<UICanvas>();
        _canvasGroup = GetComponent<UIGroup>();
        // Scenes that place only the group get the game's own layout.
        if (_countinueGroup == null) EndLayouts.BuildSuccess(this);
        _doubleCoinButton = ButtonOn(_doubleCoin)!;
        _openIcebergButton = ButtonOn(_openNewIcebergsButton)!;
        _openPenguinButton = ButtonOn(_openNewPenguinsButton)!;
        _wired = Wiring.Check(this, (nameof(_sessionScoreText), _sessionScoreText), (nameof(_currentLevelText), _currentLevelText),
            (nameof(_bestScoreText), _bestScoreText), (nameof(_successText), _successText), (nameof(_penguinImage), _penguinImage),
            (nameof(_doubleCoin), _doubleCoin), (nameof(_buttonImageDoubleCoin), _buttonImageDoubleCoin), (nameof(_countinueGroup), _countinueGroup),
            (nameof(_savedPenguinsText), _savedPenguinsText), (nameof(_gfInSessionText), _gfInSessionText), (nameof(_awardsGroup), _awardsGroup),
            (nameof(_openNewIcebergsButton), _openNewIcebergsButton), (nameof(_openNewPenguinsButton), _openNewPenguinsButton),
            (nameof(_penguinEffect), _penguinEffect), (nameof(_progresIcebergImage), _progresIcebergImage),
            (nameof(_progresIcebergCanvasGroup), _progresIcebergCanvasGroup), (nameof(_buttonsCanvasGroup), _buttonsCanvasGroup),
            (nameof(_circleLight), _circleLight), (nameof(_progressCaption), _progressCaption), (nameof(ContinueButton), ContinueButton),
            (nameof(DoubleCoinButton), _doubleCoinButton), (nameof(OpenNewIcebergButton), _openIcebergButton),
            (nameof(OpenNewPenguinButton), _openPenguinButton));
        if (!_wired) return;
        _onShown = OnShown;
        _onHidden = OnHidden;
        _runOfferCountdown = RunOfferCountdown;
        _withdrawOffer = () => _doubleCoin.SetActive(false);
        _continue = ButtonContinueClick;
        _onRV = OnRVDoubleCoin;
        _awardTimeline = new RoutineLoop<int>(this, AwardTimeline);
        _penguinsTimeline = new RoutineLoop(this, PenguinsTimeline);
        _continueTimeline = new RoutineLoop(this, ContinueTimeline);
        _imageTimeline = new RoutineLoop<EndPicture>(this, ImageTimeline);
        _starsTimeline = new RoutineLoop(this, StarsTimeline);
        _penguinScale = _penguinImage.Transform.LocalScale;

        _doubleCoinButton.OnClick.AddListener(ShowRV);
        _openIcebergButton.OnClick.AddListener(OnClickOpenNewIceberg);
        _openPenguinButton.OnClick.AddListener(OnClickOpenNewPenguin);
        ContinueButton.OnClick.AddListener(_continue);

        var score = Score;
        _sessionScore = score?.SessionScore.Value ?? 0;
        _sessionScoreText.SetNumber(_sessionScore);

        _onHaveCanOpenIceberg = OnHaveCanOpenIceberg;
        _onHaveIceberg = OnHaveOpenPenguin;
        SelectIcebergsController.HaveCanOpenIceberg += _onHaveCanOpenIceberg;
        SelectSkinController.HaveNewPenguins += _onHaveIceberg;
        _progresIcebergImage.FillAmount = score?.IcebergProgress.Value ?? 0f;
    }

    static UIButton? ButtonOn(SceneObject? o) => o == null ? null : o.GetComponent<UIButton>();

    protected override void OnDestroy()
    {
        // Class-wide events outlive the scene: leave them when the screen goes.
        if (_onHaveCanOpenIceberg != null) SelectIcebergsController.HaveCanOpenIceberg -= _onHaveCanOpenIceberg;
        if (_onHaveIceberg != null) SelectSkinController.HaveNewPenguins -= _onHaveIceberg;
    }

    public void OnHaveCanOpenIceberg(bool isHave, bool isOpenNew)
    {
        _openButtonNewIceberg = isHave;
        this.isOpenNew = isOpenNew;
    }

    public void OnHaveOpenPenguin(bool isHave) => _openButtonNewSkin = isHave;

    public override void Show(Action? onFinish)
    {
        if (_isActive || !_wired) return;
        _isActive = true;
        var score = Score;
        _sessionScore = score?.SessionScore.Value ?? 0;
        DropRunningFades();
        UpdateInfo();
        if (_elementCanvas != null) _elementCanvas.Enabled = true;
        Harness.ScreenShown(nameof(SuccessFinishGroup));
        if (SessionController.HasInstance) SessionController.Instance!.SentEventWhenFinishLevel();
        _changeImageStarted = false;
        float wait = ScreenFades.WaitBeforeFadeIn(this);
        if (_canvasGroup != null) _fade = _canvasGroup.TweenAlpha(1f, 0.2f).SetDelay(wait).OnComplete(_onShown);
        else OnShown();
    }

    /// <summary>
    /// Stops the opacity tweens of the group without completing them. A fade-out dropped here
    /// would leave the controls of the last showing as they were, so its reset runs now.
    /// </summary>
    void DropRunningFades()
    {
        if (_canvasGroup != null) Tweens.KillAll(_canvasGroup);
        _fade = default;
        if (_fadeOutPending) ResetControls();
    }

    void UpdateInfo()
    {
        var score = Score;
        _bestScore = score?.BestScore.Value ?? 0;
        _bestScoreText.SetNumber(_bestScore);
        _sessionScoreText.SetNumber(_sessionScore);
        _level = score?.Level.Value ?? 0;
        Ui.ShowNumber(_currentLevelText, LevelKey, _level + 1);
        if (_successPhrases.Length > 0) Ui.SetText(_successText, _successPhrases[Rand.Range(0, _successPhrases.Length)]);
        if (_spritesForPenguinImage.Length > 0) _penguinImage.Picture = _spritesForPenguinImage[Rand.Range(0, _spritesForPenguinImage.Length)];
        Ui.ShowNumber(_savedPenguinsText, SavedKey, score?.PenguinSavedScoreInlvl.Value ?? 0);
    }

    void OnShown()
    {
        int award = Score?.LvlAwarsdGF.Value ?? 0;
        if (award > 0) _awardTimeline.Run(award);
        _savedPenguinsText.Transform.TweenScale(Motion.Reduced ? 1f : 1.08f, 0.15f).SetLoops(8, LoopType.Yoyo);
        _penguinsTimeline.Run();
    }

    // A group switched off drops its running timelines, as routines stop with their object.
    protected override void OnDisable() => StopTimelines();

    void StopTimelines()
    {
        // an unwired screen never made its timelines (and never ran them)
        if (!_wired) return;
        _awardTimeline.Stop();
        _penguinsTimeline.Stop();
        _continueTimeline.Stop();
        _openContinueGroup = false;
        _imageTimeline.Stop();
        _starsTimeline.Stop();
    }

    /// <summary>The level's golden fish: a second after the screen is up they count up.</summary>
    IEnumerator AwardTimeline(RoutineLoop<int> run)
    {
        while (true)
        {
            int award = run.Args;
            yield return AwardAppears;
            EndLayouts.CountUp(_gfInSessionText, award, "", 0.6f);
            _awardsGroup.TweenAlpha(1f, 0.2f);
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>The penguins saved, then the offer buttons and the iceberg progress, then the way on.</summary>
    IEnumerator PenguinsTimeline()
    {
        while (true)
        {
            yield return PenguinsCounted;
            _buttonsCanvasGroup.TweenAlpha(1f, 0.4f).OnComplete(_runOfferCountdown);
            _penguinEffect.SetActive(true);
            yield return ProgressShows;

            _progresIcebergCanvasGroup.Transform.TweenScale(1.1f, 0.25f).SetLoops(2, LoopType.Yoyo);
            // an iceberg within reach fills the bar, whether it was reached now or before
            bool reached = isOpenNew || _openButtonNewIceberg;
            float to = reached ? 1f : Score?.IcebergProgress.Value ?? 0f;
            var fill = _progresIcebergImage.TweenFill(to, 0.4f);
            if (fill.IsActive) yield return fill;
            // the caption turns once the bar is full, not while it still fills
            if (reached) ShowIcebergReady(true);
            UpdateInfoButtons();
            yield return WayOnSettles;

            _progresIcebergCanvasGroup.TweenAlpha(0f, 0.5f);
            yield return Routine.EndOfRun;
        }
    }

    const string NextIceberg = "success.next_iceberg", IcebergReady = "success.iceberg_ready";
    static readonly Color CaptionColor = Palette.Sea, ReadyColor = Color.Hex("#1FA35A");

    void ShowIcebergReady(bool ready)
    {
        _progressCaption.TextKey = ready ? IcebergReady : NextIceberg;
        _progressCaption.Color = ready ? ReadyColor : CaptionColor;
        _progresIcebergImage.Color = ready ? Palette.Gold : Palette.Crest;
    }

    /// <summary>The multiply offer runs down from the moment the offer buttons have faded in.</summary>
    void RunOfferCountdown()
    {
        if (_openButtonNewIceberg || _openButtonNewSkin) return;
        _offerCountdown = _buttonImageDoubleCoin.TweenFill(0f, 7f).OnComplete(_withdrawOffer);
    }

    void UpdateInfoButtons()
    {
        if (_openButtonNewIceberg)
        {
            _openNewIcebergsButton.SetActive(true);
            _openIcebergButton.PopIn();
            StartChangeImage(_differentSpriteForOpen.Length > 0 ? _differentSpriteForOpen[0] : EndPicture.Iceberg);
        }
        else if (_openButtonNewSkin)
        {
            _openNewPenguinsButton.SetActive(true);
            _openPenguinButton.PopIn();
            StartChangeImage(_differentSpriteForOpen.Length > 1 ? _differentSpriteForOpen[1] : EndPicture.NewSkin);
        }
        else
        {
            if (!_doubleCoin.ActiveSelf)
            {
                _doubleCoin.SetActive(true);
                _doubleCoinButton.PopIn();
                UpdateTextDoubleTriple();
            }
            _openContinueGroup = true;
            _continueTimeline.Run();
        }
    }

    void StartChangeImage(EndPicture picture)
    {
        if (_changeImageStarted) return;
        _changeImageStarted = true;
        // the picture swap takes the place of the continue button's opening
        if (_openContinueGroup)
        {
            _continueTimeline.Stop();
            _openContinueGroup = false;
        }
        _imageTimeline.Run(picture);
    }

    public void UpdateTextDoubleTriple()
    {
        bool doubled = !RemoteConfigDataController.HasInstance || RemoteConfigDataController.Instance!.DoubleOrTriple();
        if (_doubleTripleTexts.Length > 0 && _doubleTripleTexts[0] != null) _doubleTripleTexts[0]!.TextKey = doubled ? "success.double" : "success.triple";
        if (_doubleTripleTexts.Length > 1 && _doubleTripleTexts[1] != null) _doubleTripleTexts[1]!.Text = doubled ? "2x" : "3x";
    }

    /// <summary>The continue button: a moment after the way on, it fades in, then it takes input.</summary>
    IEnumerator ContinueTimeline()
    {
        while (true)
        {
            yield return ContinueAppears;
            var fade = _countinueGroup.TweenAlpha(1f, 0.2f);
            if (fade.IsActive) yield return fade;
            _openContinueGroup = false;
            _countinueGroup.SetTakesInput(true);
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>The offer's picture swap: the penguin shrinks away, the new picture grows in with its light, then the stars.</summary>
    IEnumerator ImageTimeline(RoutineLoop<EndPicture> run)
    {
        while (true)
        {
            var picture = run.Args;
            var image = _penguinImage;
            var scale = image.Transform.LocalScale;
            var shrink = image.Transform.TweenScale(Vector3.Zero, 0.5f);
            if (shrink.IsActive) yield return shrink;

            image.Picture = picture;
            _savedPenguinsText.Enabled = false;
            var light = _circleLight.Transform;
            light.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
            light.TweenLocalRotation(new Vector3(0, 0, 360f), 5f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
            var grow = image.Transform.TweenScale(scale, 0.5f).SetEase(Ease.OutBack);
            if (grow.IsActive) yield return grow;

            _starsTimeline.Run();
            yield return Routine.EndOfRun;
        }
    }

    /// <summary>Each star starts its pulse and turn, then a random pause before the next.</summary>
    IEnumerator StarsTimeline()
    {
        while (true)
        {
            for (int i = 0; i < _stars.Length; i++)
            {
                var t = _stars[i].Transform;
                t.TweenScale(1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
                t.TweenLocalRotation(new Vector3(0, 0, 360f), 0.7f, RotateMode.FastBeyond360).SetRelative().SetLoops(-1, LoopType.Yoyo);
                _nextStarDue.Seconds = Rand.Range(0.05f, 0.2f);
                yield return _nextStarDue;
            }
            yield return Routine.EndOfRun;
        }
    }

    public override void Hide(Action? onFinish)
    {
        if (!_isActive) return;
        _isActive = false;
        StopAllRoutines();
        StopTimelines();
        // The fade-in ends here at full opacity, but what waits for its end must not start:
        // those are the routines just stopped.
        if (_fade.IsActive)
        {
            _fade.OnComplete(null);
            _fade.Complete();
        }
        if (_canvasGroup != null) Tweens.KillAll(_canvasGroup);
        _offerCountdown.Kill();
        _offerCountdown = default;
        _buttonImageDoubleCoin.FillAmount = 1f;
        if (_progresIcebergImage.FillAmount >= 1f)
            _progresIcebergImage.FillAmount = Score?.IcebergProgress.Value ?? 0f;
        ShowIcebergReady(false);
        _fadeOutPending = true;
        ScreenFades.FadingOut(this, 0.1f);
        if (_canvasGroup != null) _fade = _canvasGroup.TweenAlpha(0f, 0.1f).OnComplete(_onHidden);
        else OnHidden();
    }

    void OnHidden()
    {
        ScreenFades.Forget(this);
        _fade = default;
        ResetControls();
    }

    /// <summary>Puts the controls back for the next showing, then reports a milestone.</summary>
    void ResetControls()
    {
        _fadeOutPending = false;
        _savedPenguinsText.Enabled = true;
        _savedPenguinsText.Transform.KillTweens();
        _savedPenguinsText.Transform.LocalScale = Vector3.One;
        _buttonsCanvasGroup.Alpha = 0f;
        Tweens.KillAll(_progresIcebergCanvasGroup);
        _progresIcebergCanvasGroup.Transform.KillTweens();
        _progresIcebergCanvasGroup.Transform.LocalScale = Vector3.One;
        _progresIcebergCanvasGroup.Alpha = 1f;
        if (_openNewIcebergsButton.ActiveSelf) _openNewIcebergsButton.SetActive(false);
        if (_openNewPenguinsButton.ActiveSelf) _openNewPenguinsButton.SetActive(false);
        if (_doubleCoin.ActiveSelf) _doubleCoin.SetActive(false);
        Tweens.KillAll(_awardsGroup);
        _awardsGroup.Alpha = 0f;
        Tweens.KillAll(_gfInSessionText);
        if (_elementCanvas != null) _elementCanvas.Enabled = false;
        _countinueGroup.SetTakesInput(false);
        _countinueGroup.Alpha = 0f;
        _circleLight.Transform.KillTweens();
        _circleLight.Transform.LocalRotation = Quaternion.Identity;
        _circleLight.Transform.LocalScale = Vector3.Zero;
        HideStarts();
        // A hide in the middle of the picture swap would leave the penguin shrunk to nothing.
        _penguinImage.Transform.KillTweens();
        _penguinImage.Transform.LocalScale = _penguinScale;
        SendGoldenFishEvents();
    }

    void HideStarts()
    {
        for (int i = 0; i < _stars.Length; i++)
        {
            var t = _stars[i].Transform;
            t.KillTweens();
            t.LocalScale = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Reports at most one golden-fish milestone per closing.</summary>
    public void SendGoldenFishEvents()
    {
        if (!Stored.IsOpen) return;
        int index = Stored.Get(GlobalConstants.IndexToGfEvent, 0);
        int total = Stored.Get(GlobalConstants.GoldenFishScore, 0);
        if (index < 0)
        {
            Log.Warning("SuccessFinishGroup: the stored milestone index " + index + " is negative; starting from the first milestone");
            index = 0;
        }
        if (index >= goldenFishToEvent.Count) return;
        int milestone = goldenFishToEvent[index];
        if (milestone >= total) return;
        ServiceProvider.Analytics?.SendEventToAttribution("collect_golden_fish_" + milestone);
        Stored.Set(GlobalConstants.IndexToGfEvent, index + 1);
    }

    public override void Reset() { }

    /// <summary>Ends the session as completed; the session controller then shows the main menu.</summary>
    public void ButtonContinueClick()
    {
        _countinueGroup.SetTakesInput(false);
        if (SessionController.HasInstance) SessionController.Instance!.FinishSession(true, true);
        else Log.Warning("SuccessFinishGroup: no session controller to finish the session");
    }

    /// <summary>
    /// The continue step for callers outside the screen, as the continue button: only while that
    /// button takes input, so once per showing.
    /// </summary>
    public void Continue()
    {
        if (!_isActive || !_countinueGroup.Interactable) return;
        ButtonContinueClick();
    }

    public void OnClickOpenNewIceberg()
    {
        if (!UIController.HasInstance) return;
        var ui = UIController.Instance!;
        StepAside();
        ui.ShowGroupWithFinishAction<IcebergGroup>(_continue);
        ui.ShowGroup<IcebergGroup>();
    }

    public void OnClickOpenNewPenguin()
    {
        if (UIController.HasInstance)
        {
            StepAside();
            UIController.Instance!.ShowGroupWithFinishAction<ShopGroup>(_continue);
        }
        _openNewPenguinsButton.SetActive(false);
    }

    /// <summary>
    /// An offer's screen opens over this one, and closing it always leads on to the menu: this
    /// screen stays shown beneath but fades out first, so the two never show through each other.
    /// </summary>
    void StepAside()
    {
        if (_canvasGroup == null) return;
        Tweens.KillAll(_canvasGroup);
        ScreenFades.FadingOut(this, 0.1f);
        _canvasGroup.TweenAlpha(0f, 0.1f);
    }

    public void ShowRV()
    {
        ServiceProvider.ShowRVIfReady(GlobalConstants.RVDoubleCoin, _onRV);
    }

    public void OnRVDoubleCoin(bool rewardReceived)
    {
        if (!rewardReceived)
        {
            Log.Warning("OnRVDoubleCoin: Reward was not received!");
            return;
        }
        ServiceProvider.Analytics?.SendEvent("Request_RV", "Request_RV", RequestRvKind);
        DoubleCoins?.Invoke();
        _doubleCoin.SetActive(false);
    }
}
