using System.Numerics;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>A rewarded-video picture: dimmed while no video is ready, bright and breathing while one is.</summary>
public sealed class RewardImage : BaseRewardElement
{
    public float _scaleCoef = 0.5f;
    public bool _enableScale = true;
    public bool _enableShine;
    public bool _raycastControll;
    UIGraphic? _rvImage;
    Vector3 _startScale = Vector3.One;
    Tween _imageScale;

    public bool IsPulsing => _imageScale.IsActive;

    protected override void OnCreate()
    {
        _rvImage = GetComponent<UIGraphic>();
        _startScale = Transform.LocalScale;
    }

    public override void OnAvailabilityChanged(bool isReady)
    {
        if (_raycastControll && _rvImage != null) _rvImage.RaycastTarget = isReady;
        if (_enableScale)
        {
            _imageScale.Kill();
            _imageScale = default;
            Transform.LocalScale = _startScale;
            if (_rvImage != null) _rvImage.Color = _rvImage.Color.WithAlpha(0.5f);
            if (isReady)
            {
                if (_rvImage != null) _rvImage.Color = _rvImage.Color.WithAlpha(1f);
                _imageScale = Transform.TweenScale(Transform.LocalScale.X + _scaleCoef, 0.25f).SetLoops(-1, LoopType.Yoyo);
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
