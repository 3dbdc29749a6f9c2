/*
 * Each change of availability sets whether the button takes taps, ends the old pulse, and starts a
 * new one only if a video is ready.
 */
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A rewarded-video button: takes taps, pulses every couple of seconds and shines only while a video is ready.</summary>
public sealed class RewardButton : BaseRewardElement
{
    internal float _timeScale = 0.25f;
    UIButton? _rvButton;

    protected override void OnCreate() => _rvButton = GetComponent<UIButton>();

    public override void OnAvailabilityChanged(bool isReady)
    {
        if (_rvButton != null) _rvButton.Interactable = isReady;
        if (_enableScale)
        {
            StopPulse();
            if (isReady)
            {
                // StopPulse has just restored the first size, so x is the resting scale, not a
                // mid-pulse one: from 1 the default _scaleCoef swells it to 1.5.
                float x = Transform.LocalScale.X;
                StartPulse(Tweens.Sequence(Transform)
                    .PrependInterval(2f)
                    .Append(Transform.TweenScale(x + _scaleCoef, _timeScale))
                    .Append(Transform.TweenScale(x, _timeScale))
                    .SetLoops(-1));
            }
        }
        if (_enableShine) Shine(isReady);
    }
}
