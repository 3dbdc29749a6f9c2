namespace Floeshot.Platform;

/// <summary>
/// A drawing layer. On a root object it starts a screen tree filling the 540 × 960 canvas; on a
/// nested object it is the layer a screen switches on and off (disabled, nothing below it draws
/// or takes the pointer) and, with <see cref="OverrideSorting"/>, draws at its own order.
/// Layers draw in ascending <see cref="SortingOrder"/>; within a layer, in tree order.
/// </summary>
public sealed class UICanvas : Component
{
    public int SortingOrder;
    /// <summary>For nested layers: draw at <see cref="SortingOrder"/> instead of the parent's.</summary>
    public bool OverrideSorting;

    internal int RegisterIndex;

    protected internal override void OnEnable() => UISystem.Register(this);
    protected internal override void OnDisable() => UISystem.Unregister(this);
    protected internal override void OnDestroy() => UISystem.Unregister(this);

    /// <summary>True for the top of a screen tree (no layer above it).</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UICanvas>() != null) return false;
            return true;
        }
    }
}

/// <summary>
/// Opacity and input of everything below its object: alpha multiplies down the tree,
/// <see cref="Interactable"/> and <see cref="BlocksInput"/> must hold on every group above a control.
/// </summary>
public sealed class UIGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    /// <summary>Controls below react to the pointer.</summary>
    public bool Interactable = true;
    /// <summary>Controls below are hit by the pointer at all (and so hide what lies under them from it).</summary>
    public bool BlocksInput = true;

    /// <summary>Takes input or not as one switch (both flags).</summary>
    public void SetTakesInput(bool on) { Interactable = on; BlocksInput = on; }
}

/// <summary>A list of callbacks raised by a control; a throwing listener is logged and the others still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke()
    {
        // Index loop over a count taken now: a listener may add or remove listeners.
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception ex) { Log.Exception("UIEvent: a listener threw: ", ex); }
        }
    }
}

/// <summary>A list of callbacks with one argument.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception ex) { Log.Exception("UIEvent: a listener threw: ", ex); }
        }
    }
}

/// <summary>What a control learns of the pointer.</summary>
public readonly record struct UIPointer(System.Numerics.Vector2 Position, System.Numerics.Vector2 PressPosition, System.Numerics.Vector2 Delta);

/// <summary>A control that reacts to presses (the first one up the tree from the hit picture gets them).</summary>
public interface IUIPointerHandler
{
    bool IsInteractable { get; }
    void OnPointerDown(in UIPointer p);
    /// <summary>The press ended; <paramref name="inside"/> tells whether it ended over this control.</summary>
    void OnPointerUp(in UIPointer p, bool inside);
    void OnPointerClick(in UIPointer p);
}

/// <summary>A control that takes drags (scroll views, sliders); it wins the press once the pointer has moved far enough.</summary>
public interface IUIDragHandler
{
    bool IsInteractable { get; }
    void OnBeginDrag(in UIPointer p);
    void OnDrag(in UIPointer p);
    void OnEndDrag(in UIPointer p);
}
