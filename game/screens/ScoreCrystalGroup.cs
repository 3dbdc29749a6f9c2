/*
 * Keeps a label in step with the golden-fish score. Initialize binds to the current score, the
 * session and the static colour events; from then on OnValueChanged drives the number and the
 * colour handlers restyle it. _goldenFishCount holds the last value accepted, against which the
 * next change is compared, so it can run ahead of a label that is still counting. OnDestroy drops
 * the subscriptions.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>The golden-fish total in the corner: always on once shown, counting up with a bump.</summary>
public sealed class ScoreCrystalGroup : IGroupUI
{
    public static readonly Color Black = Color.Hex("#0D3B66");

    UICanvas? _elementCanvas;
    UIGroup? _canvasGroup;
    internal int _goldenFishCount;
    internal UILabel? _goldenFishCountText;
    internal UITextCounter? _uiGFCounter;

    ScoreController? _score;
    SessionController? _session;
    readonly Action<int> _onValueChanged;
    readonly Action<bool> _onFinishSession;
    readonly Action _toBlack, _toWhite;

    public ScoreCrystalGroup()
    {
        // The same stored delegates serve both += and -=, so binding again creates no new ones.
        _onValueChanged = OnValueChanged;
        _onFinishSession = OnFinishSession;
        _toBlack = ChangeToBlack;
        _toWhite = ChangeToWhite;
    }

    public int ShownCount => _goldenFishCount;

    public override void Initialize()
    {
        _elementCanvas = GetComponent<UICanvas>();
        _canvasGroup = GetComponent<UIGroup>();
        _score = MainController.CurrentScore;
        // Static events keep their handlers between calls, so without this a second Initialize
        // would make each of them run twice. On the first call there is nothing to remove, and -=
        // then does nothing.
        Unsubscribe();
        _goldenFishCount = _score?.GoldenFishScore.Value ?? 0;
        if (_score != null) _score.GoldenFishScore.ValueChanged += _onValueChanged;
        LevelController.FinishSession += _onFinishSession;
        // Without a session the label still follows the score, but not revivals and resets.
        _session = SessionController.HasInstance ? SessionController.Instance : null;
        if (_session != null)
        {
            _session.SessionRevived += _toBlack;
            _session.SessionReseted += _toBlack;
        }
        MainController.ChangeColorToWhite += _toWhite;
        ShowCount();
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_score != null) _score.GoldenFishScore.ValueChanged -= _onValueChanged;
        LevelController.FinishSession -= _onFinishSession;
        MainController.ChangeColorToWhite -= _toWhite;
        if (_session != null)
        {
            _session.SessionRevived -= _toBlack;
            _session.SessionReseted -= _toBlack;
        }
    }

    /// <summary>No guard: every call refreshes the count and fades in.</summary>
    public override void Show(Action? onFinish)
    {
        ShowCount();
        if (_elementCanvas != null) _elementCanvas.Enabled = true;
        Harness.ScreenShown(nameof(ScoreCrystalGroup));
        _canvasGroup?.TweenAlpha(1f, GlobalConstants.UIFadeTime);
    }

    /// <summary>The counter stays on screen through every screen change.</summary>
    public override void Hide(Action? onFinish) { }

    public override void Reset() { }

    public void OnFinishSession(bool success) => ChangeColorText(Color.White);
    public void ChangeToWhite() => ChangeColorText(Color.White);
    public void ChangeToBlack() => ChangeColorText(Black);

    /// <summary>
    /// The red channel alone picks the outline: white has 1 and gets width 3, while Black has 0x0D
    /// / 255, about 0.05, and gets 0.
    /// </summary>
    public void ChangeColorText(Color color)
    {
        if (_goldenFishCountText == null) return;
        _goldenFishCountText.Color = color;
        // White needs its outline to read on the light pill; the dark ink reads on its own.
        _goldenFishCountText.OutlineWidth = color.R > 0.5f ? 3f : 0f;
    }

    /// <summary>
    /// The size of the change picks the display. From 10, a value of 8 jumps, 15 (a rise of 5)
    /// changes in one stage, and 16 counts up through ChangeText. An unchanged value takes the
    /// one-stage branch too.
    /// </summary>
    public void OnValueChanged(int value)
    {
        int shown = _goldenFishCount;
        // A count still running would go on painting its old numbers over the new value.
        _uiGFCounter?.StopCount();
        if (value < shown)
        {
            // fish spent: jump, no sound
            _goldenFishCount = value;
            ShowCount();
        }
        else if (value - shown < 6)
        {
            _goldenFishCount = value;
            if (_uiGFCounter != null) _uiGFCounter.ChangeNumberOneStage(value);
            else ShowCount();
        }
        else
        {
            if (_uiGFCounter != null) _uiGFCounter.ChangeText(shown, value, 5);
            _goldenFishCount = value;
            if (_uiGFCounter == null) ShowCount();
        }
    }

    /// <summary>
    /// Takes the stored total, or 0 when none is stored, and sets the count directly because _score
    /// may be null.
    /// </summary>
    public void UpdateDebug_score()
    {
        int stored = Stored.Get(GlobalConstants.GoldenFishScore, 0);
        if (_score != null) _score.GoldenFishScore.Value = stored;
        _goldenFishCount = stored;
        ShowCount();
    }

    void ShowCount()
    {
        if (_goldenFishCountText != null) _goldenFishCountText.SetNumber(_goldenFishCount);
    }

}
