/*
 * Runs the menu shown between levels and hands over to the session when the play area is tapped.
 * OnInitialize checks the wiring and subscribes to session, skin and iceberg events; OnShow then
 * picks the title or the score and fills in the labels through UpdateInfo. The event handlers keep
 * the rest current: a finished session sets how long taps are ignored, a skin change refreshes the
 * portrait, and the two availability events drive the badges. ClickStart hides the menu before it
 * starts the session.
 */
using System.Globalization;
using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Game.Level.Models;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The screen between levels: title (first showing) or last score, the level about to be played,
/// the active penguin, and the settings, shop and iceberg buttons with their badges. A tap on the
/// play area hides it and starts the level.
/// </summary>
public sealed class MainMenuGroup : ScreenGroup
{

    internal int _score;
    internal int _level;
    internal UIButton _leaderboardsButton = null!;
    public bool isFirstStart;
    internal SceneObject _titleGame = null!;
    internal SceneObject _scoreGame = null!;
    internal UILabel _scoreText = null!, _currentLevelText = null!;
    internal PenguinPortrait _imageBenguin = null!;
    /// <summary>One look per skin id.</summary>
    internal PenguinSkin[] _penguinsSprites = PenguinModels.Skins;
    internal UIGraphic _newIcebergImage = null!, _newPenguinImage = null!;
    internal float _timeShow;
    /// <summary>
    /// Seconds after showing during which a start tap is ignored; set by OnSessionFinished and
    /// compared with _timeShow in ClickStart.
    /// </summary>
    internal float _timeWaite;
    internal Vector3 _startPositionButton;
    internal FollowUs _followUs = null!;
    internal Sequence _behaviorButtonPenguin, _behaviorButtonIceberg;

    /// <summary>
    /// The controller subscribed to is kept, so that Unsubscribe detaches from that same object
    /// even if the current instance has changed since.
    /// </summary>
    SessionController? _session;
    readonly Action<bool> _onSessionFinished;
    readonly Action _updateInfo;
    readonly Action<bool> _onHaveOpenPenguin;
    readonly Action<bool, bool> _onHaveCanOpenIceberg;

    /// <summary>
    /// The shake works on Vector3 values while the rectangle holds a Vector2, so reading adds a
    /// zero Z and writing drops it. The target comes in as an argument, which lets both delegates
    /// be static and shared.
    /// </summary>
    static readonly Func<object, Vector3> GetAnchored = static o => new Vector3(((UIRect)o).AnchoredPosition, 0f);
    static readonly Action<object, Vector3> SetAnchored = static (o, v) => ((UIRect)o).AnchoredPosition = new Vector2(v.X, v.Y);

    public MainMenuGroup()
    {
        _onSessionFinished = OnSessionFinished;
        _updateInfo = UpdateInfo;
        _onHaveOpenPenguin = OnHaveOpenPenguin;
        _onHaveCanOpenIceberg = OnHaveCanOpenIceberg;
    }

    /// <summary>Set when a start tap has been taken, until the menu shows again.</summary>
    public bool StartTaken { get; private set; }

