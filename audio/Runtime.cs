/*
 * Keeps the library's components alive on one persistent scene object and runs coroutines on them.
 * AgentObject.CheckAgent adds a missing agent through ServiceContainer, and the new component's
 * Awake stores it as the agent. CoroutineHandler is such an agent: Start runs routines on it,
 * while StartOnScene runs them on a ForThisScene object that dies with its scene. The static slots
 * can outlive what they point to, so they are read through Alive() checks and emptied on
 * Engine.Resetting. Utils and CatchedException turn caught exceptions into log lines.
 */
using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

/// <summary>The persistent object that hosts the library's components across scene changes.</summary>
public static class ServiceContainer
{
    static SceneObject? _container;
    /// <summary>A second slot kept for screen-space helpers; nothing fills it.</summary>
    public static SceneObject? canvas_container;

    static ServiceContainer() { Engine.Resetting += () => { _container = null; canvas_container = null; }; }

    public static SceneObject container
    {
        get
        {
            // Tests Alive() rather than null because the slot may still hold a destroyed object;
            // in both cases a new container is made.
            if (!_container.Alive())
            {
                _container = new SceneObject("ServiceContainer");
                // Without this the next scene change would take the container and the agents on
                // it.
                _container.DontDestroyOnLoad();
            }
            return _container!;
        }
    }

    public static T AddComponent<T>() where T : Component, new() => container.AddComponent<T>();
}

/// <summary>A component of which at most one instance lives; newcomers destroy themselves.</summary>
public abstract class AgentObject<T> : Component where T : AgentObject<T>, new()
{
    /// <summary>
    /// Static in a generic class, so each T has its own slot and its own reset hook.
    /// </summary>
    static T? _agent;

    static AgentObject() { Engine.Resetting += () => _agent = null; }

    /// <summary>
    /// Turns a destroyed agent into null, so callers can use a plain null check.
    /// </summary>
    public static T? agent => _agent.Alive() ? _agent : null;

    protected override void Awake()
    {
        // The first live instance keeps the slot. A newcomer returns before the assignment, so it
        // never becomes the agent.
        if (agent != null && !ReferenceEquals(agent, this)) { SceneObject.Destroy(this); return; }
        _agent = (T)this;
    }

    protected override void OnDestroy()
    {
        // A rejected duplicate is destroyed too; the reference check stops it from clearing the
        // slot of the live agent.
        if (ReferenceEquals(_agent, this)) _agent = null;
    }

    public static void CheckAgent()
    {
        // Relies on Awake filling the slot during AddComponent, since CoroutineHandler.Start uses
        // the agent right after this call.
        if (agent == null) ServiceContainer.AddComponent<T>();
    }

    /// <summary>
    /// Null is ignored and the service containers are refused with an error. A delay of zero or
    /// less destroys at once; a longer one waits on the persistent runner, so a scene change does
    /// not cancel it.
    /// </summary>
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

    /// <summary>
    /// The order matters: reading ServiceContainer.container creates one when none is alive, so the
    /// name and persistence are tested first.
    /// </summary>
    static bool IsContainer(SceneObject obj) => obj.Name == "ServiceContainer" && obj.IsPersistent && ReferenceEquals(obj, ServiceContainer.container);

    static IEnumerator DestroyLater(SceneObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneObject.Destroy(obj);
    }

    /// <summary>
    /// Lets an agent stand directly in a condition, where null and destroyed both count as false.
    /// </summary>
    public static bool operator true(AgentObject<T>? a) => a.Alive();
    public static bool operator false(AgentObject<T>? a) => !a.Alive();
}

/// <summary>Runs routines for this scene only; it goes with its scene.</summary>
public sealed class ForThisScene : Component
{
    protected override void OnDestroy() => CoroutineHandler.SceneRunnerGone(this);
}

/// <summary>The library's routine runner: persistent routines on the agent, scene routines on a scene object.</summary>
public sealed class CoroutineHandler : AgentObject<CoroutineHandler>
{
    static ForThisScene? _coroutinesOnScene;

    static CoroutineHandler() { Engine.Resetting += () => _coroutinesOnScene = null; }

    public static ForThisScene? coroutinesOnScene => _coroutinesOnScene.Alive() ? _coroutinesOnScene : null;

    public static Routine Start(IEnumerator routine)
    {
        CheckAgent();
        return agent!.StartRoutine(routine);
    }

    /// <summary>
    /// Nothing here records which runner started a handle, so both are asked. Neither runner is
    /// created just to stop something.
    /// </summary>
    public static void Stop(Routine? handle)
    {
        if (handle == null) return;
        var a = agent;
        if (a != null) a.StopRoutine(handle);
        var s = coroutinesOnScene;
        if (s != null) s.StopRoutine(handle);
    }

