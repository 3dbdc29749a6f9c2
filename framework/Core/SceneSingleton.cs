using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// Base of a scene component of which at most one instance may live. T is the deriving type.
/// The first one created registers itself; later ones destroy their own object at birth.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    static T? _instance;
    // Each closed type has its own lock; it serialises search-and-register.
    static readonly object lockObject = new();

    static SceneSingleton()
    {
        // A fresh engine run starts with no registrations.
        Engine.Resetting += static () => _instance = null;
    }

    bool _dontDestroyOnLoad;

    /// <summary>Whether the instance's object survives scene switches; set up with the scene.</summary>
    public bool DontDestroyOnLoadFlag
    {
        get => _dontDestroyOnLoad;
        set => _dontDestroyOnLoad = value;
    }

    /// <summary>True if an instance is registered and alive. Never searches, never logs.</summary>
    public static bool HasInstance => _instance != null && _instance.IsAlive;

    /// <summary>The registered instance, or the first live one found in the loaded scenes.</summary>
    public static T? Instance
    {
        get
        {
            if (HasInstance) return _instance;
            lock (lockObject)
            {
                var found = FindLive();
                if (found.Count == 0)
                {
                    Log.Error($"[SceneSingleton] You are trying to get not created instance of {typeof(T).Name}");
                    return null;
                }
                if (found.Count > 1)
                    Log.Error($"[SceneSingleton] Something went really wrong - there should never be more than 1 {typeof(T).Name}!");
                _instance = found[0];
                return _instance;
            }
        }
    }

    /// <summary>Returns the instance, registering one found in the scenes or creating a new object for it.</summary>
    public static T CreateInstance(bool dontDestroyOnLoad)
    {
        if (HasInstance) return _instance!;
        lock (lockObject)
        {
            var found = FindLive();
            if (found.Count > 0)
            {
                _instance = found[0];
                Log.Error($"[SceneSingleton]: You trying to create instance of {typeof(T).Name}, but it is already existing!", _instance.SceneObject);
                if (found.Count > 1)
                    Log.Error($"[SceneSingleton]: Something went really wrong - there should never be more than 1 {typeof(T).Name}!");
                return _instance;
            }

            var obj = new SceneObject(typeof(T).Name);
            // Persistent first, so the component wakes (and registers) in an activated scene.
            if (dontDestroyOnLoad) obj.DontDestroyOnLoad();
            var component = Activator.CreateInstance<T>();
            component._dontDestroyOnLoad = dontDestroyOnLoad;
            obj.AddComponent(component);
            if (!HasInstance) _instance = component;
            return _instance!;
        }
    }

    static List<T> FindLive()
    {
        var all = Engine.Scenes.FindObjectsOfType<T>();
        for (int i = all.Count - 1; i >= 0; i--)
            if (!all[i].IsAlive) all.RemoveAt(i);
        return all;
    }

    /// <summary>Called once when this component becomes the singleton.</summary>
    protected virtual void Init() { }

    protected override void Awake()
    {
        if (!HasInstance)
        {
            _instance = (T)this;
        }
        else if (!ReferenceEquals(_instance, this))
        {
            // A duplicate (a re-loaded first scene brings one) disappears at birth.
            SceneObject.Destroy(SceneObject);
            return;
        }
        if (_instance!._dontDestroyOnLoad) _instance.SceneObject.DontDestroyOnLoad();
        _instance.Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void OnApplicationQuit()
    {
        _instance = null;
    }
}
