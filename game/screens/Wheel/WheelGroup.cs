/*
 * Plays a bonus spin as one timed routine: RollCircle accepts the tap, and RollItRoutine works out
 * both stops before the rings move, turns them there, then reveals, counts and credits the award.
 * _spinning guards that stretch from the tap to the credit. The chosen indices and saved text
 * colours outlive the routine, so that hiding the screen or taking a rewarded spin can undo the
 * highlights. The required pieces must be assigned before OnInitialize checks them, otherwise no
 * button gets its listener.
 */
using System.Collections;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Harbex;
using Velmora.Audio;

namespace Floeshot.Game.Screens;

/// <summary>
/// The bonus wheel after every third level: one tap spins the reward ring and the multiplier
/// ring in opposite directions; the wedge and sector under the pointer pay reward × multiplier,
/// counted up, burst into flying fish and credited. Another spin costs a rewarded video.
/// </summary>
public sealed class WheelGroup : ScreenGroup
{
    public const string RollAgainPlacement = "RV_RollAgain";

    internal UIRect _circleLight = null!;
    internal WheelRing _bigCircle = null!;
    internal WheelRing _meddiumCircle = null!;
    internal UIButton _rollIt = null!;
    internal UIButton _rollAgainRV = null!;
    /// <summary>
    /// Indexed by wedge, in the same order as the big ring's glows and texts; the routine reads
    /// them all with one index.
    /// </summary>
    internal float[] _reward = new float[WheelMath.Wedges];
    internal float[] _multiplier = new float[WheelMath.Sectors];
    internal ScreenPuff _poof = null!;
    internal UILabel _awardText = null!;
    internal UIGroup _noThanksGroup = null!;
    internal UITextCounter _counterAward = null!;
    internal UIGraphic?[] _goldenPartsBig = new UIGraphic?[WheelMath.Wedges];
    internal UIGraphic?[] _goldenPartsSmall = new UIGraphic?[WheelMath.Sectors];
    internal UILabel?[] _textInBigCircle = new UILabel?[WheelMath.Wedges];
    internal UILabel?[] _textInSmallCircle = new UILabel?[WheelMath.Sectors];
    /// <summary>
    /// Parts chosen by the last stop. They are fields, not locals of the routine, because the
    /// clean-up methods need them after it has ended or been stopped.
    /// </summary>
    int _indexReward, _indexMultiplier;
    /// <summary>
    /// Slot 0 keeps the big ring's text colour and slot 1 the medium ring's, as they were before
    /// the highlight.
    /// </summary>
    readonly Color[] _originColorsText = new Color[2];
    internal UIRect _counterPanel = null!;
    internal UIPicture _multiplierImage = null!;
    /// <summary>The printed value on the badge (the badge pictures carry their colour and shape).</summary>
    internal UILabel _multiplierLabel = null!;
    internal UIPicture?[] _multiplierSprites = new UIPicture?[WheelMath.Sectors];
    internal CandyBurst?[] _fishEffect = new CandyBurst?[2];
    internal Ease _appearEase = Ease.OutBack;
    internal Ease _disappearEase = Ease.InBack;
    internal Color _textColor = Color.Hex("#FFD23F");
    internal UIGraphic?[] _elementToMakeDarknes = Array.Empty<UIGraphic?>();
    internal Color _darknesCollor = new(0.45f, 0.5f, 0.6f);
    internal UIPicture _backgroundImage = null!;
    internal Color _backgroundCollor = Color.Hex("#0D3B66").WithAlpha(0.85f);
    Color _startBackgroundColor;
    /// <summary>Where the award is credited; the main controller's when not set with the scene.</summary>
    internal ScoreController? _scoreController;

    /// <summary>
    /// True from an accepted tap until the award has been handed over. While it is set, further
    /// taps and late video answers are refused.
    /// </summary>
    bool _spinning;
    int _lastAward;

    /// <summary>
    /// Shared with the screen's layout, so a new glow and one hidden at once both start ShowGlow's
    /// scale tween from the same size.
    /// </summary>
    internal static readonly Vector3 HiddenGlowScale = new(0f, 0.5f, 0f);

