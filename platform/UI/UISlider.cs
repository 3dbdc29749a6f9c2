using System.Numerics;

namespace Floeshot.Platform;

/// <summary>
/// A horizontal slider: press or drag along its rect to set <see cref="Value"/>; it moves its
/// fill rect's right anchor and its handle to the value.
/// </summary>
public sealed class UISlider : Component, IUIPointerHandler, IUIDragHandler
{
    float _value;
    public float Min, Max = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public UIRect? Fill;
    public UIRect? Handle;
    public readonly UIEvent<float> OnValueChanged = new();

    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>0..1 position of the value between Min and Max.</summary>
    public float Normalized
    {
        get => Max > Min ? (_value - Min) / (Max - Min) : 0f;
        set => Value = Min + (Max - Min) * Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Sets the value without raising the event.</summary>
    public void SetWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = Min;
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        Apply();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void Apply()
    {
        float t = Normalized;
        if (Fill != null) Fill.AnchorMax = new Vector2(t, Fill.AnchorMax.Y);
        if (Handle != null) { Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y); Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y); }
    }

    protected internal override void Awake() => Apply();

    void FromPointer(Vector2 p)
    {
        var rect = GetComponent<UIRect>();
        if (rect == null || rect.Rect.W <= 0) return;
        Normalized = (p.X - rect.Rect.X) / rect.Rect.W;
    }

    public void OnPointerDown(in UIPointer p) => FromPointer(p.Position);
    public void OnPointerUp(in UIPointer p, bool inside) { }
    public void OnPointerClick(in UIPointer p) { }
    public void OnBeginDrag(in UIPointer p) => FromPointer(p.Position);
    public void OnDrag(in UIPointer p) => FromPointer(p.Position);
    public void OnEndDrag(in UIPointer p) { }
}
