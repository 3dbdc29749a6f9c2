/*
 * Gives each component type T its own static slot for the live instance. Awake claims the slot,
 * OnDestroy frees it, and CheckAgent has the service container add a T when the slot is empty. The
 * static Destroy helpers remove any scene object, at once or through a coroutine, but refuse the
 * service containers.
 */
using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>A component of which at most one instance lives; newcomers destroy themselves.</summary>
public abstract class AgentObject<T> : Component where T : AgentObject<T>, new()
{
    static T? _agent;

    /// <summary>
    /// Static state outlives an engine run, so the slot is emptied on reset.
    /// </summary>
    static AgentObject() { Engine.Resetting += () => _agent = null; }

    /// <summary>
    /// An instance that is no longer alive reads as null here, so Awake can let a new one take its
    /// place.
    /// </summary>
    public static T? agent => _agent.Alive() ? _agent : null;

    protected override void Awake()
    {
        if (agent != null && !ReferenceEquals(agent, this)) { SceneObject.Destroy(this); return; }
        _agent = (T)this;
    }

    protected override void OnDestroy()
    {
        // A rejected newcomer never held the slot, so its destruction must not empty it for the
        // real holder.
        if (ReferenceEquals(_agent, this)) _agent = null;
    }

    public static void CheckAgent()
    {
        if (agent == null) ServiceContainer.AddComponent<T>();
    }

    public static void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null) return;
        if (ReferenceEquals(obj, ServiceContainer.canvas_container) || IsContainer(obj))
        {
            Log.Error("It is impossible to destroy a service container!");
            return;
        }
        if (delay <= 0) { SceneObject.Destroy(obj); return; }
        CoroutineHandler.Start(DestroyLater(obj, delay));
    }

    public static void Destroy(SceneObject? obj) => Destroy(obj, 0f);

    static bool IsContainer(SceneObject obj) => obj.Name == "ServiceContainer" && obj.IsPersistent && ReferenceEquals(obj, ServiceContainer.container);

    static IEnumerator DestroyLater(SceneObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneObject.Destroy(obj);
    }

    public static bool operator true(AgentObject<T>? a) => a.Alive();
    public static bool operator false(AgentObject<T>? a) => !a.Alive();
}
