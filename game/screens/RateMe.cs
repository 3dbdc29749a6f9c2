using System.Numerics;
using Floeshot.Game.Flow;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The prompt to rate the game: it slides in after the levels that ask for it, until the player
/// has rated once or closed it three times. The level goes on when the prompt has closed, or at
/// once when it is not due.
/// </summary>
public sealed class RateMe : Component
{

    internal float _showDelay = 1f;
    internal UIButton _blocker = null!;
    /// <summary>The blocker's own picture when not set by the builder.</summary>
    internal UIPicture _blockerImg = null!;
    /// <summary>The prompt's own rectangle when not set by the builder.</summary>
    internal UIRect _ratePanel = null!;
    internal float _startYpos;
    internal UICanvas _canvas = null!;
    internal UIGroup _canvasGroup = null!;
    internal Action? _afterClose;
    internal UILabel _laterText = null!;

    // The opening's two timed steps (the blocker takes taps, then "later" fades in), run from
    // Update: a routine per showing made garbage. 0 idle, 1 or 2 waiting for _delayAt.
    int _delayStep;
    double _delayAt;
    bool _closing;
    bool _started;
    bool _wired;
    readonly Action _closed;

    public RateMe() { _closed = Closed; }

    public bool IsShown { get; private set; }

    protected override void Start() => CacheParts();

    void CacheParts()
    {
        if (_started) return;
        _started = true;
        if (_blocker != null) _blockerImg ??= _blocker.GetComponent<UIPicture>()!;
        _ratePanel ??= GetComponent<UIRect>()!;
        // Checked at the first use, as the builder sets the parts after adding the prompt.
        _wired = Wiring.Check(this, (nameof(_blocker), _blocker), (nameof(_blockerImg), _blockerImg), (nameof(_ratePanel), _ratePanel),
            (nameof(_canvas), _canvas), (nameof(_canvasGroup), _canvasGroup), (nameof(_laterText), _laterText));
        if (!_wired) return;
        _blockerImg.RaycastTarget = false;
        _startYpos = _ratePanel.AnchoredPosition.Y;
    }

    public void ShowOffer(bool show, Action? OnFinish)
    {
        CacheParts();
        if (OnFinish != null) _afterClose = OnFinish;
        if (!show)
        {
            // Taps keep coming while the panel slides away; only the first close counts and
            // continues, when the slide has ended.
            if (_closing) return;
            if (IsShown) { Close(); return; }
        }
        // an unwired prompt is never shown, but the level still goes on
        if (!_wired || Stored.Get(GlobalConstants.WasRated, 0) == 1 || Stored.Get(GlobalConstants.RateLater, 0) >= 3 || !show)
        {
            RunAfterClose();
            return;
        }
        if (IsShown) return;
        IsShown = true;
        ServiceProvider.Analytics?.SendEvent("Rate_Box_Show", null);
        _canvas.Enabled = true;
        _canvasGroup.TweenAlpha(1f, 0.3f);
        _blocker.SceneObject.SetActive(true);
        _ratePanel.TweenAnchoredPosition(new Vector2(_ratePanel.AnchoredPosition.X, 0f), _showDelay).SetEase(Ease.OutBack);
        _blockerImg.TweenAlpha(0.8f, _showDelay);
        _delayStep = 1;
        _delayAt = Time.GameTime + (_showDelay + 1f);
    }

    void Close()
    {
        _closing = true;
        Tweens.KillAll(_canvasGroup);
        _canvasGroup.TweenAlpha(0f, 0.3f);
        Stored.Set(GlobalConstants.RateLater, Stored.Get(GlobalConstants.RateLater, 0) + 1);
        Tweens.KillAll(_ratePanel);
        _ratePanel.TweenAnchoredPosition(new Vector2(_ratePanel.AnchoredPosition.X, _startYpos), _showDelay);
        Tweens.KillAll(_blockerImg);
        _blockerImg.TweenAlpha(0f, _showDelay).OnComplete(_closed);
    }

    void Closed()
    {
        _blocker.SceneObject.SetActive(false);
        _canvas.Enabled = false;
        Tweens.KillAll(_laterText);
        _laterText.Color = _laterText.Color.WithAlpha(0f);
        IsShown = false;
        _closing = false;
        RunAfterClose();
    }

    /// <summary>The continuation runs once; it is forgotten before it runs, since it may ask for the prompt again.</summary>
    void RunAfterClose()
    {
        var after = _afterClose;
        _afterClose = null;
        if (after == null) return;
        try { after(); }
        catch (Exception ex) { Log.Error("RateMe: the continuation threw: " + ex, this); }
    }

    protected override void Update()
    {
        if (_delayStep == 0 || Time.GameTime < _delayAt) return;
        if (_delayStep == 1)
        {
            _blockerImg.RaycastTarget = true;
            _delayStep = 2;
            _delayAt = Time.GameTime + 1f;
            return;
        }
        _delayStep = 0;
        _laterText.TweenAlpha(1f, 0.5f);
    }

    // A prompt switched off drops its timed steps, as a routine of it would have stopped.
    protected override void OnDisable() => _delayStep = 0;

    public void RateGame(int rate)
    {
        if (_wired) _blockerImg.RaycastTarget = false;
        _delayStep = 0;
        if (rate == 0)
        {
            ShowOffer(false, null);
            return;
        }
        if (!IsShown || _closing) return;
        ServiceProvider.Analytics?.SendEvent("Rate_Box_tap", null);
        var id = HarbexSettings.GetString(HarbexSettings.ApplicationId, Application.Identifier);
        Application.OpenUrl("market://details?id=" + Uri.EscapeDataString(id));
        ShowOffer(false, null);
        Stored.Set(GlobalConstants.WasRated, 1);
    }

}