    // the spin's waits, named for what they wait for
    static readonly WaitForSeconds ChosenPartsGlow = new(0.4f);
    static readonly WaitForSeconds RewardCounts = new(0.9f);
    static readonly WaitForSeconds MultiplierCounts = new(0.1f);
    static readonly WaitForSeconds AwardReads = new(0.9f);
    static readonly WaitForSeconds PanelShrinks = new(0.18f);
    static readonly WaitForSeconds PuffCovers = new(0.05f);
    static readonly WaitForSeconds PuffClears = new(0.15f);
    static readonly WaitForSeconds FishBurst = new(1.5f);
    static readonly WaitForSeconds FishReachCounter = new(0.4f);
    static readonly WaitForSeconds AwardCredited = new(0.15f);
    static readonly WaitForSeconds OfferAlone = new(1.5f);

    public int IndexReward => _indexReward;
    public int IndexMultiplier => _indexMultiplier;
    /// <summary>The award of the last stop (reward × multiplier, truncated).</summary>
    public int LastAward => _lastAward;
    public bool IsSpinning => _spinning;

    /// <summary>
    /// Looked up on each use and not cached, so the award goes to whichever controller is current
    /// at the moment of the credit.
    /// </summary>
    ScoreController? Score => _scoreController ?? MainController.CurrentScore;

    protected override FinishTiming Finish => FinishTiming.AfterFadeOut;

    protected override void OnInitialize()
    {
        // Only pieces that the routine uses without a null check are listed. The arrays are left
        // out because their items may be missing and are tested where they are used.
        Wired = Wiring.Check(this, (nameof(_circleLight), _circleLight), (nameof(_bigCircle), _bigCircle),
            (nameof(_meddiumCircle), _meddiumCircle), (nameof(_rollIt), _rollIt), (nameof(_rollAgainRV), _rollAgainRV),
            (nameof(_poof), _poof), (nameof(_awardText), _awardText), (nameof(_noThanksGroup), _noThanksGroup),
            (nameof(_counterAward), _counterAward), (nameof(_counterPanel), _counterPanel), (nameof(_multiplierImage), _multiplierImage),
            (nameof(_multiplierLabel), _multiplierLabel), (nameof(_backgroundImage), _backgroundImage));
        if (!Wired) return;
        _rollIt.OnClick.AddListener(RollCircle);
        _rollAgainRV.OnClick.AddListener(ShowRV);
    }

    protected override bool TakesPlayDisplayAway => true;

