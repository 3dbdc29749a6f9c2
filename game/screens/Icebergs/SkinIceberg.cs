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
/// One cell of the iceberg list: locked with its progress, reachable with its unlock button,
/// unlocked, and its one-time award box.
/// </summary>
public sealed class SkinIceberg : Component
{
    const string RewardsParameter = RemoteConfigDataController.ConfigIcebergRewards;

    // the award's waits, named for what they wait for
    static readonly WaitForSeconds BoxShrinks = new(0.35f);
    static readonly WaitForSeconds PuffClears = new(0.06f);
    static readonly WaitForSeconds RewardShows = new(0.3f);
    static readonly WaitForSeconds RewardRises = new(0.4f);
    static readonly WaitForSeconds RewardFades = new(1f);

    internal UIButton _selectButton = null!;
    internal UIButton _collectAwardButton = null!;
    internal UIGraphic _closeImage = null!;
    internal UIGraphic _selectingImage = null!;
    internal UIGraphic _awardBoxImage = null!;
    internal int _id;
    internal bool _opened;
    internal bool _receivedAward;
    /// <summary>Set by the collection when it takes the cell into its list.</summary>
    internal SelectIcebergsController? _selectSkinController;
    internal UILabel _text = null!;
    internal UIRect _rectTransform = null!;
    internal SceneObject _panelWithCount = null!;
    internal UIButton _buttonToCanOpen = null!;
    /// <summary>The box's shrink curve; without one the shrink keeps the tween's own ease.</summary>
    internal Func<float, float>? _disapearBox;
    internal bool _canBeOpen;
    internal UIPuff _poof = null!;
    internal CandyBurst _fishEffect = null!;
    internal UILabel _rewardText = null!;
    /// <summary>The fill of the progress bar inside the progress panel.</summary>
    internal UIPicture _progressFill = null!;
    /// <summary>Shown with the active frame: the "playing here" tag.</summary>
    internal SceneObject _activeTag = null!;

    /// <summary>Raised when a cell has been unlocked; the callback makes that iceberg the active one.</summary>
    public static event Action<int, Action?>? OpenNewIceberg;

    bool _hooked;
    bool? _wired;
    Routine? _awardRoutine, _popRoutine;

    public int Id => _id;
    public bool IsOpened => _opened;
    public bool ReceivedAward => _receivedAward;
    public bool CanBeOpened => _canBeOpen;
    public UIRect RectTransform => _rectTransform;

    /// <summary>
    /// Whether the builder handed over every part, checked once when the collection first takes
    /// the cell: an unwired cell stays out of the list.
    /// </summary>
    internal bool Wired => _wired ??= Wiring.Check(this, (nameof(_selectButton), _selectButton), (nameof(_collectAwardButton), _collectAwardButton),
        (nameof(_closeImage), _closeImage), (nameof(_selectingImage), _selectingImage), (nameof(_awardBoxImage), _awardBoxImage),
        (nameof(_text), _text), (nameof(_rectTransform), _rectTransform), (nameof(_panelWithCount), _panelWithCount),
        (nameof(_buttonToCanOpen), _buttonToCanOpen), (nameof(_poof), _poof), (nameof(_fishEffect), _fishEffect),
        (nameof(_rewardText), _rewardText), (nameof(_progressFill), _progressFill), (nameof(_activeTag), _activeTag));


    internal static void RaiseOpenNewIceberg(int id, Action? afterMove) => OpenNewIceberg?.Invoke(id, afterMove);

    /// <summary>The golden fish in this iceberg's box; -1 when the reward list has none for it (no box).</summary>
    public int Reward => ShopTuning.WholeAt(ShopTuning.IcebergRewards(), _id, RewardsParameter);
    public bool HasAward => Reward >= 0;

    public bool Opened
    {
        set
        {
            _opened = value;
            if (!value) SetActive(_closeImage, true);
            else if (_closeImage.SceneObject.ActiveSelf) SetActive(_closeImage, false);
        }
    }

    /// <summary>The collection takes the cell into its list (at every set-up; the buttons are hooked once).</summary>
    internal void Bind(SelectIcebergsController controller)
    {
        _selectSkinController = controller;
        if (_hooked) return;
        _hooked = true;
        _selectButton.OnClick.AddListener(OnClickSelectSkin);
        _buttonToCanOpen.OnClick.AddListener(OnClickSelectSkin);
        _collectAwardButton.OnClick.AddListener(GetAward);
    }

    static void SetActive(Component c, bool on)
    {
        if (c.SceneObject.ActiveSelf != on) c.SceneObject.SetActive(on);
    }

    static void SetActive(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }

    public void OpenPanel()
    {
        if (!_opened) SetActive(_panelWithCount, true);
    }

    public void ClosePanel() => SetActive(_panelWithCount, false);

    public void ChangeText(string newText) => _text.Text = newText;

    public void SetProgress(float share) => _progressFill.FillAmount = share;

    /// <summary>The threshold has been reached: store it once and offer the unlock.</summary>
    public void CanBeOpen()
    {
        _canBeOpen = true;
        if (_opened) return;
        Stored.Set(GlobalConstants.CanBeUnlockedIcebergKey(_id), 1);
        if (HasAward) _awardBoxImage.Enabled = true;
        SetActive(_buttonToCanOpen, true);
        ClosePanel();
    }

