using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A rewarded-video button: takes taps, pulses every couple of seconds and shines only while a video is ready.</summary>
public sealed class RewardButton : BaseRewardElement
{
    public float _scaleCoef = 0.5f;
    public bool _enableScale = true;
    public bool _enableShine;
    public float _timeScale = 0.25f;
    UIButton? _rvButton;
    Vector3 _startScale = Vector3.One;
    Tween _buttonScale;

    public bool IsPulsing => _buttonScale.IsActive;

    protected override void OnCreate()
    {
        _rvButton = GetComponent<UIButton>();
        _startScale = Transform.LocalScale;
    }

    public override void OnAvailabilityChanged(bool isReady)
    {
        if (_rvButton != null) _rvButton.Interactable = isReady;
        if (_enableScale)
        {
            _buttonScale.Kill();
            _buttonScale = default;
            Transform.LocalScale = _startScale;
            if (isReady)
            {
                float x = Transform.LocalScale.X;
                _buttonScale = Tweens.Sequence(Transform)
                    .PrependInterval(2f)
                    .Append(Transform.TweenScale(x + _scaleCoef, _timeScale))
                    .Append(Transform.TweenScale(x, _timeScale))
                    .SetLoops(-1);
            }
        }
        if (_enableShine) Shine(isReady);
    }
}
