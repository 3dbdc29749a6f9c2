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
    public const string GoldenFishEventIndexKey = "index_to_gf_event";
    public const string RequestRvKind = "Doulble_GF_RV";

    /// <summary>The player has earned the multiplied award (the level controller credits it).</summary>
    public static event Action? DoubleCoins;

    public static void RaiseDoubleCoins() => DoubleCoins?.Invoke();

    internal UIGroup? _canvasGroup;
    internal UICanvas? _elementCanvas;
    internal int _bestScore, _sessionScore, _level;
    internal UILabel? _sessionScoreText, _currentLevelText, _bestScoreText, _successText;
    internal EndArt? _penguinImage;
    internal EndPicture[] _spritesForPenguinImage = { EndPicture.PenguinBlue, EndPicture.PenguinPink, EndPicture.PenguinGreen, EndPicture.PenguinGold };
    internal string[] _successPhrases = { "AWESOME!", "GREAT JOB!", "FANTASTIC!", "SUPER!", "WELL DONE!" };
    internal SceneObject? _doubleCoin;
    internal UIPicture? _buttonImageDoubleCoin;
    internal UIGroup? _countinueGroup;
    internal UILabel? _savedPenguinsText;
    internal UILabel? _gfInSessionText;
    internal UIGroup? _awardsGroup;
    internal bool _openButtonNewIceberg;
    internal bool _openButtonNewSkin;
    internal SceneObject? _openNewIcebergsButton, _openNewPenguinsButton;
    internal UILabel?[] _doubleTripleTexts = new UILabel?[2];
    internal SceneObject? _penguinEffect;
    public bool isOpenNew;
    internal UIPicture? _progresIcebergImage;
    internal UIGroup? _progresIcebergCanvasGroup;
    internal UIGroup? _buttonsCanvasGroup;
    /// <summary>True while the continue button's opening of this showing runs (a picture swap stops it).</summary>
    internal bool _openContinueGroup;
    internal EndPicture[] _differentSpriteForOpen = { EndPicture.Iceberg, EndPicture.NewSkin };
    internal UIPicture[] _stars = Array.Empty<UIPicture>();
    internal EndRays? _circleLight;
    public readonly List<int> goldenFishToEvent = new()
    {
        0, 1000, 1200, 1400, 1600, 1800, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 5500, 6000, 6500, 7000, 7500, 8000, 8500,
        9000, 9500, 10000, 12000, 15000, 20000, 25000, 30000, 35000, 40000, 45000, 50000, 60000, 70000, 80000, 90000, 100000, 9999999,
    };

    /// <summary>The buttons that lead on (the bot and the tests press them as a player would).</summary>
    public UIButton? ContinueButton { get; set; }
    public UIButton? DoubleCoinButton => _doubleCoin?.GetComponent<UIButton>();
    public UIButton? OpenNewIcebergButton => _openNewIcebergsButton?.GetComponent<UIButton>();
    public UIButton? OpenNewPenguinButton => _openNewPenguinsButton?.GetComponent<UIButton>();

    Tween _fade, _offerCountdown;
    bool _fadeOutPending, _changeImageStarted;
    Vector3 _penguinScale = Vector3.One;
    Action? _onShown, _onHidden, _runOfferCountdown, _withdrawOffer, _continue;
    Action<bool>? _onRV, _onHaveIceberg;
    Action<bool, bool>? _onHaveCanOpenIceberg;

    // The timed steps of a showing, run from Update one after another as routines would run
    // them; a routine per step made garbage at every showing.
    int _gfAward;
    double _gfAt = double.NaN;
    int _penguinsStep;              // 0 idle; 1, 2, 4: waiting for _penguinsAt; 3: waiting for the fill
    double _penguinsAt;
    Tween _penguinsFill;
    int _continueStep;              // 0 idle; 1: waiting for _continueAt; 2: waiting for the fade
    double _continueAt;
    Tween _continueFade;
    int _imageStep;                 // 0 idle; 1: shrinking; 2: growing back
    Tween _imageTween;
    EndPicture _imagePicture;
    Vector3 _imageScale;
    int _nextStar = -1;             // the star animation: the next star, shown at _starAt
    double _starAt;

    const string LevelPrefix = "LEVEL ";
    const string SavedSuffix = " PENGUINS SAVED!";

    static ScoreController? Score => MainController.CurrentScore;

    public override void Initialize()
    {
        _elementCanvas = GetComponent<UICanvas>();
        _canvasGroup = GetComponent<UIGroup>();
        // Scenes that place only the group get the game's own layout.
        if (_countinueGroup == null) EndLayouts.BuildSuccess(this);
        _onShown = OnShown;
        _onHidden = OnHidden;
        _runOfferCountdown = RunOfferCountdown;
        _withdrawOffer = () => _doubleCoin?.SetActive(false);
        _continue = ButtonContinueClick;
        _onRV = OnRVDoubleCoin;
        if (_penguinImage != null) _penguinScale = _penguinImage.Transform.LocalScale;

        DoubleCoinButton?.OnClick.AddListener(ShowRV);
        OpenNewIcebergButton?.OnClick.AddListener(OnClickOpenNewIceberg);
        OpenNewPenguinButton?.OnClick.AddListener(OnClickOpenNewPenguin);
        ContinueButton?.OnClick.AddListener(_continue);

        var score = Score;
        _sessionScore = score?.SessionScore.Value ?? 0;
        if (_sessionScoreText != null) _sessionScoreText.SetNumber(_sessionScore);

        _onHaveCanOpenIceberg = OnHaveCanOpenIceberg;
        _onHaveIceberg = OnHaveOpenPenguin;
        SelectIcebergsController.HaveCanOpenIceberg += _onHaveCanOpenIceberg;
        SelectSkinController.HaveNewPenguins += _onHaveIceberg;
        if (_progresIcebergImage != null) _progresIcebergImage.FillAmount = score?.IcebergProgress.Value ?? 0f;
    }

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
        if (_isActive) return;
        _isActive = true;
        var score = Score;
        _sessionScore = score?.SessionScore.Value ?? 0;
        DropRunningFades();
        UpdateInfo();
        if (_elementCanvas != null) _elementCanvas.Enabled = true;
        Harness.ScreenShown(nameof(SuccessFinishGroup));
        if (SessionController.HasInstance) SessionController.Instance!.SentEventWhenFinishLevel();
        _changeImageStarted = false;
        if (_canvasGroup != null) _fade = _canvasGroup.TweenAlpha(1f, 0.2f).OnComplete(_onShown);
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
        if (_bestScoreText != null) _bestScoreText.SetNumber(_bestScore);
        if (_sessionScoreText != null) _sessionScoreText.SetNumber(_sessionScore);
        _level = score?.Level.Value ?? 0;
        if (_currentLevelText != null) _currentLevelText.SetNumber(_level + 1, LevelPrefix);
        if (_successText != null && _successPhrases.Length > 0) _successText.Text = _successPhrases[Rand.Range(0, _successPhrases.Length)];
        if (_penguinImage != null && _spritesForPenguinImage.Length > 0) _penguinImage.Picture = _spritesForPenguinImage[Rand.Range(0, _spritesForPenguinImage.Length)];
        if (_savedPenguinsText != null) _savedPenguinsText.SetNumber(score?.PenguinSavedScoreInlvl.Value ?? 0, suffix: SavedSuffix);
    }

    void OnShown()
    {
        StartAppearGF();
        StartAddPenguins();
    }

    protected override void Update()
    {
        // in the order the routines ran: award, penguins, continue button, picture swap, stars
        StepAppearGF();
        StepAddPenguins();
        StepOpenContinueButton();
        StepChangeImage();
        StepStarAnimation();
    }

    // A group switched off drops its running steps, as its routines would have stopped.
    protected override void OnDisable() => StopSteps();

    void StopSteps()
    {
        _gfAt = double.NaN;
        _penguinsStep = 0;
        _penguinsFill = default;
        _continueStep = 0;
        _continueFade = default;
        _openContinueGroup = false;
        _imageStep = 0;
        _imageTween = default;
        _nextStar = -1;
    }

    // ---- the golden-fish award: wait 1 s, then count it up

    void StartAppearGF()
    {
        int award = Score?.LvlAwarsdGF.Value ?? 0;
        if (award <= 0) return;
        _gfAward = award;
        _gfAt = Time.GameTime + 1f;
    }

    void StepAppearGF()
    {
        if (double.IsNaN(_gfAt) || Time.GameTime < _gfAt) return;
        _gfAt = double.NaN;
        if (_gfInSessionText != null) EndLayouts.CountUp(_gfInSessionText, _gfAward, "", 0.6f);
        _awardsGroup?.TweenAlpha(1f, 0.2f);
    }

    // ---- the penguins saved, the offer buttons and the iceberg progress

    void StartAddPenguins()
    {
        _savedPenguinsText?.Transform.TweenScale(1.08f, 0.15f).SetLoops(8, LoopType.Yoyo);
        _penguinsStep = 1;
        _penguinsAt = Time.GameTime + 1f;
    }

    void StepAddPenguins()
    {
        switch (_penguinsStep)
        {
            case 1:
                if (Time.GameTime < _penguinsAt) return;
                if (_buttonsCanvasGroup != null) _buttonsCanvasGroup.TweenAlpha(1f, 0.4f).OnComplete(_runOfferCountdown);
                else RunOfferCountdown();
                _penguinEffect?.SetActive(true);
                _penguinsStep = 2;
                _penguinsAt = Time.GameTime + 1.2f;
                return;
            case 2:
                if (Time.GameTime < _penguinsAt) return;
                _progresIcebergCanvasGroup?.Transform.TweenScale(1.1f, 0.25f).SetLoops(2, LoopType.Yoyo);
                if (_progresIcebergImage != null)
                {
                    float to = isOpenNew ? 1f : Score?.IcebergProgress.Value ?? 0f;
                    _penguinsFill = _progresIcebergImage.TweenFill(to, 0.4f);
                    _penguinsStep = 3;
                    if (_penguinsFill.IsActive) return;
                }
                ShowWayOn();
                return;
            case 3:
                if (_penguinsFill.IsActive) return;
                _penguinsFill = default;
                ShowWayOn();
                return;
            case 4:
                if (Time.GameTime < _penguinsAt) return;
                _penguinsStep = 0;
                _progresIcebergCanvasGroup?.TweenAlpha(0f, 0.5f);
                return;
        }
    }

    void ShowWayOn()
    {
        UpdateInfoButtons();
        _penguinsStep = 4;
        _penguinsAt = Time.GameTime + 0.3f;
    }

    /// <summary>The multiply offer runs down from the moment the offer buttons have faded in.</summary>
    void RunOfferCountdown()
    {
        if (_openButtonNewIceberg || _openButtonNewSkin) return;
        if (_buttonImageDoubleCoin == null) return;
        _offerCountdown = _buttonImageDoubleCoin.TweenFill(0f, 7f).OnComplete(_withdrawOffer);
    }

    void UpdateInfoButtons()
    {
        if (_openButtonNewIceberg)
        {
            _openNewIcebergsButton?.SetActive(true);
            PopIn(_openNewIcebergsButton);
            StartChangeImage(_differentSpriteForOpen.Length > 0 ? _differentSpriteForOpen[0] : EndPicture.Iceberg);
        }
        else if (_openButtonNewSkin)
        {
            _openNewPenguinsButton?.SetActive(true);
            PopIn(_openNewPenguinsButton);
            StartChangeImage(_differentSpriteForOpen.Length > 1 ? _differentSpriteForOpen[1] : EndPicture.NewSkin);
        }
        else
        {
            if (_doubleCoin != null && !_doubleCoin.ActiveSelf)
            {
                _doubleCoin.SetActive(true);
                PopIn(_doubleCoin);
                UpdateTextDoubleTriple();
            }
            StartOpenContinueButton();
        }
    }

    static void PopIn(SceneObject? o) => o?.GetComponent<UIButton>()?.PopIn();

    void StartChangeImage(EndPicture picture)
    {
        if (_changeImageStarted) return;
        _changeImageStarted = true;
        BeginChangeImage(picture);
    }

    public void UpdateTextDoubleTriple()
    {
        bool doubled = !RemoteConfigDataController.HasInstance || RemoteConfigDataController.Instance!.DoubleOrTriple();
        if (_doubleTripleTexts.Length > 0 && _doubleTripleTexts[0] != null) _doubleTripleTexts[0]!.Text = doubled ? "DOUBLE" : "TRIPLE";
        if (_doubleTripleTexts.Length > 1 && _doubleTripleTexts[1] != null) _doubleTripleTexts[1]!.Text = doubled ? "2x" : "3x";
    }

    // ---- the continue button: wait 0.2 s, fade it in, then it takes input

    void StartOpenContinueButton()
    {
        _openContinueGroup = true;
        _continueStep = 1;
        _continueAt = Time.GameTime + 0.2f;
    }

    void StepOpenContinueButton()
    {
        if (_continueStep == 1)
        {
            if (Time.GameTime < _continueAt) return;
            if (_countinueGroup == null) { StopOpenContinueButton(); return; }
            _continueFade = _countinueGroup.TweenAlpha(1f, 0.2f);
            _continueStep = 2;
            if (_continueFade.IsActive) return;
        }
        if (_continueStep != 2 || _continueFade.IsActive) return;
        StopOpenContinueButton();
        _countinueGroup?.SetTakesInput(true);
    }

    void StopOpenContinueButton()
    {
        _continueStep = 0;
        _continueFade = default;
        _openContinueGroup = false;
    }

    // ---- the offer's picture swap, then the stars

    void BeginChangeImage(EndPicture picture)
    {
        if (_openContinueGroup) StopOpenContinueButton();
        if (_penguinImage == null) return;
        _imagePicture = picture;
        _imageScale = _penguinImage.Transform.LocalScale;
        _imageTween = _penguinImage.Transform.TweenScale(Vector3.Zero, 0.5f);
        _imageStep = 1;
        if (!_imageTween.IsActive) StepChangeImage();
    }

    void StepChangeImage()
    {
        if (_imageStep == 0 || _imageTween.IsActive) return;
        if (_penguinImage == null) { _imageStep = 0; return; }
        if (_imageStep == 1)
        {
            _penguinImage.Picture = _imagePicture;
            if (_savedPenguinsText != null) _savedPenguinsText.Enabled = false;
            if (_circleLight != null)
            {
                var t = _circleLight.Transform;
                t.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
                t.TweenLocalRotation(new Vector3(0, 0, 360f), 5f, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear).SetLoops(-1);
            }
            _imageTween = _penguinImage.Transform.TweenScale(_imageScale, 0.5f).SetEase(Ease.OutBack);
            _imageStep = 2;
            if (_imageTween.IsActive) return;
        }
        _imageStep = 0;
        _imageTween = default;
        StartStarAnimation();
    }

    void StartStarAnimation()
    {
        _nextStar = 0;
        StepStarAnimation(true);
    }

    void StepStarAnimation() => StepStarAnimation(false);

    /// <summary>Each star starts its pulse and turn, then a random pause before the next.</summary>
    void StepStarAnimation(bool now)
    {
        if (_nextStar < 0 || (!now && Time.GameTime < _starAt)) return;
        if (_nextStar >= _stars.Length) { _nextStar = -1; return; }
        var t = _stars[_nextStar].Transform;
        t.TweenScale(1f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        t.TweenLocalRotation(new Vector3(0, 0, 360f), 0.7f, RotateMode.FastBeyond360).SetRelative().SetLoops(-1, LoopType.Yoyo);
        _nextStar++;
        _starAt = Time.GameTime + Rand.Range(0.05f, 0.2f);
    }

    public override void Hide(Action? onFinish)
    {
        if (!_isActive) return;
        _isActive = false;
        StopAllRoutines();
        StopSteps();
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
        if (_buttonImageDoubleCoin != null) _buttonImageDoubleCoin.FillAmount = 1f;
        if (_progresIcebergImage != null && _progresIcebergImage.FillAmount >= 1f)
            _progresIcebergImage.FillAmount = Score?.IcebergProgress.Value ?? 0f;
        _fadeOutPending = true;
        if (_canvasGroup != null) _fade = _canvasGroup.TweenAlpha(0f, 0.1f).OnComplete(_onHidden);
        else OnHidden();
    }

    void OnHidden()
    {
        _fade = default;
        ResetControls();
    }

    /// <summary>Puts the controls back for the next showing, then reports a milestone.</summary>
    void ResetControls()
    {
        _fadeOutPending = false;
        if (_savedPenguinsText != null)
        {
            _savedPenguinsText.Enabled = true;
            _savedPenguinsText.Transform.KillTweens();
            _savedPenguinsText.Transform.LocalScale = Vector3.One;
        }
        if (_buttonsCanvasGroup != null) _buttonsCanvasGroup.Alpha = 0f;
        if (_progresIcebergCanvasGroup != null)
        {
            Tweens.KillAll(_progresIcebergCanvasGroup);
            _progresIcebergCanvasGroup.Transform.KillTweens();
            _progresIcebergCanvasGroup.Transform.LocalScale = Vector3.One;
            _progresIcebergCanvasGroup.Alpha = 1f;
        }
        if (_openNewIcebergsButton is { ActiveSelf: true }) _openNewIcebergsButton.SetActive(false);
        if (_openNewPenguinsButton is { ActiveSelf: true }) _openNewPenguinsButton.SetActive(false);
        if (_doubleCoin is { ActiveSelf: true }) _doubleCoin.SetActive(false);
        if (_awardsGroup != null) { Tweens.KillAll(_awardsGroup); _awardsGroup.Alpha = 0f; }
        if (_gfInSessionText != null) Tweens.KillAll(_gfInSessionText);
        if (_elementCanvas != null) _elementCanvas.Enabled = false;
        if (_countinueGroup != null) { _countinueGroup.SetTakesInput(false); _countinueGroup.Alpha = 0f; }
        if (_circleLight != null)
        {
            _circleLight.Transform.KillTweens();
            _circleLight.Transform.LocalRotation = Quaternion.Identity;
            _circleLight.Transform.LocalScale = Vector3.Zero;
        }
        HideStarts();
        // A hide in the middle of the picture swap would leave the penguin shrunk to nothing.
        if (_penguinImage != null) { _penguinImage.Transform.KillTweens(); _penguinImage.Transform.LocalScale = _penguinScale; }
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
        if (!StorageModule.IsInitialized) return;
        int index = StorageModule.GetValue(GoldenFishEventIndexKey, 0);
        int total = StorageModule.GetValue(GlobalConstants.GoldenFishScore, 0);
        if (index < 0)
        {
            Log.Warning("SuccessFinishGroup: the stored milestone index " + index + " is negative; starting from the first milestone");
            index = 0;
        }
        if (index >= goldenFishToEvent.Count) return;
        int milestone = goldenFishToEvent[index];
        if (milestone >= total) return;
        ServiceProvider.Analytics?.SendEventToAttribution("collect_golden_fish_" + milestone);
        StorageModule.SetValue(GoldenFishEventIndexKey, index + 1);
    }

    public override void Reset() { }

    /// <summary>Ends the session as completed; the session controller then shows the main menu.</summary>
    public void ButtonContinueClick()
    {
        _countinueGroup?.SetTakesInput(false);
        if (SessionController.HasInstance) SessionController.Instance!.FinishSession(true, true);
        else Log.Warning("SuccessFinishGroup: no session controller to finish the session");
    }

    /// <summary>
    /// The continue step for callers outside the screen, as the continue button: only while that
    /// button takes input, so once per showing.
    /// </summary>
    public void Continue()
    {
        if (!_isActive || _countinueGroup == null || !_countinueGroup.Interactable) return;
        ButtonContinueClick();
    }

    public void OnClickOpenNewIceberg()
    {
        if (!UIController.HasInstance) return;
        var ui = UIController.Instance!;
        ui.ShowGroupWithFinishAction(typeof(IcebergGroup), _continue);
        ui.ShowGroup(typeof(IcebergGroup));
    }

    public void OnClickOpenNewPenguin()
    {
        if (UIController.HasInstance) UIController.Instance!.ShowGroupWithFinishAction(typeof(ShopGroup), _continue);
        _openNewPenguinsButton?.SetActive(false);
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
        _doubleCoin?.SetActive(false);
    }
}
