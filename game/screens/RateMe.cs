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
    internal UIButton? _blocker;
    internal UIPicture? _blockerImg;
    internal UIRect? _ratePanel;
    internal float _startYpos;
    internal UICanvas? _canvas;
    internal UIGroup? _canvasGroup;
    internal Action? _afterClose;
    internal UILabel? _laterText;

    // The opening's two timed steps (the blocker takes taps, then "later" fades in), run from
    // Update: a routine per showing made garbage. 0 idle, 1 or 2 waiting for _delayAt.
    int _delayStep;
    double _delayAt;
    bool _closing;
    bool _started;
    readonly Action _closed;

    public RateMe() { _closed = Closed; }

    public bool IsShown { get; private set; }

    protected override void Start() => CacheParts();

    void CacheParts()
    {
        if (_started) return;
        _started = true;
        if (_blocker != null)
        {
            _blockerImg ??= _blocker.GetComponent<UIPicture>();
            if (_blockerImg != null) _blockerImg.RaycastTarget = false;
        }
        _ratePanel ??= GetComponent<UIRect>();
        if (_ratePanel != null) _startYpos = _ratePanel.AnchoredPosition.Y;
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
        if (Stored.Get(GlobalConstants.WasRated, 0) == 1 || Stored.Get(GlobalConstants.RateLater, 0) >= 3 || !show)
        {
            RunAfterClose();
            return;
        }
        if (IsShown) return;
        IsShown = true;
        ServiceProvider.Analytics?.SendEvent("Rate_Box_Show", null);
        if (_canvas != null) _canvas.Enabled = true;
        _canvasGroup?.TweenAlpha(1f, 0.3f);
        _blocker?.SceneObject.SetActive(true);
        if (_ratePanel != null) _ratePanel.TweenAnchoredPosition(new Vector2(_ratePanel.AnchoredPosition.X, 0f), _showDelay).SetEase(Ease.OutBack);
        _blockerImg?.TweenAlpha(0.8f, _showDelay);
        _delayStep = 1;
        _delayAt = Time.GameTime + (_showDelay + 1f);
    }

    void Close()
    {
        _closing = true;
        if (_canvasGroup != null) { Tweens.KillAll(_canvasGroup); _canvasGroup.TweenAlpha(0f, 0.3f); }
        Stored.Set(GlobalConstants.RateLater, Stored.Get(GlobalConstants.RateLater, 0) + 1);
        if (_ratePanel != null) { Tweens.KillAll(_ratePanel); _ratePanel.TweenAnchoredPosition(new Vector2(_ratePanel.AnchoredPosition.X, _startYpos), _showDelay); }
        if (_blockerImg != null) { Tweens.KillAll(_blockerImg); _blockerImg.TweenAlpha(0f, _showDelay).OnComplete(_closed); }
        else Closed();
    }

    void Closed()
    {
        _blocker?.SceneObject.SetActive(false);
        if (_canvas != null) _canvas.Enabled = false;
        if (_laterText != null) { Tweens.KillAll(_laterText); _laterText.Color = _laterText.Color.WithAlpha(0f); }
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
            if (_blockerImg != null) _blockerImg.RaycastTarget = true;
            _delayStep = 2;
            _delayAt = Time.GameTime + 1f;
            return;
        }
        _delayStep = 0;
        _laterText?.TweenAlpha(1f, 0.5f);
    }

    // A prompt switched off drops its timed steps, as a routine of it would have stopped.
    protected override void OnDisable() => _delayStep = 0;

    public void RateGame(int rate)
    {
        if (_blockerImg != null) _blockerImg.RaycastTarget = false;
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
