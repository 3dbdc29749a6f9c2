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

    // ---- the group's own fade (game time) ----
    float _fadeFrom, _fadeTo, _fadeT = -1f, _fadeDuration;
    bool _fadeRealTime;
    Action? _fadeDone;

    public bool IsFading => _fadeT >= 0f;

    /// <summary>
    /// Fades the alpha from its current value to <paramref name="to"/>; a fade already running is
    /// replaced without its completion. <paramref name="onComplete"/> runs once when it ends.
    /// </summary>
    public void FadeTo(float to, float seconds, Action? onComplete = null, bool realTime = false)
    {
        StopFade(false);
        _fadeFrom = _alpha;
        _fadeTo = Math.Clamp(float.IsFinite(to) ? to : 0f, 0f, 1f);
        _fadeDuration = MathF.Max(0f, seconds);
        _fadeRealTime = realTime;
        _fadeDone = onComplete;
        _fadeT = 0f;
        if (_fadeDuration <= 0f || !IsActiveAndEnabled) Finish();
    }

    /// <summary>Stops a running fade; with <paramref name="complete"/> it jumps to the end and runs the completion.</summary>
    public void StopFade(bool complete)
    {
        if (_fadeT < 0f) return;
        if (complete) { Finish(); return; }
        _fadeT = -1f;
        _fadeDone = null;
    }

    void Finish()
    {
        Alpha = _fadeTo;
        _fadeT = -1f;
        var done = _fadeDone;
        _fadeDone = null;
        if (done == null) return;
        try { done(); }
        catch (Exception ex) { Log.Error("UIGroup: a fade completion threw: " + ex, this); }
    }

    protected internal override void Update()
    {
        if (_fadeT < 0f) return;
        _fadeT += _fadeRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Math.Clamp(_fadeT / MathF.Max(1e-5f, _fadeDuration), 0f, 1f);
        Alpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f) Finish();
    }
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
            catch (Exception ex) { Log.Error("UIEvent: a listener threw: " + ex); }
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
            catch (Exception ex) { Log.Error("UIEvent: a listener threw: " + ex); }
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
