/*
 * Runs routines on one of two hosts: the persistent agent, or a ForThisScene component on a scene
 * object made when first needed. Start with an instruction wraps it and its callback in a Wait and
 * sends that to either host. The scene host is kept in a static field, emptied when the host is
 * destroyed or the engine resets, and the next StartOnScene then makes a new one.
 */
using System.Collections;
using Floeshot.Platform;

namespace Velmora.Audio;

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
    /// A handle does not tell which host runs it, so both are asked to stop it.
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
            s = new SceneObject("CoroutineOnScene").AddComponent<ForThisScene>();
            _coroutinesOnScene = s;
        }
        return s.StartRoutine(routine);
    }

    public static void StopAllOnScene() => coroutinesOnScene?.StopAllRoutines();

    public static Routine Start(object instruction, Action callback, bool bindOnScene = true, bool repeating = false)
    {
        var wait = InstructionCallback(instruction, callback, repeating);
        return bindOnScene ? StartOnScene(wait) : Start(wait);
    }

    public static Wait InstructionCallback(object instruction, Action callback, bool repeating) => new(instruction, callback, repeating);

    internal static void SceneRunnerGone(ForThisScene runner)
    {
        // Compares first, so an old runner destroyed late cannot drop a newer one.
        if (ReferenceEquals(_coroutinesOnScene, runner)) _coroutinesOnScene = null;
    }

    /// <summary>Waits on an instruction, then calls back (again after every wait when repeating).</summary>
    public sealed class Wait : IEnumerator
    {
        public readonly object instruction;
        public readonly Action callback;
        public readonly bool repeating;
        public bool callAction;

        public Wait(object instruction, Action callback, bool repeating)
        {
            this.instruction = instruction; this.callback = callback; this.repeating = repeating;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            // The first step only hands over the instruction; the callback runs on the next step,
            // once the host has waited. A failing callback is logged and does not end a repeating
            // wait.
            if (!callAction)
            {
                callAction = true;
                Current = instruction;
                return true;
            }
            try { callback(); }
            catch (Exception e) { Utils.LogException(e, "CoroutineHandler.Wait"); }
            if (!repeating) { Current = null; return false; }
            Current = instruction;
            return true;
        }

        public void Reset() => callAction = false;
    }
}
