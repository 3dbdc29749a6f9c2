using System.Diagnostics;

namespace Floeshot.Platform;

/// <summary>
/// The frame loop. Every frame runs, in this order: input (then input hooks) → Start of new components → Update →
/// routines → tweens → LateUpdate → fixed steps (physics, triggers, FixedUpdate) → late destroy
/// and scene switches → render → end-of-frame routines.
/// </summary>
public static class Engine
{
    static readonly List<(int Order, Action Draw)> RenderPasses = new();
    static readonly List<Action> TweenHooks = new();
    static readonly List<Action> LateHooks = new();
    static readonly List<Action> InputHooks = new();
    static readonly List<Action<float>> PhysicsHooks = new();
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static float _fixedAccumulator;
    static bool _focused = true;
    static bool _hadFocus;
    static bool _launchResumeQueued, _launchResumeSent;

    internal static Lifecycle Lifecycle = new();
    internal static RoutineScheduler Routines = new();
    public static SceneManager Scenes { get; private set; } = new();
    public static IBackend Backend { get; private set; } = new HeadlessBackend();
    public static bool IsHeadless => Backend.IsHeadless;
    public static bool QuitRequested { get; internal set; }
    public static bool IsRunning { get; private set; }
    /// <summary>
    /// The window's focus counts as had (it came back after a loss, or the player pressed something
    /// in it): only losing such a focus stops game time, and only such a loss is the player's.
    /// </summary>
    public static bool FocusWasHeld => _hadFocus;

    /// <summary>
    /// Render passes of a lower order are not drawn this frame: the screens stand in for them with
    /// a kept picture (an opaque backdrop covers the whole screen).
    /// </summary>
    internal static int SkipPassesBelow = int.MinValue;

    /// <summary>This frame keeps the picture of what a backdrop covers: the passes draw into it until the screens end it.</summary>
    internal static bool KeepPictureBelow;

    /// <summary>Raised by Initialize so that subsystems drop the state of a previous run.</summary>
    public static event Action? Resetting;

    /// <summary>Raised at the end of Shutdown, once every component has had its quit and is gone.</summary>
    public static event Action? Stopped;

    /// <summary>Wall-clock milliseconds spent in the last frame's update (everything but drawing) and drawing.</summary>
    public static double LastUpdateMs { get; private set; }
    public static double LastDrawMs { get; private set; }

    public static int LiveComponentCount => Lifecycle.LiveComponentCount;
    public static int RunningRoutineCount => Routines.Count;

    /// <summary>Starts a fresh engine on a backend: new scenes, clocks and input; subsystems reset.</summary>
    public static void Initialize(IBackend backend)
    {
        if (IsRunning) Shutdown();
        Routines.StopAllEverywhere();
        Backend = backend;
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler();
        Scenes = new SceneManager();
        Time.Reset();
        Input.Reset();
        Application.ResetForRun();
        _fixedAccumulator = 0;
        _focused = true;
        _hadFocus = false;
        _launchResumeQueued = _launchResumeSent = false;
        QuitRequested = false;
        Log.ForgetCauses();
        Resetting?.Invoke();
        backend.Open();
        IsRunning = true;
    }

    /// <summary>The render passes in drawing order (the overhead benchmark draws them again in its bare loop).</summary>
    internal static IReadOnlyList<(int Order, Action Draw)> RenderPassList => RenderPasses;

    /// <summary>
    /// The pass that may cover the whole window itself when it draws first (the world drawn off
    /// screen and copied in): the frame's clear waits for it and is left out when it does, which
    /// under a software GL saves a round of the driver's threads for the clear alone.
    /// </summary>
    internal static Action? WindowClearingPass;

