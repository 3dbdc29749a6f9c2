/*
 * Implements the scene graph's nodes, each pairing a transform, which holds the parent and child
 * links, with a list of components. A root is listed in one scene's roots, while a nested object
 * has no scene of its own and finds it through its topmost ancestor. Parent changes arrive from
 * the transform through OnParentChanged, which updates that ownership and then has the engine's
 * lifecycle refresh the active state. Searches walk the transforms and skip destroyed components,
 * and deferred destruction is queued with the lifecycle.
 */
namespace Floeshot.Platform;

/// <summary>A node of the scene graph: a transform, a name, a tag, components and children.</summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive. Children read their parent's cache, so a parent must be
    /// refreshed before its children.
    /// </summary>
    internal bool ActiveCache = true;
    /// <summary>
    /// Set while the object is a root and null while it has a parent; OnParentChanged and
    /// DontDestroyOnLoad keep this in step with the scene's root list.
    /// </summary>
    internal Scene? OwnerScene;
    internal bool PendingDestroy;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            // Keeps local values as they are; SetParent ends in OnParentChanged, which refreshes
            // the active state.
            Transform.SetParent(parent, false);
        }
        else
        {
            // During a scene build this is the staged scene, not yet activated, so ActiveCache
            // comes out false until the switch refreshes the roots.
            OwnerScene = Engine.Scenes.CreationScene;
            OwnerScene.AddRoot(this);
            ActiveCache = ComputeActive();
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => ActiveCache && !IsDestroyed;
    public Scene Scene => Transform.Root.SceneObject.OwnerScene ?? Engine.Scenes.ActiveScene;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches an already constructed component (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("Component already attached.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // Owner and list entry are set before the lifecycle is told, so a lookup made from there
        // already finds the component.
        component.Owner = this;
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets CollectInChildren gather a whole tree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch. Otherwise the order is depth
        // first: own components, then each child's branch in sibling order.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var found = ch[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active state on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Activates or deactivates; enable/disable moments run for every affected component.</summary>
    public void SetActive(bool value)
    {
        // Setting the same value again does nothing. Under an inactive parent, true is stored but
        // the object stays inactive in the hierarchy until the parent is active too.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Engine.Lifecycle.RefreshActive(this);
    }

    internal void OnParentChanged()
    {
        // A root that gained a parent leaves its scene's root list. A child that lost its parent
        // joins the active scene, even if its old root was persistent. Moving from one parent to
        // another changes no ownership and only refreshes.
        if (Transform.Parent != null && OwnerScene != null)
        {
            OwnerScene.RemoveRoot(this);
            OwnerScene = null;
        }
        else if (Transform.Parent == null && OwnerScene == null && !IsDestroyed)
        {
            OwnerScene = Engine.Scenes.ActiveScene;
            OwnerScene.AddRoot(this);
        }
        Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Needs the object's own flag and, for a child, the parent's cached state or, for a root, an
    /// activated scene. So an object switched on under an inactive parent gives false, and a root
    /// with no scene depends on its own flag alone.
    /// </summary>
    internal bool ComputeActive() => _activeSelf && (Transform.Parent == null ? (OwnerScene?.IsActivated ?? true) : Transform.Parent.SceneObject.ActiveCache);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        // Called on a child, this moves the whole tree. Scene switches destroy the roots of loaded
        // scenes only, and the persistent scene is not among them.
        var root = Transform.Root.SceneObject;
        if (root.OwnerScene == Engine.Scenes.Persistent) return;
        root.OwnerScene?.RemoveRoot(root);
        root.OwnerScene = Engine.Scenes.Persistent;
        Engine.Scenes.Persistent.AddRoot(root);
    }

    public bool IsPersistent => Transform.Root.SceneObject.OwnerScene == Engine.Scenes.Persistent;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj != null && !obj.IsDestroyed) Engine.Lifecycle.QueueDestroy(obj); }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public static void Destroy(Component? c) { if (c != null && !c.IsDestroyed) Engine.Lifecycle.QueueDestroy(c); }

    /// <summary>Destroys at once; for tools and tests, not for game code inside a frame.</summary>
    public static void DestroyImmediate(SceneObject? obj) { if (obj != null && !obj.IsDestroyed) Engine.Lifecycle.DestroyNow(obj); }

    /// <summary>Creates an object from a template and places it under the parent.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var obj = template.Create();
        // The factory has already run, so an object it made as a root now leaves its scene's root
        // list; its local position, rotation and scale stay as the template set them.
        if (parent != null) obj.Transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Finds an active root-level or nested object by name in loaded scenes.</summary>
    public static SceneObject? Find(string name) => Engine.Scenes.FindObject(name);

    public override string ToString() => Name;
}
