using System.Collections;
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>
/// The skin collection: choosing the active penguin, buying a random locked one by a short draw,
/// and golden fish for a rewarded video. Prices and the video's reward depend only on how many
/// skins have been bought so far.
/// </summary>
public sealed class SelectSkinController : Component
{
    const string PricesParameter = RemoteConfigDataController.ConfigPenguinsPrices;
    const string RewardsParameter = RemoteConfigDataController.ConfigRVPenguinRewards;

    // the draw's waits, named for what they wait for
    static readonly WaitForSeconds NextSkinLights = new(0.07f);
    static readonly WaitForSeconds DrawSlows = new(0.15f);
    static readonly WaitForSeconds FanfareBuilds = new(0.3f);
    static readonly WaitForSeconds PrizeSettles = new(0.1f);

    internal int _currentIndex;
    internal List<SkinUI> _scrollObjects = new();
    internal UIButton _rvGoldenFish = null!;
    internal UIGroup _NewCharacterGroup = null!;
    internal UIButton _buyNewCharacter = null!;
    internal UILabel _priceNewCharacterTextl = null!;
    internal ScrollRectEnsureVisible _scroller = null!;
    public List<SkinUI> closeSkins = new();
    internal int _priceNewPenguin;
    internal UIConfetti _confetti = null!;
    internal SceneObject _buttons = null!;
    internal LightRays?[] _circleLight = new LightRays?[2];
    internal float _timeOpenSkin = float.NegativeInfinity;
    internal int _countPurchasesCharacter;
    internal UILabel _awardsText = null!;
    /// <summary>Where the score comes from when no main controller runs (showcases, tests).</summary>
    internal ScoreController? _scoreController;

    /// <summary>Raised after the active skin has changed and been stored.</summary>
    public static event Action? ChangedSkin;
    /// <summary>Raised at the end of every purchase check: whether a new skin can be bought now.</summary>
    public static event Action<bool>? HaveNewPenguins;

    /// <summary>
    /// Whether a purchase also lowers the session's golden fish. Only a shop opened from inside a
    /// level session pays that way; from the main menu the balance alone pays.
    /// </summary>
    public bool PayFromSession;

    // The light discs turn for 15 s after a win, then reset (a timer from Update: a routine per
    // win made garbage).
    bool _circlesTurning;
    double _circlesResetAt;
    SkinUI? _drawn;       // the cell the draw is passing over
    SkinUI? _won;         // the cell the draw has landed on, not yet paid and stored
    bool _drawRunning;
    bool _bound;
    bool? _wired;
    bool _started;
    bool _lastResult;
    Action<bool>? _onRvMoreGF;
    AdsProvider? _adsFollowed;
    Action<bool>? _onRvAvailability;
    Tween _rvPulse;

    public int SelectionID => _currentIndex >= 0 && _currentIndex < _scrollObjects.Count ? _scrollObjects[_currentIndex].Id : 0;
    public bool IsDrawing => _drawRunning;
    public bool LastPurchaseCheck => _lastResult;
    public ScoreController? Score => _scoreController ?? MainController.CurrentScore;

    /// <summary>
    /// Whether the shop's builder handed over every part, checked once at the first use (the shop
    /// group asks when it is set up); an unwired list never sets up, draws or reports.
    /// </summary>
    internal bool Wired => _wired ??= Wiring.Check(this, (nameof(_rvGoldenFish), _rvGoldenFish), (nameof(_NewCharacterGroup), _NewCharacterGroup),
        (nameof(_buyNewCharacter), _buyNewCharacter), (nameof(_priceNewCharacterTextl), _priceNewCharacterTextl), (nameof(_scroller), _scroller),
        (nameof(_confetti), _confetti), (nameof(_buttons), _buttons), (nameof(_awardsText), _awardsText));

    // ---------------------------------------------------------------- set-up

