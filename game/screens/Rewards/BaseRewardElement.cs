using System.Numerics;
using Floeshot.Platform;
using Harbex;

namespace Floeshot.Game.Screens;

/// <summary>
/// A decoration of a rewarded-video control: it follows whether a video is available, from its
/// creation on, so the control pulses (and shines) only when a tap can pay out.
/// </summary>
public abstract class BaseRewardElement : Component
{
    internal float _scaleCoef = 0.5f;
    internal bool _enableScale = true;
    internal bool _enableShine;
    AdsProvider? _ads;
    Action<bool>? _onChanged;
    Vector3 _startScale = Vector3.One;
    Tween _pulse;

    public bool IsPulsing => _pulse.IsActive;

    /// <summary>Called with the current availability at creation and at every change.</summary>
    public abstract void OnAvailabilityChanged(bool isReady);

    /// <summary>Finds the control on the same object and keeps its first state.</summary>
    protected abstract void OnCreate();

    protected override void Awake()
    {
        _startScale = Transform.LocalScale;
        OnCreate();
        _ads = ServiceProvider.Ads;
        OnAvailabilityChanged(_ads != null && _ads.RVAvailable);
        if (_ads == null) return;
        _onChanged = OnAvailabilityChanged;
        _ads.RVAvailabilityChanged += _onChanged;
    }

    protected override void OnDestroy()
    {
        if (_ads != null && _onChanged != null) _ads.RVAvailabilityChanged -= _onChanged;
        _ads = null;
    }

    /// <summary>Stops the pulse and puts the control back at its first size.</summary>
    protected void StopPulse()
    {
        _pulse.Kill();
        _pulse = default;
        Transform.LocalScale = _startScale;
    }

    /// <summary>Keeps the pulse so the next change of availability can stop it.</summary>
    protected void StartPulse(Tween pulse) => _pulse = pulse;

    /// <summary>Stops and rewinds the shine on this object (or its children); plays it when asked.</summary>
    protected void Shine(bool play)
    {
        var shine = GetComponent<UIShine>() ?? GetComponentInChildren<UIShine>(true);
        if (shine == null) return;
        shine.Stop();
        shine.ResetShine();
        if (play) shine.Play();
    }
}