    public static void AddRenderPass(int order, Action draw)
    {
        RenderPasses.Add((order, draw));
        RenderPasses.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static void RemoveRenderPass(Action draw) => RenderPasses.RemoveAll(p => p.Draw == draw);

    /// <summary>Hooks a system into the tween phase (runs every frame after routines).</summary>
    public static void AddTweenHook(Action tick) { if (!TweenHooks.Contains(tick)) TweenHooks.Add(tick); }
    /// <summary>Hooks a system right after input is read, before Start and Update (screen controls take the pointer here).</summary>
    public static void AddInputHook(Action tick) { if (!InputHooks.Contains(tick)) InputHooks.Add(tick); }
    /// <summary>Hooks a system after LateUpdate (camera rigs, screen layout).</summary>
    public static void AddLateHook(Action tick) { if (!LateHooks.Contains(tick)) LateHooks.Add(tick); }
    /// <summary>Hooks a system into each fixed step, before FixedUpdate; gets the step length.</summary>
    public static void AddPhysicsHook(Action<float> step) { if (!PhysicsHooks.Contains(step)) PhysicsHooks.Add(step); }

    /// <summary>Runs one whole frame.</summary>
    public static void Step()
    {
        long t0 = Clock.ElapsedTicks;
        float dt = Backend.BeginFrame();
        Time.Advance(dt);

        // input
        Backend.PollInput(Input.Raw);
        Input.EndPoll();
        for (int i = 0; i < InputHooks.Count; i++) SafeHook(InputHooks[i]);
        if (_launchResumeQueued)
        {
            // Before any focus change of this frame, so a launch that starts unfocused still
            // resumes first and pauses after.
            _launchResumeQueued = false;
            Lifecycle.Broadcast(static c => c.OnApplicationPause(false), "OnApplicationPause");
        }
        bool focused = Backend.IsFocused;
        // The focus counts as held once it has come back after a loss, or once the player has pressed
        // something in the focused window. A window reports the focus from its first frame before any
        // focus event (a display without a window manager may then take it away at once, as may a
        // window opened meanwhile): that is not the player's focus, and losing it must not freeze the game.
        if (focused && (!_focused || Input.Raw.PointerDown || Input.Raw.KeysDown.Count > 0)) _hadFocus = true;
        if (focused != _focused)
        {
            _focused = focused;
            // Game time stands still while another window has the focus. Only a focus once held can be
            // lost: a window that never gets it (a display without a window manager) keeps running.
            if (_hadFocus) Time.Paused = !focused;
            Lifecycle.Broadcast(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false), "OnApplicationFocus");
            Lifecycle.Broadcast(focused ? static c => c.OnApplicationPause(false) : static c => c.OnApplicationPause(true), "OnApplicationPause");
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.Tick();
        for (int i = 0; i < TweenHooks.Count; i++) SafeHook(TweenHooks[i]);
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < LateHooks.Count; i++) SafeHook(LateHooks[i]);

        _fixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int guard = 0;
        while (_fixedAccumulator >= step && guard++ < 8)
        {
            _fixedAccumulator -= step;
            for (int i = 0; i < PhysicsHooks.Count; i++)
            {
                var probe = Lifecycle.HookProbe;
                long before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
                try { PhysicsHooks[i](step); }
                catch (Exception ex) { Log.Exception("Physics step threw: ", ex); }
                probe?.Invoke(PhysicsHooks[i], GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Lifecycle.RunFixedUpdates();
        }
        if (guard >= 8) _fixedAccumulator = 0;

        Lifecycle.ProcessDestroyQueue();
        Scenes.ActivatedThisFrame = false;
        Scenes.EndOfFrame();
        Lifecycle.ProcessDestroyQueue();

        long t1 = Clock.ElapsedTicks;
        if (!Backend.IsHeadless && !Scenes.ActivatedThisFrame)
        {
            var window = Backend as RaylibBackend;
            int first = RenderPasses.FindIndex(static p => p.Order >= SkipPassesBelow);
            if (window != null)
                window.ClearLater = !KeepPictureBelow && first >= 0 && WindowClearingPass != null && RenderPasses[first].Draw == WindowClearingPass;
            Backend.BeginDraw();
            // The frame that keeps a backdrop's picture draws what lies beneath it into the picture.
            if (KeepPictureBelow) Draw2D.BeginSnapshot();
            for (int i = 0; i < RenderPasses.Count; i++)
            {
                if (RenderPasses[i].Order < SkipPassesBelow) continue;
                if (window != null && RenderPasses[i].Draw != WindowClearingPass) window.ClearIfPending();
                try { RenderPasses[i].Draw(); }
                catch (Exception ex) { Log.Exception("Render pass threw: ", ex); }
            }
            // Never left drawing off screen: a picture the screens did not end is shown as it is.
            if (Draw2D.EndSnapshot()) Draw2D.DrawSnapshot();
            Backend.EndDraw();
        }
        long t2 = Clock.ElapsedTicks;
        Routines.TickEndOfFrame();
        long t3 = Clock.ElapsedTicks;
        LastUpdateMs = (t1 - t0 + (t3 - t2)) * 1000.0 / Stopwatch.Frequency;
        LastDrawMs = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
        // Memory handed back in the wait for the next frame, where it costs no frame time.
        if (!Backend.IsHeadless) ProcessMemory.RunPending(Backend.SecondsLeftInFrame);
        Backend.Pace();
    }

    /// <summary>
    /// One frame of drawing ahead, outside the frames the game counts: the active scene's world
    /// (every part that will show) and the screens a backdrop covers it with (off screen), so the
    /// frames after it compile and upload nothing for them. A scene started without the loading
    /// screen (a showcase) has this instead of the warm-up beneath it. Nothing in a headless run.
    /// </summary>
    public static void WarmUpDrawing()
    {
        if (Backend.IsHeadless) return;
        Backend.BeginDraw();
        try
        {
            World.World.EnsureHooks();
            World.WorldRenderer.WarmUp(Scenes.ActiveScene);
            UISystem.WarmUp(Scenes.ActiveScene);
        }
        catch (Exception ex) { Log.Exception("Engine: drawing ahead threw: ", ex); }
        Backend.EndDraw();
    }

    static void SafeHook(Action a)
    {
        var probe = Lifecycle.HookProbe;
        long before = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try { a(); }
        catch (Exception ex) { Log.Exception("Frame hook threw: ", ex); }
        probe?.Invoke(a, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Tells components the run is ending and tears everything down.</summary>
    public static void Shutdown()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Lifecycle.Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var s in Scenes.AllScenes().ToArray())
            foreach (var r in s.Roots.ToArray()) Lifecycle.DestroyNow(r);
        Routines.StopAllEverywhere();
        Backend.Close();
        Stopped?.Invoke();
        Log.ReportRepeats();
    }

    /// <summary>
    /// Phone engines tell every component once at launch that the application resumed. Ours does
    /// it at the start of the frame after this call, once per run, so the start-up sequence sends
    /// it when its services are ready to hear it (every component of the first scene is awake by then).
    /// </summary>
    public static void SendLaunchResume()
    {
        if (_launchResumeSent) return;
        _launchResumeSent = _launchResumeQueued = true;
    }

    /// <summary>Sends the pause moment to every component (tests and the window's minimise).</summary>
    public static void SimulatePause(bool paused) =>
        Lifecycle.Broadcast(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false), "OnApplicationPause");

    public static void SimulateFocus(bool focused) =>
        Lifecycle.Broadcast(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false), "OnApplicationFocus");

    /// <summary>Starts a routine that no component owns (it runs until it ends or the engine resets).</summary>
    public static Routine StartRoutine(System.Collections.IEnumerator body) => Routines.Start(null, body);
}
