using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// The usual shape of a screen group: a guarded Show that makes the group drawable, refreshes it
/// and fades it in; a guarded Hide that fades it out and then hides it. Derived screens fill in
/// the hooks and choose how they are made drawable and when their finish action runs.
/// </summary>
public abstract class ScreenGroup : IGroupUI
{
    protected UICanvas? _elementCanvas;
    protected UIGroup? _canvasGroup;
    Action? _fadeOutDone, _fadeInDone;

    /// <summary>False when the screen's check of its parts found some missing: it is never shown.</summary>
    protected bool Wired { get; set; } = true;

    protected virtual GroupDrawable DrawableBy => GroupDrawable.Canvas;
    protected virtual FinishTiming Finish => FinishTiming.Dropped;
    protected virtual float FadeInTime => ScreenTimes.UIFadeTime;
    protected virtual float FadeOutTime => ScreenTimes.UIFadeTime;
    /// <summary>A bonus screen: the in-play display goes while it is up, not showing through behind its title.</summary>
    protected virtual bool TakesPlayDisplayAway => false;

    public override void Initialize()
    {
        _elementCanvas = GetComponent<UICanvas>();
        _canvasGroup = GetComponent<UIGroup>();
        if (_canvasGroup == null) Log.Error($"{GetType().Name}: no opacity group on the screen's object", this);
        _fadeOutDone = FadeOutDone;
        _fadeInDone = OnShown;
        OnInitialize();
    }

    public override void Show(Action? onFinish)
    {
        if (_isActive || !Wired) return;
        _isActive = true;
        _actionInFinish = Finish == FinishTiming.Dropped ? null : onFinish;
        // A fade-out still running belongs to the hide this show undoes: drop it and its completion,
        // or the group would end up hidden while it believes it is shown.
        if (_canvasGroup != null) Tweens.KillAll(_canvasGroup);
        SetDrawable(true);
        Harness.ScreenShown(GetType().Name);
        if (TakesPlayDisplayAway && UIController.HasInstance) UIController.Instance!.HideGroup(typeof(SessionScoreGroup));
        OnShow();
        // a screen taking the place of one still fading out comes in after it
        float wait = ScreenFades.WaitBeforeFadeIn(this);
        if (_canvasGroup != null) Fade(1f, FadeInTime).SetDelay(wait).OnComplete(_fadeInDone);
        else OnShown();
    }

    public override void Hide(Action? onFinish)
    {
        if (!_isActive) return;
        _isActive = false;
        OnHide();
        // counted as going before the finish action runs: what it shows comes in after the fade
        if (_canvasGroup != null) ScreenFades.FadingOut(this, FadeOutTime);
        if (Finish == FinishTiming.AtHideStart) RunFinishAction();
        if (_canvasGroup != null)
        {
            // A fade-in still running ends here, without the work that waits for its end.
            Tweens.KillAll(_canvasGroup);
            Fade(0f, FadeOutTime).OnComplete(_fadeOutDone);
        }
        else FadeOutDone();
    }

    public override void Reset() { }

    // Screens shown over the pause screen (its own, the settings) fade in real time: game time stands still there.
    Tween Fade(float to, float seconds)
    {
        var t = _canvasGroup!.TweenAlpha(to, seconds);
        return Time.GamePaused ? t.SetRealTime() : t;
    }

    void FadeOutDone()
    {
        ScreenFades.Forget(this);
        if (Finish == FinishTiming.AfterFadeOutBeforeHidden) RunFinishAction();
        SetDrawable(false);
        if (Finish == FinishTiming.AfterFadeOut) RunFinishAction();
        OnHidden();
    }

    /// <summary>
    /// Runs the kept finish action once. The group is already inactive and the field is emptied
    /// before the call, because the action may close screens again (and so reach this group).
    /// </summary>
    protected void RunFinishAction()
    {
        var action = _actionInFinish;
        _actionInFinish = null;
        if (action == null) return;
        try { action(); }
        catch (Exception ex) { Log.Error($"{GetType().Name}: the finish action threw: {ex}", this); }
    }

    void SetDrawable(bool on)
    {
        if (DrawableBy == GroupDrawable.Object) SceneObject.SetActive(on);
        else if (_elementCanvas != null) _elementCanvas.Enabled = on;
    }

    /// <summary>Own set-up after the layer and group are cached.</summary>
    protected virtual void OnInitialize() { }
    /// <summary>Own refresh when a show is accepted, after the group became drawable.</summary>
    protected virtual void OnShow() { }
    /// <summary>When the fade-in has completed.</summary>
    protected virtual void OnShown() { }
    /// <summary>When a hide is accepted, before the fade-out starts.</summary>
    protected virtual void OnHide() { }
    /// <summary>When the fade-out has completed and the group is no longer drawable.</summary>
    protected virtual void OnHidden() { }
}
