namespace Floeshot.Platform;

/// <summary>
/// A button: pressed look (tint, scale to <see cref="PressedScale"/>) while held over it,
/// disabled look when not interactable, <see cref="OnClick"/> on a release inside it, and an
/// out-back pop-in.
/// </summary>
public sealed class UIButton : Component, IUIPointerHandler
{
    /// <summary>Raised after any button's click listeners (click sound and haptics hook here).</summary>
    public static event Action<UIButton>? AnyClicked;

    public readonly UIEvent OnClick = new();
    public bool Interactable = true;
    /// <summary>The picture that shows the looks; defaults to the picture on the same object.</summary>
    public UIGraphic? Target;
    public Color PressedTint = new(0.86f, 0.86f, 0.9f);
    public float PressedScale = 0.94f;
    public float DisabledGrey = 0.85f;

    float _press = 1f, _pop = 1f, _popT = -1f, _popDuration;
    UIRect? _rect;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;
    public bool IsPressed => UISystem.IsPressing(this) && _rect != null && _rect.Rect.Contains(Input.PointerPosition);

    protected internal override void Awake()
    {
        _rect = GetComponent<UIRect>();
        Target ??= GetComponent<UIPicture>();
    }

    /// <summary>Clicks it from code (bots, keyboard): same listeners as a tap.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
        AnyClicked?.Invoke(this);
    }

    /// <summary>Grows from nothing to full size with an out-back overshoot.</summary>
    public void PopIn(float seconds = 0.35f)
    {
        _popT = 0f; _popDuration = MathF.Max(0.01f, seconds); _pop = 0f;
        if (_rect != null) _rect.FeedbackScale = 0f;
    }

    public void OnPointerDown(in UIPointer p) { }
    public void OnPointerUp(in UIPointer p, bool inside) { }
    public void OnPointerClick(in UIPointer p) => Click();

    protected internal override void Update()
    {
        // Press feedback runs in real time, so it still answers while the game clock stands still.
        float dt = Time.UnscaledDeltaTime;
        float target = IsPressed ? PressedScale : 1f;
        _press += (target - _press) * (1f - MathF.Exp(-dt * 30f));
        if (_popT >= 0f)
        {
            _popT += dt;
            float t = Math.Clamp(_popT / _popDuration, 0f, 1f);
            _pop = Ease.OutBack(t);
            if (t >= 1f) { _popT = -1f; _pop = 1f; }
        }
        if (_rect != null) _rect.FeedbackScale = _press * _pop;
        if (Target != null)
        {
            Target.Tint = IsPressed ? PressedTint : Color.White;
            Target.Grey = Interactable ? 0f : DisabledGrey;
        }
    }
}

/// <summary>The easing curves the screen controls use for their own motion.</summary>
public static class Ease
{
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    public static float OutQuart(float t) { float u = 1f - t; return 1f - u * u * u * u; }
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
}
