using Floeshot.Game.Level;
using Floeshot.Platform;

namespace Floeshot.Game.Screens;

/// <summary>One dot of the level indicator: plain, current, or passed.</summary>
public sealed class CirclePoint : Component
{
    internal UIPicture? _mainCircleImage;
    internal UIPicture? _selectMainCircle;
    internal UIPicture? _finishCircle;

    public enum Look { Plain, Current, Passed }

    public Look Shown { get; private set; }

    public void Show(Look look)
    {
        Shown = look;
        if (_selectMainCircle.Alive()) _selectMainCircle!.SceneObject.SetActive(look == Look.Current);
        if (_finishCircle.Alive()) _finishCircle!.SceneObject.SetActive(look == Look.Passed);
        if (look != Look.Plain && Transform != null)
        {
            // the dot that changes pops a little, so the eye finds it
            Tweens.KillAll(Transform, true);
            Transform.LocalScale = new System.Numerics.Vector3(1.25f);
            Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
        }
    }
}
