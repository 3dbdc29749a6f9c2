namespace Floeshot.Platform;

/// <summary>
/// A one-line text field: a tap gives it the keyboard, typed characters go in (control
/// characters are dropped, <see cref="MaxLength"/> holds), Backspace deletes, Enter submits,
/// Escape or a tap elsewhere lets go. It shows its text (or the placeholder) in <see cref="Label"/>.
/// </summary>
public sealed class UITextInput : Component, IUIPointerHandler
{
    string _text = "";
    /// <summary>Shown while empty: a text, or a key of the string table.</summary>
    public string Placeholder = "";
    public int MaxLength = 24;
    public bool Interactable = true;
    public UILabel? Label;
    /// <summary>The frame picture, outlined while focused.</summary>
    public UIPicture? Frame;
    public Color TextColor = Color.Hex("#0D3B66");
    public Color PlaceholderColor = Color.Hex("#0D3B66").WithAlpha(0.45f);
    public Color FocusOutline = Color.Hex("#1E88C8");
    public readonly UIEvent<string> OnValueChanged = new();
    public readonly UIEvent<string> OnSubmit = new();
    float _blink;
    string? _shownFor;
    bool _shownCaret, _shownFocused;

    public bool IsInteractable => Interactable && IsActiveAndEnabled;
    public bool IsFocused => UISystem.Focused == this;

    public string Text
    {
        get => _text;
        set
        {
            var v = Sanitize(value ?? "");
            if (v == _text) return;
            _text = v;
            OnValueChanged.Invoke(_text);
        }
    }

    string Sanitize(string s)
    {
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, MaxLength));
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            if (MaxLength > 0 && sb.Length >= MaxLength) break;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    public void Focus()
    {
        if (!IsInteractable) return;
        UISystem.Focused = this;
        _blink = 0f;
    }

    public void Unfocus() { if (UISystem.Focused == this) UISystem.Focused = null; }

    public void OnPointerDown(in UIPointer p) { }
    public void OnPointerUp(in UIPointer p, bool inside) { }
    public void OnPointerClick(in UIPointer p) => Focus();

    protected internal override void OnDisable() => Unfocus();

    protected internal override void Update()
    {
        if (IsFocused)
        {
            var typed = Input.TypedChars;
            if (typed.Count > 0)
            {
                var sb = new System.Text.StringBuilder(_text);
                for (int i = 0; i < typed.Count; i++) if (!char.IsControl(typed[i])) sb.Append(typed[i]);
                Text = sb.ToString();
            }
            if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
            {
                // Never split a surrogate pair.
                int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) ? 2 : 1;
                Text = _text[..^cut];
            }
            if (Input.GetKeyDown(Key.Enter)) { Unfocus(); OnSubmit.Invoke(_text); }
            else if (Input.GetKeyDown(Key.Escape)) Unfocus();
            _blink += Time.UnscaledDeltaTime;
        }
        if (Label != null)
        {
            Label.Rich = false;
            bool empty = _text.Length == 0;
            bool caret = IsFocused && (_blink % 1f) < 0.55f;
            // Build the shown text only when it changes, not every frame.
            if (!ReferenceEquals(_shownFor, _text) || caret != _shownCaret || IsFocused != _shownFocused)
            {
                _shownFor = _text; _shownCaret = caret; _shownFocused = IsFocused;
                // a placeholder that is a key of the string table follows the language
                if (empty && !IsFocused && Strings.Has(Placeholder)) Label.TextKey = Placeholder;
                else Label.Text = empty && !IsFocused ? Placeholder : caret ? _text + "|" : _text;
            }
            Label.Color = empty && !IsFocused ? PlaceholderColor : TextColor;
        }
        if (Frame != null) { Frame.OutlineWidth = IsFocused ? 3f : 0f; Frame.OutlineColor = FocusOutline; }
    }
}
