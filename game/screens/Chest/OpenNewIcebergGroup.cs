/*
 * Runs one chest from its slide-in to its pay-out. OnShown slides the chest and ChestArrived
 * starts the rings; a click on the continue button starts Opening, which draws the award into
 * _randomAward and then offers the double and the decline. OnRVBonusX2 and NoThanks both end in
 * StartFinish, whose PayOut routine credits _randomAward and hides the screen. The flags _opened
 * and _finishing keep those steps in order and are cleared in OnShow, while OnHidden puts the
 * layout back so that the next showing starts from the same pose.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>
/// The bonus chest: after a chest bonus level the chest slides in, the player opens it for a
/// golden-fish award drawn from the screen's list, and may double it with a rewarded video or
/// decline; the fish burst out, are credited, and the screen closes.
/// </summary>
public sealed class OpenNewIcebergGroup : ScreenGroup
{
    // the opening's and the pay-out's waits, named for what they wait for
    static readonly WaitForSeconds LidOpens = new(0.3f);
    /// <summary>
    /// Slightly longer than the 1 second the panel takes to grow and turn, so the offer comes up
    /// after the award has come to rest.
    /// </summary>
    static readonly WaitForSeconds AwardTurnsUp = new(1.1f);
    static readonly WaitForSeconds OfferSettles = new(1f);
    static readonly WaitForSeconds OfferLeaves = new(0.15f);
    static readonly WaitForSeconds PuffClears = new(0.15f);
    static readonly WaitForSeconds FishFly = new(1.15f);
    static readonly WaitForSeconds AwardCounted = new(1f);

    public const string BonusX2Placement = "RV_ChestBonusX2";

    internal UIButton _buttonContinue = null!;
    internal UILabel _continueText = null!;
    internal UIRect _chestRectTransform = null!;
    internal UIRect _startPositionChest = null!, _finishPositionChest = null!;
    internal ChestAnimator _chestAnimController = null!;
    int _indexIceberg;
    /// <summary>
    /// Slots may be empty or fewer than three: these are not part of the wiring check, so Ring
    /// tests each one before use.
    /// </summary>
    internal UIGraphic?[] _circleImages = new UIGraphic?[3];
    internal SceneObject _panelInsideChest = null!;
    internal UILabel _countAwardsText = null!;
    internal int[] _countAwards = { 30, 50, 75, 100, 150 };
    /// <summary>
    /// Set by Opening, doubled at most once by OnRVBonusX2, and read by PayOut when it credits the
    /// fish.
    /// </summary>
    int _randomAward;
    internal UIGroup _noThanksGroup = null!;
    internal UIButton _rvX2Button = null!;
    internal ScreenPuff _poof = null!;
    internal SceneObject?[] _burst = new SceneObject?[2];
    /// <summary>The chest's scale at rest in this layout.</summary>
    internal float _chestRestScale = 1f;
    /// <summary>Where the award is credited; the main controller's when not set with the scene.</summary>
    internal ScoreController? _scoreController;

    /// <summary>
    /// _opened is set by the first accepted click and _finishing by the first accepted choice. A
    /// choice counts only while _opened is true and _finishing is false.
    /// </summary>
    bool _opened, _finishing;
    Action? _chestArrived;

    public int RandomAward => _randomAward;
    public int IndexIceberg => _indexIceberg;
    public bool IsOpened => _opened;

    ScoreController? Score => _scoreController ?? MainController.CurrentScore;

    protected override FinishTiming Finish => FinishTiming.AfterFadeOutBeforeHidden;

    protected override void OnInitialize()
    {
        Wired = Wiring.Check(this, (nameof(_buttonContinue), _buttonContinue), (nameof(_continueText), _continueText),
            (nameof(_chestRectTransform), _chestRectTransform), (nameof(_startPositionChest), _startPositionChest),
            (nameof(_finishPositionChest), _finishPositionChest), (nameof(_chestAnimController), _chestAnimController),
            (nameof(_panelInsideChest), _panelInsideChest), (nameof(_countAwardsText), _countAwardsText),
            (nameof(_noThanksGroup), _noThanksGroup), (nameof(_rvX2Button), _rvX2Button), (nameof(_poof), _poof));
        if (!Wired) return;
        _chestArrived = ChestArrived;
        // Removing before adding leaves a single subscription even if initialization runs again.
        SkinIceberg.OpenNewIceberg -= OnOpenNewIceberg;
        SkinIceberg.OpenNewIceberg += OnOpenNewIceberg;
        _rvX2Button.OnClick.AddListener(ShowRv);
        _buttonContinue.OnClick.AddListener(OnClickGetBonus);
    }

    /// <summary>
    /// The event belongs to the SkinIceberg type and would otherwise keep a reference to this
    /// destroyed screen.
    /// </summary>
    protected override void OnDestroy() => SkinIceberg.OpenNewIceberg -= OnOpenNewIceberg;

    public void OnOpenNewIceberg(int id, Action? act) => _indexIceberg = id;

    protected override bool TakesPlayDisplayAway => true;

    protected override void OnShow()
    {
        _opened = false;
        _finishing = false;
        var t = _buttonContinue.Transform;
        // Opening shrinks this button to zero, so any tween left on it is stopped before it grows
        // back to full size.
        Tweens.KillAll(t);
        t.TweenScale(1f, 0.2f);
        _buttonContinue.Interactable = true;
    }

    protected override void OnShown()
    {
        // The text starts to fade in a second after the screen is shown; a click before that kills
        // the waiting tween, so it can't reappear over the opening chest.
        _continueText.TweenAlpha(1f, 0.2f).SetDelay(1f);
        _chestRectTransform.SceneObject.SetActive(true);
        _chestRectTransform.TweenAnchoredPosition(_finishPositionChest.AnchoredPosition, 0.45f).SetEase(Ease.Linear).OnComplete(_chestArrived);
    }

    void ChestArrived()
    {
        _chestAnimController.SetTrigger(ChestAnimator.Jelly);
        Ring(0, 0.4f, 360f, 9.5f);
        Ring(1, 1f, 360f, 4f);
        Ring(2, 1f, -360f, 8f);
    }

    /// <summary>
    /// Fades a ring in and turns it without end. The period is the seconds for one turn, and
    /// negative degrees turn it the other way: ring 2 makes a turn of -360 degrees every 8 seconds.
    /// </summary>
    void Ring(int index, float alpha, float degrees, float period)
    {
        if (index >= _circleImages.Length || _circleImages[index] == null) return;
        var ring = _circleImages[index]!;
        ring.TweenAlpha(alpha, 0.5f);
        var t = ring.Transform;
        // Incremental loops start each turn from where the last one ended. The loop count of -1
        // never finishes, so OnHidden has to kill this tween.
        t.TweenLocalRotation(t.LocalEulerAngles + new Vector3(0f, 0f, degrees), period, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public void OnClickGetBonus()
    {
        // Checking and setting _opened before the routine starts means a second click can't draw
        // another award.
        if (!_isActive || _opened) return;
        _opened = true;
        Tweens.KillAll(_continueText);
        _continueText.TweenAlpha(0f, 0.2f);
        StartRoutine(Opening());
    }

    IEnumerator Opening()
    {
        _buttonContinue.Interactable = false;
        Tweens.KillAll(_buttonContinue.Transform);
        _buttonContinue.Transform.TweenScale(0f, 0.2f);
        AudioController.PlaySound("Chest_open", StreamGroup.FX, 1f);
        yield return null;

        _chestAnimController.SetBool(ChestAnimator.Open, true);
        yield return LidOpens;

        _randomAward = DrawAward(_countAwards);
        // The label is written before the panel grows, so the old number is never seen on it.
        _countAwardsText.SetNumber(_randomAward, "+");
        var p = _panelInsideChest.Transform;
        p.TweenScale(1f, 1f);
        // 720 degrees in 1 second is two full turns, ending at the angle the panel started from.
        p.TweenLocalRotation(p.LocalEulerAngles + new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360);
        yield return AwardTurnsUp;

        _rvX2Button.SceneObject.SetActive(true);
        _noThanksGroup.FadeIn(0.3f);
        yield return OfferSettles;
    }

    /// <summary>One of the awards, each equally likely; an empty list pays nothing.</summary>
    public static int DrawAward(int[] awards)
    {
        if (awards == null || awards.Length == 0)
        {
            Log.Error("OpenNewIcebergGroup: the chest has no awards; it pays nothing.");
            return 0;
        }
        // A negative entry is raised to zero, so the chest can't take fish away.
        return Math.Max(0, awards[Rand.Range(0, awards.Length)]);
    }

    public void ShowRv()
    {
        ServiceProvider.ShowRVIfReady(BonusX2Placement, OnRVBonusX2);
    }

    /// <summary>
    /// Takes the video's result. Without a reward nothing changes, so the offer stays open and the
    /// player may try again or decline.
    /// </summary>
    public void OnRVBonusX2(bool rewardReceived)
    {
        if (!rewardReceived)
        {
            Log.Warning("RVChestBonusX2: Reward was not received!", this);
            return;
        }
        // A reward that arrives after a decline, or before the chest is opened, must not change an
        // award that is already being paid.
        if (_finishing || !_opened)
        {
            Log.Warning("RVChestBonusX2: the chest is not waiting for a choice; the reward is ignored.", this);
            return;
        }
        // Doubling stops at int.MaxValue instead of overflowing: 150 becomes 300, while anything
        // above 1073741823 becomes 2147483647.
        _randomAward = _randomAward > int.MaxValue / 2 ? int.MaxValue : _randomAward * 2;
        Harness.Add("chestDoubled");
        _countAwardsText.SetNumber(_randomAward);
        if (_noThanksGroup.Interactable) _noThanksGroup.HideNow();
        StartFinish();
    }

    public void NoThanks()
    {
        if (_finishing || !_opened) return;
        StartFinish();
        _noThanksGroup.HideNow();
    }

    // The award is paid once, whichever of the double and the decline comes first.
    void StartFinish()
    {
        // Set before the routine starts, because PayOut waits about 1.45 seconds before crediting
        // and a second choice could arrive in that time.
        _finishing = true;
        StartRoutine(PayOut());
    }

    IEnumerator PayOut()
    {
        _rvX2Button.SceneObject.SetActive(false);
        yield return OfferLeaves;
        _poof.Play();
        yield return PuffClears;
        for (int i = 0; i < _burst.Length; i++) if (_burst[i].Alive()) _burst[i]!.SetActive(true);
        yield return FishFly;
        // Looked up at the moment of payment. If there is no controller the award is only logged,
        // and the screen still closes.
        var score = Score;
        if (score != null)
        {
            score.IncreaseGFScore(_randomAward, true);
            Harness.Add("chestsOpened");
            Harness.Add("chestFish", _randomAward);
        }
        else Log.Error("OpenNewIcebergGroup: no score controller; the award of " + _randomAward + " is not credited.", this);
        yield return AwardCounted;
        Hide(null);
    }

    protected override void OnHide()
    {
        _chestRectTransform.Transform.TweenScale(0f, 0.2f);
    }

    protected override void OnHidden()
    {
        // The rings turn endlessly, so both the fade on the graphic and the turn on its transform
        // are killed before the alpha returns to zero for the next fade-in.
        for (int i = 0; i < _circleImages.Length; i++)
        {
            var ring = _circleImages[i];
            if (ring == null) continue;
            Tweens.KillAll(ring);
            Tweens.KillAll(ring.Transform);
            ring.Color = ring.Color.WithAlpha(0f);
        }
        _noThanksGroup.HideNow();
        Tweens.KillAll(_panelInsideChest.Transform);
        _panelInsideChest.Transform.LocalScale = Vector3.Zero;
        // OnHide's shrink may still be running; it is killed before the scale is restored, or it
        // would pull the chest back towards zero.
        Tweens.KillAll(_chestRectTransform);
        Tweens.KillAll(_chestRectTransform.Transform);
        _chestRectTransform.SceneObject.SetActive(false);
        // Back at the start position, so the next OnShown has a distance to slide.
        _chestRectTransform.AnchoredPosition = _startPositionChest.AnchoredPosition;
        _chestRectTransform.Transform.LocalScale = new Vector3(_chestRestScale);
        _chestAnimController.SetBool(ChestAnimator.Open, false);
        _chestAnimController.Play(ChestAnimator.Idle);
        Tweens.KillAll(_continueText);
        _continueText.Color = _continueText.Color.WithAlpha(0f);
    }

    public void OnClickContinue() { }
}
