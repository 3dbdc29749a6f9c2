using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A rewarded-video picture: dimmed while no video is ready, bright and breathing while one is.</summary>
public sealed class RewardImage : BaseRewardElement
{
    internal bool _raycastControll;
    UIGraphic? _rvImage;

    protected override void OnCreate() => _rvImage = GetComponent<UIGraphic>();

    public override void OnAvailabilityChanged(bool isReady)
    {
        if (_raycastControll && _rvImage != null) _rvImage.RaycastTarget = isReady;
        if (_enableScale)
        {
            StopPulse();
            if (_rvImage != null) _rvImage.Color = _rvImage.Color.WithAlpha(0.5f);
            if (isReady)
            {
                if (_rvImage != null) _rvImage.Color = _rvImage.Color.WithAlpha(1f);
                StartPulse(Transform.TweenScale(Transform.LocalScale.X + _scaleCoef, 0.25f).SetLoops(-1, LoopType.Yoyo));
            }
        }
        if (_enableShine) Shine(isReady);
    }

    /// <summary>Switches the shine on or off (the skin shop asks for it).</summary>
    public void ChangeEnableShine(bool isShine)
    {
        _enableShine = isShine;
        Shine(isShine);
    }
}