    protected override void OnEnable()
    {
        // a cell the collection has not taken (or left out, unwired) keeps as it was built
        if (!_hooked) return;
        if (!_receivedAward)
        {
            _receivedAward = Stored.Has(GlobalConstants.ReceivedAwardKey(_id));
            if (_receivedAward) _awardBoxImage.Enabled = false;
        }
        if (_opened)
        {
            Opened = true;
            if (!_receivedAward && HasAward) ShowBoxAtOnce();
            else HideBox();
        }
        else if (!_canBeOpen) Opened = Stored.Has(GlobalConstants.UnlockedIcebergKey(_id));
    }

    void ShowBoxAtOnce()
    {
        _awardBoxImage.Enabled = true;
        _awardBoxImage.Transform.LocalScale = Vector3.One;
        SetActive(_collectAwardButton, true);
        _collectAwardButton.Transform.LocalScale = Vector3.One;
    }

    void HideBox()
    {
        _awardBoxImage.Enabled = false;
        SetActive(_collectAwardButton, false);
    }

    /// <summary>
    /// The unlock, bound to the whole cell and to the unlock button. A locked iceberg opens only
    /// when its threshold is met now, whichever part of the cell was tapped.
    /// </summary>
    public void OnClickSelectSkin()
    {
        if (_opened) return;
        var controller = _selectSkinController;
        if (!_canBeOpen || controller == null || !controller.ThresholdReached(this)) return;
        SetActive(_buttonToCanOpen, false);
        Opened = true;
        Stored.Set(GlobalConstants.UnlockedIcebergKey(_id), 0);
        controller.CheckForPossibleUnlock();
        int id = _id;
        OpenNewIceberg?.Invoke(id, () => controller.ChangeActiveSkin(id));
        if (SceneObject.ActiveInHierarchy)
        {
            if (_popRoutine != null) StopRoutine(_popRoutine);
            _popRoutine = StartRoutine(PopAwardBox());
        }
    }

    IEnumerator PopAwardBox()
    {
        yield return null;
        AudioController.PlaySound("Unlock Iceberg button tap", StreamGroup.FX, 1f);
        if (!HasAward || _receivedAward) { _popRoutine = null; yield break; }
        _awardBoxImage.Enabled = true;
        yield return _awardBoxImage.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        SetActive(_collectAwardButton, true);
        _collectAwardButton.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        _popRoutine = null;
    }

    public void CheckSelectSkin(int id)
    {
        bool on = id == _id;
        _selectingImage.Enabled = on;
        // keys and pad start on the iceberg in play, not on the close button above it
        _selectButton.DefaultFocus = on;
        SetActive(_activeTag, on);
    }

    /// <summary>
    /// Collects the award box. The fish are credited in the same step that marks the box received,
    /// so closing the screen during the animation can neither lose them nor pay them twice.
    /// </summary>
    public void GetAward()
    {
        if (_receivedAward || !_opened) return;
        int reward = Reward;
        if (reward < 0) { HideBox(); return; }
        AudioController.PlaySound("My icebergs collect button", StreamGroup.FX, 1f);
        _receivedAward = true;
        Stored.Set(GlobalConstants.ReceivedAwardKey(_id), 1);
        // a cell's buttons are hooked only when the collection takes it, so its controller is there
        var score = _selectSkinController!.Score;
        if (score != null) score.IncreaseGFScore(reward, true);
        else Log.Error("SkinIceberg: no score controller; the award of iceberg " + _id + " could not be credited.", this);
        _collectAwardButton.Interactable = false;
        if (SceneObject.ActiveInHierarchy) _awardRoutine = StartRoutine(AwardAnimation(reward));
        else HideBox();
    }

    IEnumerator AwardAnimation(int reward)
    {
        yield return _collectAwardButton.Transform.TweenScale(0f, 0.3f);
        var shrink = _awardBoxImage.Transform.TweenScale(0f, 0.4f);
        if (_disapearBox != null) shrink.SetEase(_disapearBox);
        yield return BoxShrinks;
        _poof.Play();
        AudioController.PlaySound("Puff sound", StreamGroup.FX, 1f);
        yield return PuffClears;
        _rewardText.Text = "+" + reward.ToString(CultureInfo.InvariantCulture);
        _rewardText.TweenAlpha(1f, 0.2f);
        _awardBoxImage.Transform.LocalScale = Vector3.Zero;
        if (!_fishEffect.SceneObject.ActiveSelf) _fishEffect.SceneObject.SetActive(true);
        _fishEffect.spawnPoint = _awardBoxImage.Transform;
        _fishEffect.StartBrust(true);
        HideBox();
        _collectAwardButton.Interactable = true;
        yield return RewardShows;
        var rt = _rewardText.GetComponent<UIRect>();
        if (rt != null) rt.TweenAnchoredPosition(rt.AnchoredPosition + new Vector2(0, -150f), 0.6f);
        yield return RewardRises;
        _rewardText.TweenAlpha(0f, 0.2f);
        yield return RewardFades;
        _awardRoutine = null;
    }

    protected override void OnDisable()
    {
        // An animation cut short by closing the screen leaves a clean cell behind.
        if (_awardRoutine != null) { _awardRoutine = null; HideBox(); _collectAwardButton.Interactable = true; }
        if (_hooked) _rewardText.Color = _rewardText.Color.WithAlpha(0f);
        _popRoutine = null;
    }
}
