namespace Floeshot.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the virtual moments below; override
/// only what you need (the engine only schedules the per-frame ones a type overrides).
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool Awoken, Started, EnabledCalled, DestroyCalled;
    internal SceneObject? Owner;

    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public string Name => Owner?.Name ?? GetType().Name;
    public string Tag => Owner?.Tag ?? "";

    /// <summary>True once the component has been destroyed (treat it as gone).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component exists and has not been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Owner != null && !Owner.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Owner != null && Owner.ActiveInHierarchy && Awoken;

    // ---- the engine's fixed moments ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ---- routines ----
    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- lookups (delegated to the object) ----
    public T? GetComponent<T>() where T : class => Owner?.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner?.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner?.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        Owner?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