    public void Init()
    {
        if (!Wired) return;
        closeSkins.Clear();
        _scrollObjects.Clear();
        // The screen may still be hidden (its object inactive) when it is set up: take every cell
        // that is active in itself.
        var cells = GetComponentsInChildren<SkinUI>(true);
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].SceneObject.ActiveSelf) _scrollObjects.Add(cells[i]);
        for (int i = 0; i < _scrollObjects.Count; i++)
        {
            var cell = _scrollObjects[i];
            if (cell._opened) cell.Opened = true;
            else if (Stored.Has(GlobalConstants.UnlockedSkinKey(cell.Id))) cell.Opened = true;
            else
            {
                closeSkins.Add(cell);
                cell.Opened = false;
            }
            cell._selectSkinController = this;
        }
        FindCurrentIndex();
        _scroller.Initialize();
        CheckForPossiblePurchase();
    }

    protected override void Start()
    {
        if (!Wired) return;
        int active = Stored.Get(GlobalConstants.ActiveSkinId, 0);
        for (int i = 0; i < _scrollObjects.Count; i++) _scrollObjects[i].CheckSelectSkin(active);
        FindCurrentIndex();
        if (!_bound)
        {
            _bound = true;
            _rvGoldenFish.OnClick.AddListener(ShowRV);
            _buyNewCharacter.OnClick.AddListener(BuySkin);
        }
        FollowAds();
        _started = true;
        CheckForPossiblePurchase();
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        CheckForPossiblePurchase();
        FollowAds();
        var cell = _currentIndex >= 0 && _currentIndex < _scrollObjects.Count ? _scrollObjects[_currentIndex] : null;
        if (cell != null) _scroller.CenterOnItem(cell.RectTransform);
    }

    protected override void OnDisable()
    {
        // Hiding the shop ends the draw's routine. A skin the draw has already landed on is
        // committed (the player saw it won); an earlier stage is rolled back. Either way the buy
        // button works again.
        SettleDraw(commitEffects: false);
        StopAllRoutines();
        _circlesTurning = false;
        ResetCircle();
    }

    protected override void OnDestroy()
    {
        if (_adsFollowed != null && _onRvAvailability != null) _adsFollowed.RVAvailabilityChanged -= _onRvAvailability;
        _adsFollowed = null;
    }

    void FindCurrentIndex()
    {
        int active = Stored.Get(GlobalConstants.ActiveSkinId, 0);
        for (int i = 0; i < _scrollObjects.Count; i++)
            if (_scrollObjects[i].Id == active) { _currentIndex = i; return; }
    }

    // ---------------------------------------------------------------- purchase check

    public void CheckForPossiblePurchase()
    {
        if (!Wired) return;
        var score = Score;
        int fish = score != null ? score.GoldenFishScore.Value : 0;
        _countPurchasesCharacter = Math.Max(0, Stored.Get(GlobalConstants.CountOpenCharacter, 0));
        var prices = ShopTuning.PenguinPrices();
        bool result = false;
        int price = _countPurchasesCharacter < prices.Length ? ShopTuning.WholeAt(prices, _countPurchasesCharacter, PricesParameter) : -1;
        // Nothing left to buy: the prices have run out, or every skin is already open.
        if (price >= 0 && (closeSkins.Count > 0 || _drawRunning))
        {
            // checked at every change of the fish total: numbers go to the labels without new strings
            _awardsText.SetNumber(RvReward(), "+");
            _priceNewPenguin = price;
            _priceNewCharacterTextl.SetNumber(price);
            result = fish >= price;
            _NewCharacterGroup.Interactable = result;
            if (!_buttons.ActiveSelf) _buttons.SetActive(true);
        }
        else if (_buttons.ActiveSelf) _buttons.SetActive(false);
        _lastResult = result;
        HaveNewPenguins?.Invoke(result);
    }

    /// <summary>
    /// Golden fish one rewarded video pays now. A reward list shorter than the price list falls back
    /// to the built-in entry, and beyond that to its last entry.
    /// </summary>
    public int RvReward()
    {
        var rewards = ShopTuning.RvPenguinRewards();
        int v = ShopTuning.WholeAt(rewards, _countPurchasesCharacter, RewardsParameter);
        if (v >= 0) return v;
        for (int i = rewards.Length - 1; i >= 0; i--)
        {
            v = ShopTuning.WholeAt(rewards, i, RewardsParameter);
            if (v >= 0) return v;
        }
        return 0;
    }

    // ---------------------------------------------------------------- choosing

    public void ChangeActiveSkin(int id)
    {
        if (id == SelectionID) return;
        if (Time.Now - _timeOpenSkin > 0.5f) ResetCircle();
        Stored.Set(GlobalConstants.ActiveSkinId, id);
        for (int i = 0; i < _scrollObjects.Count; i++) _scrollObjects[i].CheckSelectSkin(id);
        ChangedSkin?.Invoke();
        FindCurrentIndex();
    }

    /// <summary>Raises <see cref="ChangedSkin"/> for a change made elsewhere (the debug panel).</summary>
    public static void RaiseChangedSkin() => ChangedSkin?.Invoke();

    /// <summary>Announces whether a skin can be bought, for a change made outside the shop.</summary>
    public static void RaiseHaveNewPenguins(bool isHave) => HaveNewPenguins?.Invoke(isHave);

    // ---------------------------------------------------------------- the draw

    public void BuySkin()
    {
        if (closeSkins.Count == 0 || _drawRunning) return;
        var score = Score;
        if (score == null || score.GoldenFishScore.Value < _priceNewPenguin)
        {
            // the button is only reachable when the price can be paid; a stale tap must not go negative
            CheckForPossiblePurchase();
            return;
        }
        StopAllRoutines();
        _circlesTurning = false;
        StartRoutine(RandomProcessSelecting());
    }

    /// <summary>One pick of the draw: any still-locked cell, each as likely as the others.</summary>
    internal SkinUI DrawOne() => closeSkins[Rand.Range(0, closeSkins.Count)];

    /// <summary>The cell the running draw has landed on and not yet committed.</summary>
    internal SkinUI? PendingWin => _won;

    void Pick(bool show = true)
    {
        var drawn = DrawOne();
        if (!show) return;
        _drawn = drawn;
        _drawn.SelectSkinButton();
    }

    void Unmark() => _drawn?.OrdinarySkinButton();

    IEnumerator RandomProcessSelecting()
    {
        _drawRunning = true;
        _won = null;
        ResetCircle();
        _buyNewCharacter.Interactable = false;
        Pick();
        if (closeSkins.Count > 1)
        {
            AudioController.PlaySound("prrrrrrrrrrr", StreamGroup.FX, 0.7f);
            float t = 1f;
            int step = 0;
            do
            {
                // Every pick is drawn; with reduced motion only every fourth lights its cell.
                bool shown = !Motion.Reduced || step++ % 4 == 0;
                if (shown) Unmark();
                Pick(shown);
                t -= 0.07f;
                yield return NextSkinLights;
            } while (t >= 0f);
        }
        yield return DrawSlows;
        Unmark();
        Pick();
        AudioController.PlaySound("Tatataaa", StreamGroup.FX, 0.6f);
        yield return FanfareBuilds;
        yield return PrizeSettles;
        Unmark();
        Pick();
        var won = _drawn!;
        _won = won;
        // the prize may lie outside the visible part of the list
        _scroller.CenterOnItem(won.RectTransform);
        RotationCircle(won);
        won.Opened = true;
        closeSkins.Remove(won);
        yield return PrizeSettles;
        Commit(won, effects: true);
        yield return null;
    }

    /// <summary>Pays for and stores the won skin, all in one step.</summary>
    void Commit(SkinUI won, bool effects)
    {
        int n = Math.Max(0, Stored.Get(GlobalConstants.CountOpenCharacter, 0)) + 1;
        _timeOpenSkin = Time.Now;
        if (effects)
        {
            _confetti.Play();
            AudioController.PlaySound("Confetti_sound_pop", StreamGroup.FX, 1f);
        }
        won.OrdinarySkinButton();
        won.SelectAfterOpen();
        var analytics = ServiceProvider.Analytics;
        if (analytics != null)
        {
            analytics.SendEvent("Unique_Penguin_collected_" + n.ToString(CultureInfo.InvariantCulture), null);
            analytics.SendEventToAttribution("unique_penguin_" + n.ToString(CultureInfo.InvariantCulture));
        }
        Stored.Set(GlobalConstants.CountOpenCharacter, n);
        Score?.IncreaseGFScore(-_priceNewPenguin, PayFromSession);
        Harness.Add("skinFishSpent", _priceNewPenguin);
        Stored.Set(GlobalConstants.UnlockedSkinKey(won.Id), 0);
        Log.Info("DEBUG : " + GlobalConstants.UnlockedSkinKey(won.Id));
        _won = null;
        _drawn = null;
        _drawRunning = false;
        _buyNewCharacter.Interactable = true;
        CheckForPossiblePurchase();
    }

    void SettleDraw(bool commitEffects)
    {
        if (!_drawRunning) return;
        if (_won != null) Commit(_won, commitEffects);
        else
        {
            Unmark();
            _drawn = null;
            _drawRunning = false;
            _buyNewCharacter.Interactable = true;
            CheckForPossiblePurchase();
        }
    }

    // ---------------------------------------------------------------- light discs

    void RotationCircle(SkinUI cell)
    {
        for (int i = 0; i < _circleLight.Length; i++)
        {
            var disc = _circleLight[i];
            if (disc == null) continue;
            var holder = cell._lightHolder ?? cell.RectTransform;
            if (holder != null) disc.Transform.SetParent(holder.Transform, false);
            var t = disc.Transform;
            float sign = i == 0 ? 1f : -1f;
            t.TweenLocalRotation(t.LocalEulerAngles + new Vector3(0f, 0f, 360f * sign), 8f, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            disc.Enabled = true;
            if (!disc.SceneObject.ActiveSelf) disc.SceneObject.SetActive(true);
        }
        _circlesTurning = true;
        _circlesResetAt = Time.GameTime + 15f;
    }

    protected override void Update()
    {
        if (!_circlesTurning || Time.GameTime < _circlesResetAt) return;
        _circlesTurning = false;
        ResetCircle();
    }

    public void ResetCircle()
    {
        for (int i = 0; i < _circleLight.Length; i++)
        {
            var disc = _circleLight[i];
            if (!disc.Alive()) continue;
            Tweens.KillAll(disc);
            Tweens.KillAll(disc!.Transform);
            disc.Transform.LocalRotation = Quaternion.Identity;
            disc.Enabled = false;
            disc.Color = disc.Color.WithAlpha(RaysAlpha);
        }
    }

    const float RaysAlpha = 0.75f;

    // ---------------------------------------------------------------- rewarded video

    public void ShowRV()
    {
        _onRvMoreGF ??= OnRVMoreGF;
        ServiceProvider.ShowRVIfReady(GlobalConstants.RVMoreGF, _onRvMoreGF);
    }

    public void OnRVMoreGF(bool rewardReceived)
    {
        if (!rewardReceived)
        {
            Log.Warning("OnRVMoreGF: Reward was not received!");
            return;
        }
        ServiceProvider.Analytics?.SendEvent("Request_RV", "Request_RV", "More_GF_RV");
        Score?.IncreaseGFScore(RvReward(), false);
        CheckForPossiblePurchase();
    }

    /// <summary>The video button takes taps and pulses only while a video can be shown.</summary>
    void FollowAds()
    {
        var ads = ServiceProvider.Ads;
        if (ads != _adsFollowed)
        {
            _onRvAvailability ??= OnRvAvailability;
            if (_adsFollowed != null) _adsFollowed.RVAvailabilityChanged -= _onRvAvailability;
            _adsFollowed = ads;
            if (ads != null) ads.RVAvailabilityChanged += _onRvAvailability;
        }
        OnRvAvailability(ads != null && ads.RVAvailable);
    }

    void OnRvAvailability(bool ready)
    {
        if (!_rvGoldenFish.IsAlive) return;
        _rvGoldenFish.Interactable = ready;
        var t = _rvGoldenFish.Transform;
        if (_rvPulse.IsActive) _rvPulse.Kill();
        t.LocalScale = Vector3.One;
        if (ready && _rvGoldenFish.SceneObject.ActiveInHierarchy)
            _rvPulse = t.TweenScale(1.07f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }
}
