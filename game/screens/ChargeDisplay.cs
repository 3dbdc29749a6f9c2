using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>
/// Under the cannon, how far the igloo's current size has been fired; and when a finger still
/// held can fire no more until it is lifted (after an igloo has grown, or on a new stage), a
/// short "TAP AGAIN!" so the player does not think the game has stopped.
/// </summary>
public sealed class ChargeDisplay : Component
{
    /// <summary>How long a finger must be held in vain before the cue shows.</summary>
    public const float CueAfter = 0.3f;

    /// <summary>How long the cannon must have nothing to fill before the bar fades (a stage change passes sooner).</summary>
    public const float IdleAfter = 0.8f;

    internal ShootController? Shooter;
    internal UIGroup _bar = null!;
    internal UIPicture _fill = null!;
    internal UIGroup _tapAgain = null!;
    float _heldInVain, _idle;
    bool _cue, _barShown = true;

    /// <summary>The tap-again cue is showing (or fading in).</summary>
    public bool CueShown => _cue;

    protected override void LateUpdate()
    {
        var shooter = Shooter;
        if (shooter == null || !shooter.IsAlive) return;
        _fill.FillAmount = shooter.SizeProgress;
        // the bar shows while there is an igloo to fill, and goes when the level is done with it
        _idle = shooter.CanShoot || shooter.SizeProgress < 0.999f ? 0f : _idle + Time.DeltaTime;
        bool bar = _idle < IdleAfter;
        if (bar != _barShown)
        {
            _barShown = bar;
            Tweens.KillAll(_bar);
            _bar.TweenAlpha(bar ? 1f : 0f, 0.25f);
        }
        bool inVain = shooter.CanShoot && !shooter.StartTouch && Input.PointerHeld && !Input.PointerOverControl;
        _heldInVain = inVain ? _heldInVain + Time.DeltaTime : 0f;
        bool cue = _heldInVain >= CueAfter;
        if (cue == _cue) return;
        _cue = cue;
        Tweens.KillAll(_tapAgain);
        _tapAgain.Transform.KillTweens();
        _tapAgain.TweenAlpha(cue ? 1f : 0f, 0.15f);
        if (!cue) return;
        _tapAgain.Transform.LocalScale = new System.Numerics.Vector3(0.85f);
        _tapAgain.Transform.TweenScale(1.06f, 0.35f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        // the display is switched off with the level: no cue is left behind for the next one
        _heldInVain = 0f;
        _cue = false;
        _idle = 0f;
        _barShown = true;
        if (_bar != null) { Tweens.KillAll(_bar); _bar.Alpha = 1f; }
        if (_tapAgain == null) return;
        Tweens.KillAll(_tapAgain);
        _tapAgain.Transform.KillTweens();
        _tapAgain.Alpha = 0f;
    }
}