    protected override void OnInitialize()
    {
        Wired = Wiring.Check(this, (nameof(_leaderboardsButton), _leaderboardsButton), (nameof(_titleGame), _titleGame),
            (nameof(_scoreGame), _scoreGame), (nameof(_scoreText), _scoreText), (nameof(_currentLevelText), _currentLevelText),
            (nameof(_imageBenguin), _imageBenguin), (nameof(_newIcebergImage), _newIcebergImage),
            (nameof(_newPenguinImage), _newPenguinImage), (nameof(_followUs), _followUs));
        if (!Wired) return;
        var badgeRect = _newPenguinImage.GetComponent<UIRect>();
        if (badgeRect != null) _startPositionButton = new Vector3(badgeRect.AnchoredPosition, 0f);
        _leaderboardsButton.SceneObject.SetActive(false);
        _leaderboardsButton.OnClick.AddListener(static () => ServiceProvider.GameServices?.ShowLeaderboard(null));
        // Detaching comes before _session is replaced, so a repeated initialisation leaves one
        // subscription per event and none on the earlier controller. Removing a handler that was
        // not attached does nothing.
        Unsubscribe();
        _session = SessionController.HasInstance ? SessionController.Instance : null;
        if (_session != null) _session.SessionFinished += _onSessionFinished;
        SelectSkinController.ChangedSkin += _updateInfo;
        SelectIcebergsController.HaveCanOpenIceberg += _onHaveCanOpenIceberg;
        SelectSkinController.HaveNewPenguins += _onHaveOpenPenguin;
        // Makes the next OnShow display the title; that showing clears the flag, and later ones
        // display the score.
        isFirstStart = true;
    }

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        if (_session != null) _session.SessionFinished -= _onSessionFinished;
        SelectSkinController.ChangedSkin -= _updateInfo;
        SelectIcebergsController.HaveCanOpenIceberg -= _onHaveCanOpenIceberg;
        SelectSkinController.HaveNewPenguins -= _onHaveOpenPenguin;
    }

    protected override void OnShow()
    {
        // Starts the waiting time that ClickStart measures.
        _timeShow = Time.Now;
        StartTaken = false;
        if (isFirstStart)
        {
            if (_scoreGame.ActiveSelf) _scoreGame.SetActive(false);
            _titleGame.SetActive(true);
            isFirstStart = false;
        }
        else
        {
            if (_titleGame.ActiveSelf) _titleGame.SetActive(false);
            _scoreGame.SetActive(true);
        }
        UpdateInfo();
    }

    protected override void OnHidden()
    {
        Log.Info("Hideeee");
        _followUs.Hide();
    }

    /// <summary>
    /// Reads everything afresh from storage and the current score, so it can run at any time; it is
    /// called on each showing and on each skin change.
    /// </summary>
    public void UpdateInfo()
    {
        int skin = Stored.Get(GlobalConstants.ActiveSkinId, 0);
        // A stored id outside the array falls back to 0. The length test below is still needed,
        // because an empty array has no entry 0 either.
        if (skin < 0 || skin >= _penguinsSprites.Length)
        {
            Log.Error($"MainMenuGroup: stored skin {skin} has no picture; showing skin 0.", this);
            skin = 0;
        }
        if (_penguinsSprites.Length > 0) _imageBenguin.Set(_penguinsSprites[skin]);
        var score = MainController.CurrentScore;
        // Without a current score the menu shows 0 points and level 1.
        _score = score?.SessionScore.Value ?? 0;
        _scoreText.SetNumber(_score);
        _level = score?.Level.Value ?? 0;
        // The level is counted from 0 but shown from 1, so a stored 4 reads as 5.
        Ui.ShowNumber(_currentLevelText, LevelKey, _level + 1);
    }


    const string LevelKey = "common.level";

    /// <summary>The play area's tap. Ignored inside the waiting time, and once the menu is already on its way out.</summary>
    public void ClickStart()
    {
        // A second tap during the fade-out finds the menu hidden already; it must not start the session twice.
        if (!_isActive || StartTaken) return;
        // After a completed level shown at time 10, a tap at 11.25 is still ignored and one at
        // 11.3 starts. The limit itself counts as waiting, so even with a wait of 0 a tap at the
        // very time of showing is dropped.
        if (Time.Now - _timeShow <= _timeWaite) return;
        // Set before Hide and StartSession, so a call to ClickStart from inside either is refused.
        StartTaken = true;
        Hide(null);
        if (SessionController.HasInstance) SessionController.Instance!.StartSession();
        else Log.Error("MainMenuGroup: no session controller to start.", this);
    }

    public void OpenSettings() => Switcher?.ShowGroup(typeof(SettingsGroup));
    public void OpenShop() => Switcher?.ShowGroup(typeof(ShopGroup));
    public void OpenIcebergSceen() => Switcher?.ShowGroup(typeof(IcebergGroup));

    /// <summary>
    /// Null when there is no controller, in which case the three buttons above do nothing.
    /// </summary>
    static UIController? Switcher => UIController.HasInstance ? UIController.Instance : null;

    public void OnSessionFinished(bool isCompleted) => _timeWaite = isCompleted ? 1.25f : 0f;

    public void OnHaveOpenPenguin(bool isHave)
    {
        Tweens.KillAll(_newPenguinImage, true);
        Badge(_newPenguinImage, ref _behaviorButtonPenguin, isHave);
    }

    public void OnHaveCanOpenIceberg(bool isHave, bool isOpenNew) => Badge(_newIcebergImage, ref _behaviorButtonIceberg, isHave);

    /// <summary>
    /// Fades a badge in or out and starts or stops its shaking. The sequence is passed by reference
    /// so that each badge keeps its own handle between calls.
    /// </summary>
    void Badge(UIGraphic badge, ref Sequence running, bool isHave)
    {
        badge.TweenAlpha(isHave ? 1f : 0f, GlobalConstants.UIFadeTime);
        var rect = badge.GetComponent<UIRect>();
        if (!isHave)
        {
            // The shake repeats without end, so it has to be stopped here or it would go on moving
            // the invisible badge.
            running.Kill();
            running = default;
            // Stopping can catch the badge in mid-shake, so position and scale are put back to
            // their resting values.
            if (rect != null) rect.AnchoredPosition = new Vector2(_startPositionButton.X, _startPositionButton.Y);
            badge.Transform.LocalScale = Vector3.One;
            return;
        }
        // A repeated "have" leaves the running shake alone instead of stacking a second one on it;
        // a badge without a rectangle only fades.
        if (running.IsActive || rect == null) return;
        // Position and scale shake together for 1.3 seconds, then rest for 1, so a round takes 2.3
        // seconds.
        running = Tweens.Sequence()
            .Append(Tween.Shake(rect, GetAnchored, SetAnchored, 1.3f, new Vector3(5f), 15, 90f, false, true))
            .Join(badge.Transform.ShakeScale(1.3f, 0.5f, 10, 90f, false, true))
            .AppendInterval(1f)
            .SetLoops(-1);
    }
}
