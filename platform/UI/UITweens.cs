using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// Tween shortcuts for screen controls. Each tween has the control as its target, so
/// <c>Tweens.KillAll(control)</c> stops it and a destroyed control ends it quietly. The
/// accessors are static: starting a tween captures nothing.
/// </summary>
public static class UITweens
{
    static readonly Func<object, float> GetGroupAlpha = static o => ((UIGroup)o).Alpha;
    static readonly Action<object, float> SetGroupAlpha = static (o, v) => ((UIGroup)o).Alpha = v;
    static readonly Func<object, Color> GetColor = static o => ((UIGraphic)o).Color;
    static readonly Action<object, Color> SetColor = static (o, v) => ((UIGraphic)o).Color = v;
    static readonly Func<object, float> GetAlpha = static o => ((UIGraphic)o).Color.A;
    static readonly Action<object, float> SetAlpha = static (o, v) => { var g = (UIGraphic)o; g.Color = g.Color.WithAlpha(Math.Clamp(v, 0f, 1f)); };
    static readonly Func<object, float> GetFill = static o => ((UIPicture)o).FillAmount;
    static readonly Action<object, float> SetFill = static (o, v) => ((UIPicture)o).FillAmount = v;
    static readonly Func<object, float> GetSlider = static o => ((UISlider)o).Value;
    static readonly Action<object, float> SetSlider = static (o, v) => ((UISlider)o).Value = v;
    static readonly Func<object, Vector2> GetAnchored = static o => ((UIRect)o).AnchoredPosition;
    static readonly Action<object, Vector2> SetAnchored = static (o, v) => ((UIRect)o).AnchoredPosition = v;
    static readonly Func<object, Vector2> GetSize = static o => ((UIRect)o).SizeDelta;
    static readonly Action<object, Vector2> SetSize = static (o, v) => ((UIRect)o).SizeDelta = v;
    static readonly Func<object, Vector2> GetScroll = static o => ((UIScrollView)o).NormalizedPosition;
    static readonly Action<object, Vector2> SetScroll = static (o, v) => ((UIScrollView)o).NormalizedPosition = v;

    /// <summary>Opacity of a group and everything below it.</summary>
    public static Tween TweenAlpha(this UIGroup g, float end, float duration) => Tween.To(g, GetGroupAlpha, SetGroupAlpha, end, duration);
    /// <summary>Fades a group in and lets it take input from the start of the fade.</summary>
    public static Tween FadeIn(this UIGroup g, float duration)
    {
        g.SetTakesInput(true);
        return g.TweenAlpha(1f, duration);
    }
    /// <summary>Hides a group at once: its fades stop, it turns clear and takes no input.</summary>
    public static void HideNow(this UIGroup g)
    {
        Tweens.KillAll(g);
        g.Alpha = 0f;
        g.SetTakesInput(false);
    }
    /// <summary>Colour of a picture or a label.</summary>
    public static Tween TweenColor(this UIGraphic g, Color end, float duration) => Tween.To(g, GetColor, SetColor, end, duration);
    /// <summary>The alpha of a picture's or a label's own colour.</summary>
    public static Tween TweenAlpha(this UIGraphic g, float end, float duration) => Tween.To(g, GetAlpha, SetAlpha, end, duration);
    public static Tween TweenFill(this UIPicture p, float end, float duration) => Tween.To(p, GetFill, SetFill, end, duration);
    /// <summary>A slider's value (its change event is raised on the way).</summary>
    public static Tween TweenValue(this UISlider s, float end, float duration) => Tween.To(s, GetSlider, SetSlider, end, duration);
    public static Tween TweenAnchoredPosition(this UIRect r, Vector2 end, float duration) => Tween.To(r, GetAnchored, SetAnchored, end, duration);
    public static Tween TweenSize(this UIRect r, Vector2 end, float duration) => Tween.To(r, GetSize, SetSize, end, duration);
    public static Tween TweenNormalizedPosition(this UIScrollView v, Vector2 end, float duration) => Tween.To(v, GetScroll, SetScroll, end, duration);
}