    public static Routine StartOnScene(IEnumerator routine)
    {
        var s = coroutinesOnScene;
        if (s == null)
        {
            // Not marked persistent, so the object and its routines end with the scene; the next
            // call then makes a new one.
            s = new SceneObject("CoroutineOnScene").AddComponent<ForThisScene>();
            _coroutinesOnScene = s;
        }
        return s.StartRoutine(routine);
    }

    public static void StopAllOnScene() => coroutinesOnScene?.StopAllRoutines();

    /// <summary>
    /// With bindOnScene the callback is dropped if the scene goes before the wait ends; pass false
    /// to let it survive scene changes.
    /// </summary>
    public static Routine Start(object instruction, Action callback, bool bindOnScene = true, bool repeating = false)
    {
        var wait = InstructionCallback(instruction, callback, repeating);
        return bindOnScene ? StartOnScene(wait) : Start(wait);
    }

    public static Wait InstructionCallback(object instruction, Action callback, bool repeating) => new(instruction, callback, repeating);

    internal static void SceneRunnerGone(ForThisScene runner)
    {
        if (ReferenceEquals(_coroutinesOnScene, runner)) _coroutinesOnScene = null;
    }

    /// <summary>Waits on an instruction, then calls back (again after every wait when repeating).</summary>
    public sealed class Wait : IEnumerator
    {
        public readonly object instruction;
        public readonly Action callback;
        public readonly bool repeating;
        /// <summary>
        /// False until the instruction has been handed out; once true, the next MoveNext means the
        /// wait is over.
        /// </summary>
        public bool callAction;

        public Wait(object instruction, Action callback, bool repeating)
        {
            this.instruction = instruction; this.callback = callback; this.repeating = repeating;
        }

        public object? Current { get; private set; }

        /// <summary>
        /// The first call yields the instruction and the second runs the callback. A single wait
        /// then ends, while a repeating one yields the same instruction object again and calls back
        /// on each later step.
        /// </summary>
        public bool MoveNext()
        {
            if (!callAction)
            {
                callAction = true;
                Current = instruction;
                return true;
            }
            // A throwing callback is logged and does not end a repeating wait.
            try { callback(); }
            catch (Exception e) { Utils.LogException(e, "CoroutineHandler.Wait"); }
            if (!repeating) { Current = null; return false; }
            Current = instruction;
            return true;
        }

        public void Reset() => callAction = false;
    }
}

/// <summary>An exception caught by the library, re-dressed with the caller's prefix for the log.</summary>
public sealed class CatchedException : Exception
{
    public readonly Exception e;
    readonly string _stack;

    public CatchedException(string prefix, Exception e)
        : base(prefix + " " + e.GetType().Name + " - " + e.Message)
    {
        this.e = e;
        // This exception is built but not thrown, so it has no trace of its own and shows the
        // caught one's, or an empty text if that is null.
        _stack = (e.StackTrace ?? "") + "\n^^^";
        Source = e.Source;
        foreach (System.Collections.DictionaryEntry d in e.Data) Data[d.Key] = d.Value;
    }

    public override string StackTrace => _stack;
}

/// <summary>Marks a static method to run when the library loads.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AwakeStaticAttribute : Attribute
{
    public static void Done(Type type) { _ = type; }
}

public static class Utils
{
    public static void LogException(Exception e, string prefix)
    {
        var c = new CatchedException(prefix, e);
        Log.Error(c.Message + "\n" + c.StackTrace);
    }

    /// <summary>0 at the narrow aspect, 1 at the wide one, for the main view's aspect.</summary>
    public static float GetAspectDelta(float min_aspect = 4f / 3f, float max_aspect = 16f / 9f)
    {
        float lo = MathF.Min(min_aspect, max_aspect), hi = MathF.Max(min_aspect, max_aspect);
        // Equal bounds would make the divisor below zero.
        if (hi <= 0 || lo == hi) return 0f;
        var v = Screen.Viewport;
        if (v.W <= 0 || v.H <= 0) return 0f;
        float aspect = v.W / v.H;
        // Maps the clamped aspect linearly onto 0 to 1. With the defaults lo / hi is 0.75; an
        // aspect of 1.6 gives 1.6 / hi = 0.9, so the result is 4 * (0.9 - 0.75) = 0.6.
        return 1f / (1f - lo / hi) * (Math.Clamp(aspect, lo, hi) / hi - lo / hi);
    }

    public static bool RandomBool() => Rand.Value > 0.5f;
}
