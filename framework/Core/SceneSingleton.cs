// Interim: the owner's full version replaces this file.
using Floeshot.Platform;

namespace Harbex;

/// <summary>Base of a scene component of which at most one instance may live.</summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    static T? _instance;

    static SceneSingleton() { Engine.Resetting += static () => _instance = null; }

    public static bool HasInstance => _instance != null && _instance.IsAlive;

    public static T? Instance
    {
        get
        {
            if (HasInstance) return _instance;
            _instance = Engine.Scenes.FindObjectOfType<T>();
            if (_instance == null) Log.Error($"[SceneSingleton] You are trying to get not created instance of {typeof(T).Name}");
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (!HasInstance) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this)) SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
