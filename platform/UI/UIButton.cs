namespace Floeshot.Platform;

/// <summary>
/// A button: pressed look (tint, scale to <see cref="PressedScale"/>) while held over it,
/// disabled look when not interactable, <see cref="OnClick"/> on a release inside it, and an
/// out-back pop-in.
/// </summary>
public sealed class UIButton : Component, IUIPointerHandler
{
    /// <summary>Raised after any button's click listeners (click sound and haptics hook here); cleared for each run.</summary>
    public static event Action<UIButton>? AnyClicked;

    static UIButton() { Engine.Resetting += static () => AnyClicked = null; }

    public readonly UIEvent OnClick = new();
    public bool Interactable = true;
    /// <summary>The picture that shows the looks; defaults to the picture on the same object.</summary>
    public UIGraphic? Target;
    public Color PressedTint = new(0.86f, 0.86f, 0.9f);
    public float PressedScale = 0.94f;
    public float DisabledGrey = 0.85f;
    /// <summary>Whether the focus ring of keys and pad can rest on it.</summary>
    public bool Focusable = true;
    /// <summary>Where the focus ring is drawn and read from, when not the button's own rect (a play area's hint).</summary>
    public UIRect? FocusFrame;
    /// <summary>The ring starts here when its screen comes up (else on the first button in reading order).</summary>
    public bool DefaultFocus;

    float _press = 1f, _pop = 1f, _popT = -1f, _popDuration, _flash;
    UIRect? _rect;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;
    public bool IsPressed => (UISystem.IsPressing(this) && _rect != null && _rect.Rect.Contains(Input.PointerPosition)) || _flash > 0f;

    protected internal override void Awake()
    {
        _rect = GetComponent<UIRect>();
        Target ??= GetComponent<UIPicture>();
    }

    protected internal override void OnEnable() => UIFocus.Register(this);
    protected internal override void OnDisable() => UIFocus.Unregister(this);

    /// <summary>Shows the pressed look for a moment (a press from keys or the pad).</summary>
    public void Flash() => _flash = 0.12f;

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
        if (_flash > 0f) _flash -= dt;
        float target = IsPressed ? PressedScale : 1f;
        _press += (target - _press) * (1f - MathF.Exp(-dt * 30f));
        if (_popT >= 0f)
        {
            _popT += dt;
            float t = Math.Clamp(_popT / _popDuration, 0f, 1f);
            _pop = Eases.Evaluate(Ease.OutBack, t);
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