    protected override void OnShow()
    {
        // A later showing starts like the first: no spin-again offer and no close button before a spin.
        if (!_spinning)
        {
            // Skipped during a spin, since the running routine then owns these controls. The scale
            // must be put back too, because an earlier spin shrank the button to zero.
            _rollAgainRV.SceneObject.SetActive(false);
            _noThanksGroup.HideNow();
            _rollIt.Interactable = true;
            _rollIt.Transform.LocalScale = Vector3.One;
        }
        var t = _circleLight.Transform;
        // A show that cuts a fade-out short must not leave a second turning tween behind.
        Tweens.KillAll(t);
        // The target is a whole turn away, the same orientation as the start, so the mode that
        // allows more than 360° is what makes the light move at all. It makes one turn every 7
        // seconds.
        t.TweenLocalRotation(t.LocalEulerAngles + new Vector3(0f, 0f, -360f), 7f, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public void Close() => Hide(null);

    protected override void OnHidden()
    {
        // This tween loops without end, so it would keep turning the light of a hidden screen if
        // it were not killed here.
        Tweens.KillAll(_circleLight.Transform);
        _circleLight.Transform.LocalRotation = Quaternion.Identity;
        HideChosenHighlights();
        RestoreChosenTextColors();
        _rollIt.Transform.LocalScale = Vector3.One;
    }

    public void ShowRV()
    {
        ServiceProvider.ShowRVIfReady(RollAgainPlacement, OnRVRollAgain);
    }

    /// <summary>
    /// Prepares another spin but does not start it: the spin button grows back and the player has
    /// to tap it. A refused reward changes nothing, so the offer stays up.
    /// </summary>
    public void OnRVRollAgain(bool rewardReceived)
    {
        if (!rewardReceived)
        {
            Log.Warning("RVRollAgain: Reward was not received!", this);
            return;
        }
        // A late second answer must not cut a spin that is already under way (its award would be lost).
        if (_spinning)
        {
            Log.Warning("RVRollAgain: a spin is already running; the extra reward is ignored.", this);
            return;
        }
        _awardText.TweenAlpha(0f, ScreenTimes.UIFadeTime);
        HideChosenHighlights();
        RestoreChosenTextColors();
        // Ends what is left of the last spin's routine, which would otherwise fade in the close
        // button during the next spin. Its award is already handled, because _spinning is cleared
        // only after that step.
        StopAllRoutines();
        if (_noThanksGroup.Interactable) _noThanksGroup.HideNow();
        _rollAgainRV.SceneObject.SetActive(false);
        _rollIt.Transform.TweenScale(1f, 0.3f);
        Harness.Add("wheelRewardedSpins");
    }

    public void RollCircle()
    {
        if (_spinning || !Wired) return;
        _rollIt.Interactable = false;
        _rollIt.Transform.TweenScale(0f, 0.5f);
        // Set before the routine starts, because the routine waits a frame first and a second tap
        // in that time must be refused.
        _spinning = true;
        StartRoutine(RollItRoutine());
    }

    IEnumerator RollItRoutine()
    {
        yield return null;

        int a = Rand.Range(WheelMath.SpinMin, WheelMath.SpinMax);
        int b = Rand.Range(WheelMath.SpinMin, WheelMath.SpinMax);
        // The stops are settled here, before any movement. With both rings at 0, a draw of 1003
        // stops the big ring at 1003, which is 283 after whole turns: wedge 9. A draw of 1200
        // stops the medium ring at -1200, which is 120 backwards: sector 1.
        WheelMath.BigStop(_bigCircle.Angle, a, out float big, out float turnBig);
        WheelMath.MediumStop(_meddiumCircle.Angle, b, out float mid, out float turnMid);
        // Runs beside the ring tweens on its own countdown; nothing here waits for it.
        StartRoutine(CheckIndexPartsCircl());
        // Reduced motion: the rings make the same stop in the same time with fewer whole turns,
        // so the wedges do not strobe past.
        if (Motion.Reduced) { turnBig = WheelMath.CalmTurn(turnBig); turnMid = WheelMath.CalmTurn(turnMid); }
        // Calmed turns differ from the full ones by whole circles only (1500 becomes 420), so big
        // and mid still describe where the rings end.
        WheelRing.TurnBy(_bigCircle, turnBig, 5f).SetEase(Ease.OutQuart);
        var medium = WheelRing.TurnBy(_meddiumCircle, -turnMid, 5f).SetEase(Ease.OutQuart);
        // Both turns last 5 seconds, so waiting for one covers both. A tween that is no longer
        // active is not waited for.
        if (medium.IsActive) yield return medium;
        // The rings keep the angle of their stop; the engine reports local angles in [0, 360).
        _bigCircle.Angle = WheelMath.Normalize(big);
        _meddiumCircle.Angle = WheelMath.Normalize(mid);

        // The button is still shrunk to zero and _spinning still refuses taps, so this only
        // readies it for the moment OnRVRollAgain scales it back.
        _rollIt.Interactable = true;
        _indexReward = WheelMath.RewardIndex(big);
        // Needs the raw negative stop, not the ring's normalised angle: -1200 gives 120 and sector
        // 1, while its normalised form, 240, would give sector 2.
        _indexMultiplier = WheelMath.MultiplierIndex(mid);
        // a wedge or sector may have no printed value (a picture only): its text stays unlit
        var bigText = Item(_textInBigCircle, _indexReward);
        var smallText = Item(_textInSmallCircle, _indexMultiplier);
        // Must be read before the highlight tweens below start, or the gold would be saved as the
        // colour to go back to.
        _originColorsText[0] = bigText?.Color ?? Color.White;
        _originColorsText[1] = smallText?.Color ?? Color.White;
        AudioController.PlaySound("Wheel wedges select", StreamGroup.FX, 1f);
        var glowBig = Item(_goldenPartsBig, _indexReward);
        var glowSmall = Item(_goldenPartsSmall, _indexMultiplier);
        ShowGlow(glowBig);
        ShowGlow(glowSmall);
        bigText?.TweenColor(_textColor, 0.15f);
        smallText?.TweenColor(_textColor, 0.15f);
        yield return ChosenPartsGlow;

        // Dim the wheel behind the award panel.
        for (int i = 0; i < _elementToMakeDarknes.Length; i++) TweenTint(_elementToMakeDarknes[i], _darknesCollor, 0.25f);
        // The chosen glows are not in the darkening list, so they are dimmed, and later undimmed,
        // on their own.
        TweenTint(glowBig, _darknesCollor, 0.25f);
        TweenTint(glowSmall, _darknesCollor, 0.25f);
        SetFaceColor(_darknesCollor);
        // Taken before the tween starts, so the undimming step has a colour to return to.
        _startBackgroundColor = _backgroundImage.Color;
        _backgroundImage.TweenColor(_backgroundCollor, 0.25f);
        AudioController.PlaySound("Counter appear", StreamGroup.FX, 1f);
        yield return _counterPanel.Transform.TweenScale(1.1f, 0.25f).SetEase(_appearEase);

        float reward = Item(_reward, _indexReward);
        float multiplier = Item(_multiplier, _indexMultiplier);
        // With reward 30 and multiplier 2 the award is 60 and the base is 30: the panel counts 0
        // to 30, then 30 to 60 once the badge has appeared.
        int award = WheelMath.Award(reward, multiplier);
        int baseReward = WheelMath.BaseReward(reward);
        _lastAward = award;
        _counterAward.ChangeText(0, baseReward, 5);
        ShowBadge(_indexMultiplier);
        _awardText.Text = "0";
        _awardText.TweenAlpha(1f, 0.1f);
        yield return RewardCounts;

        AudioController.PlaySound("multiplier appear", StreamGroup.FX, 1f);
        yield return _multiplierImage.Transform.TweenScale(1f, 0.2f).SetEase(_appearEase);

        // With a multiplier of 1 the first count already ended on the award, so there is no second
        // count.
        if ((int)multiplier == 1) yield return AwardReads;
        else
        {
            _counterAward.ChangeText(baseReward, award, 5);
            yield return MultiplierCounts;
            yield return AwardReads;
        }

        _counterPanel.Transform.TweenScale(0f, 0.22f).SetEase(_disappearEase);
        _multiplierImage.Transform.TweenScale(0f, 0.22f).SetEase(_disappearEase);
        // Shorter than the 0.22 second shrink, so the puff starts over a panel that is still
        // closing.
        yield return PanelShrinks;

        // Undim and put the chosen parts back.
        for (int i = 0; i < _elementToMakeDarknes.Length; i++) TweenTint(_elementToMakeDarknes[i], Color.White, 0.25f);
        TweenTint(glowBig, Color.White, 0.25f);
        TweenTint(glowSmall, Color.White, 0.25f);
        SetFaceColor(Color.White);
        _backgroundImage.TweenColor(_startBackgroundColor, 0.25f);
        HideGlow(glowBig, false);
        HideGlow(glowSmall, false);
        bigText?.TweenColor(_originColorsText[0], 0.15f);
        smallText?.TweenColor(_originColorsText[1], 0.15f);
        _poof.Play();
        AudioController.PlaySound("Puff sound", StreamGroup.FX, 1f);
        yield return PuffCovers;

        // The shrink may still be running, and a live tween would write over the zero scale, so it
        // is killed first.
        Tweens.KillAll(_multiplierImage.Transform);
        _multiplierImage.Transform.LocalScale = Vector3.Zero;
        Tweens.KillAll(_counterPanel.Transform);
        _counterPanel.Transform.LocalScale = Vector3.Zero;
        yield return PuffClears;

        // A missing burst is skipped but the waits still run, so the credit comes at the same
        // moment with or without fish.
        for (int i = 0; i < _fishEffect.Length; i++) if (_fishEffect[i].Alive()) _fishEffect[i]!.StartBrust(false);
        yield return FishBurst;

        for (int i = 0; i < _fishEffect.Length; i++) if (_fishEffect[i].Alive()) _fishEffect[i]!.MoveAllCandies();
        yield return FishReachCounter;

        // The award is credited before the spin-again offer appears: a rewarded spin taken at
        // once stops this routine, and must not take the award with it.
        var score = Score;
        if (score != null)
        {
            score.IncreaseGFScore(award, true);
            Harness.Add("wheelSpins");
            Harness.Add("wheelFish", award);
        }
        else Log.Error("WheelGroup: no score controller; the award of " + award + " is not credited.", this);
        // Cleared after the credit and before the offer is switched on: if it were still set,
        // OnRVRollAgain would ignore the reward of a watched video.
        _spinning = false;
        yield return AwardCredited;

        _rollAgainRV.SceneObject.SetActive(true);
        yield return OfferAlone;

        // The close button follows the offer by 1.5 seconds. A rewarded spin taken earlier stops
        // the routine before this line.
        _noThanksGroup.FadeIn(0.4f);
    }

    /// <summary>
    /// Checks the big ring once a frame and sounds a tack when the wedge under the pointer has
    /// changed. Several borders crossed within one frame give a single tack.
    /// </summary>
    IEnumerator CheckIndexPartsCircl()
    {
        // The first check therefore sounds at once unless the ring rests on wedge 11.
        int last = 11;
        // Outlasts the 5 second turn by a tenth, so the last border crossed is still heard.
        float remaining = 5.1f;
        while (true)
        {
            int under = WheelMath.RewardIndex(_bigCircle.Angle);
            if (under != last)
            {
                last = under;
                AudioController.PlaySound("Tack sound", StreamGroup.FX, 1f);
            }
            remaining -= Time.DeltaTime;
            if (remaining <= 0f) yield break;
            yield return null;
        }
    }

    // Dimming multiplies the pictures' own colours, so undimming gives every one its colour back.
    static void TweenTint(UIGraphic? g, Color to, float duration)
    {
        if (g == null) return;
        // The target's alpha is forced to 1, so dimming touches only the colour and leaves fading
        // to the alpha tweens.
        Tween.To(g, static o => ((UIGraphic)o).Tint, static (o, v) => ((UIGraphic)o).Tint = v, to.WithAlpha(1f), duration);
    }

    void ShowGlow(UIGraphic? glow)
    {
        if (glow == null) return;
        glow.TweenAlpha(1f, 0.15f);
        glow.Transform.TweenScale(1f, 0.3f).SetEase(_appearEase);
    }

    /// <summary>
    /// The animated way ends at scale zero and leaves its tweens running. The immediate way has to
    /// kill them first, both on the glow and on its transform, or they would overwrite the values
    /// set here.
    /// </summary>
    void HideGlow(UIGraphic? glow, bool atOnce)
    {
        if (glow == null) return;
        if (atOnce)
        {
            Tweens.KillAll(glow);
            Tweens.KillAll(glow.Transform);
            glow.Color = glow.Color.WithAlpha(0f);
            glow.Tint = Color.White;
            glow.Transform.LocalScale = HiddenGlowScale;
            return;
        }
        glow.TweenAlpha(0f, 0.15f);
        glow.Transform.TweenScale(Vector3.Zero, 0.3f).SetEase(_appearEase);
    }

    void HideChosenHighlights()
    {
        HideGlow(Item(_goldenPartsBig, _indexReward), true);
        HideGlow(Item(_goldenPartsSmall, _indexMultiplier), true);
    }

    /// <summary>
    /// The highlight tween may still be running when the screen hides, and it would carry on over
    /// the restored colour unless killed first.
    /// </summary>
    void RestoreChosenTextColors()
    {
        var bigText = Item(_textInBigCircle, _indexReward);
        var smallText = Item(_textInSmallCircle, _indexMultiplier);
        if (bigText != null) { Tweens.KillAll(bigText); bigText.Color = _originColorsText[0]; }
        if (smallText != null) { Tweens.KillAll(smallText); smallText.Color = _originColorsText[1]; }
    }

    /// <summary>
    /// Sets the tint directly, with no tween. Because it is not the text's Color, it does not
    /// disturb the highlight colour being tweened on the chosen texts.
    /// </summary>
    void SetFaceColor(Color c)
    {
        for (int i = 0; i < _textInBigCircle.Length; i++) if (_textInBigCircle[i] != null) _textInBigCircle[i]!.Tint = c;
        for (int i = 0; i < _textInSmallCircle.Length; i++) if (_textInSmallCircle[i] != null) _textInSmallCircle[i]!.Tint = c;
    }

    /// <summary>
    /// Copies the look of the sector's badge and the text printed on the ring, so the badge shows
    /// what the wheel shows. If either is missing, the badge keeps what it had.
    /// </summary>
    void ShowBadge(int sector)
    {
        var badge = Item(_multiplierSprites, sector);
        if (badge != null)
        {
            _multiplierImage.Sprite = badge.Sprite;
            _multiplierImage.Color = badge.Color;
            _multiplierImage.Shape = badge.Shape;
        }
        var printed = Item(_textInSmallCircle, sector);
        if (printed != null) _multiplierLabel.Text = printed.Text;
    }

    /// <summary>
    /// For pictures and texts a bad index just means nothing to show, so it gives null. The class
    /// constraint keeps number arrays on the overload below.
    /// </summary>
    static T? Item<T>(T?[] list, int index) where T : class => index >= 0 && index < list.Length ? list[index] : null;

    static float Item(float[] list, int index)
    {
        // A missing number is logged and read as 0, which makes the whole award 0.
        if (index < 0 || index >= list.Length) { Log.Error($"WheelGroup: no value for part {index}; it pays nothing."); return 0f; }
        return list[index];
    }
}
