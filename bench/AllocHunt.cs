/*
 * Runs the game for a set number of frames and reports where managed memory is allocated. Run
 * boots the engine, then registers hooks that read the thread's allocated-byte counter at phase
 * borders and probes that credit bytes to components, routines and hooks. The first 600 frames are
 * warm-up and are left out of the figures. After each later frame its bytes are filed under a
 * signature naming what allocated in it. Once the loop ends the probes are detached, the engine
 * shuts down and the tables are printed.
 */
using System.Diagnostics.Tracing;
using Floeshot.Game;
using Floeshot.Game.Bot;
using Floeshot.Platform;

namespace Floeshot.Bench;

/// <summary>
/// Finds what allocates per frame: plays the real game headless with the bot, counts the bytes each frame
/// phase allocates (through hooks placed first in each phase), and samples the runtime's allocation ticks
/// by type. dotnet run -c Release --project bench -- alloc-hunt [game seconds] [busy | window]
/// (window: in a real window, also bytes per render pass; run it under Xvfb)
/// </summary>
public static class AllocHunt
{
    sealed class TickListener : EventListener
    {
        public readonly Dictionary<string, long> ByType = new();
        public bool Recording;
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix, since the runtime may add a version suffix to the event name.
            if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            // Events can arrive on any allocating thread, so the count is updated under a lock.
            lock (ByType) ByType[type] = (ByType.TryGetValue(type, out var n) ? n : 0) + 1;
        }
    }

    /// <summary>
    /// The index is the span number given to Lap, with the last entry for what remains at the end
    /// of a frame.
    /// </summary>
    static readonly string[] PhaseNames = { "input hooks + Start + Update + routines", "tweens + LateUpdate", "late hooks", "fixed steps", "destroy + scene switch + rest" };

    /// <summary>
    /// Off during warm-up, when the render pass markers only move their mark.
    /// </summary>
    static bool probingDraw;

    public static int Run(string[] args)
    {
        // A missing or unreadable number gives 240 seconds. The mode is read from the third
        // argument, so it needs the seconds before it.
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 240;
        using var listener = new TickListener();
        bool busy = args.Length > 2 && args[2] == "busy";
        bool window = args.Length > 2 && args[2] == "window";
        if (busy) BusyGame.Boot();
        else
        {
            var data = Path.Combine(Path.GetTempPath(), "floeshot-alloc-hunt");
            Directory.CreateDirectory(data);
            Application.PersistentDataPath = data;
            LaunchOptions.Autoplay = true;
            // A fixed seed keeps draws from Rand comparable between runs.
            Rand.InitState(1);
            try { Engine.Initialize(window ? new RaylibBackend() : new HeadlessBackend()); }
            catch (DisplayUnavailableException ex)
            {
                Console.Error.WriteLine($"alloc-hunt: no display available ({ex.Message}); run the window mode under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
                return 2;
            }
            Log.ConsoleEnabled = false;
            new GameComposition(autoplay: true).Register(Engine.Scenes);
        }
        // markers between the render passes (backdrop -1000, world 0, showcase HUD 50, controls 100, loading 900, ads 1000)
        int[] passOrders = { -2000, -1, 1, 99, 101, 899, 901, 999, 1001, 1_000_000 };
        // Entry k names the span from passOrders[k] to passOrders[k + 1]; empty names are the gaps
        // between passes.
        string[] passNames = { "backdrop", "world", "showcase HUD", "screen controls", "", "loading", "", "ads", "" };
        var passBytes = new long[passOrders.Length];
        long passMark = 0;
        for (int k = 0; k < passOrders.Length; k++)
        {
            // The lambda needs its own copy, as all of them would otherwise share k and see its
            // final value.
            int idx = k;
            Engine.AddRenderPass(passOrders[k], () =>
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                // A marker closes the span before it: the one at order -1 has index 1 and adds to
                // entry 0, "backdrop".
                if (idx > 0 && probingDraw) passBytes[idx - 1] += now - passMark;
                // Read again so that nothing allocated inside this callback falls into the next
                // span.
                passMark = GC.GetAllocatedBytesForCurrentThread();
            });
        }

        var phase = new long[PhaseNames.Length];
        var perFrame = new List<long>(1 << 16);
        var framePhase = new long[PhaseNames.Length];
        long mark = 0;
        bool fixedSeen = false;
        // hooks registered before the game's own run first in their phase
        Engine.AddInputHook(() => { mark = GC.GetAllocatedBytesForCurrentThread(); fixedSeen = false; });
        Engine.AddTweenHook(() => Lap(0));
        Engine.AddLateHook(() => Lap(1));
        // Only the first fixed step of a frame closes span 2; later steps leave the mark alone.
        Engine.AddPhysicsHook(_ => { if (!fixedSeen) { fixedSeen = true; Lap(2); } });
        // Adds the bytes since the last mark to the run total and to this frame, then moves the
        // mark to now.
        void Lap(int p) { long now = GC.GetAllocatedBytesForCurrentThread(); phase[p] += now - mark; framePhase[p] += now - mark; mark = now; }

        var byComponent = new Dictionary<(Type?, int), (long Bytes, long Calls)>();
        bool probing = false;
        // what allocated in each frame, to group the allocating frames by the moments that allocated in them
        var frameParts = new List<string>(64);
        var partNames = new Dictionary<(Type?, int), string>();
        var bySignature = new Dictionary<string, (long Frames, long Bytes, long InPlay)>();
        var inPlayFrames = new List<(long Bytes, long Frame, string Sig)>();
        // Indexed by the moment number the probe receives, so the order must match the engine's
        // numbering.
        string[] momentNames = { "Update", "LateUpdate", "FixedUpdate", "routine", "trigger" };
        Lifecycle.AllocationProbe = (c, which, bytes) =>
        {
            if (!probing || bytes <= 0) return;
            // names are made once: the probe's own allocations would count in the spans around it
            var partKey = (c?.GetType(), which);
            if (!partNames.TryGetValue(partKey, out var part))
                partNames[partKey] = part = (c?.GetType().Name ?? "engine") + "." + momentNames[which];
            // Each part is listed once per frame, so the signature tells what allocated and not
            // how often.
            if (!frameParts.Contains(part)) frameParts.Add(part);
            var v = byComponent.TryGetValue(partKey, out var x) ? x : default;
            byComponent[partKey] = (v.Bytes + bytes, v.Calls + 1);
        };

        var byRoutine = new Dictionary<Type, (long Bytes, long Calls)>();
        var byHook = new Dictionary<string, (long Bytes, long Calls)>();
        Lifecycle.RoutineBodyProbe = (t, bytes) =>
        {
            if (!probing || bytes <= 0) return;
            var v = byRoutine.TryGetValue(t, out var x) ? x : default;
            byRoutine[t] = (v.Bytes + bytes, v.Calls + 1);
        };

        var hookNames = new Dictionary<Delegate, string>();
        Lifecycle.HookProbe = (d, bytes) =>
        {
            if (!probing || bytes <= 0) return;
            // Names are cached per delegate, so building the text allocates only the first time a
            // hook is seen with bytes.
            if (!hookNames.TryGetValue(d, out var name))
                hookNames[d] = name = "hook " + (d.Method.DeclaringType?.Name ?? "?") + "." + d.Method.Name;
            // the bench's own phase markers are hooks too; their bytes are their own bookkeeping
            if (d.Method.DeclaringType == typeof(AllocHunt) || d.Method.DeclaringType?.DeclaringType == typeof(AllocHunt)) return;
            var v = byHook.TryGetValue(name, out var x) ? x : default;
            byHook[name] = (v.Bytes + bytes, v.Calls + 1);
            if (!frameParts.Contains(name)) frameParts.Add(name);
        };

        if (!busy) Engine.Scenes.LoadSceneImmediate(GameComposition.PreloaderScene);
        // Counts 60 frames to a second: the default 240 seconds make 14400 frames, of which 13800
        // are measured.
        long frames = (long)(seconds * 60);
        long last = GC.GetAllocatedBytesForCurrentThread();
        for (long f = 0; f < frames; f++)
        {
            // Lap has been adding to phase since frame 0, so the warm-up bytes are cleared here;
            // the other tables are guarded by flags or by the frame number.
            if (f == 600) { listener.Recording = true; probing = true; probingDraw = true; Array.Clear(phase); }
            bool playing = BusyGame.InPlay;
            frameParts.Clear();
            Array.Clear(framePhase);
            Engine.Step();
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Without a fixed step nothing has closed span 2 yet. Closing it here moves the mark
            // to the end of the frame, so nothing is left for the last entry.
            if (!fixedSeen) Lap(2);
            if (f >= 600)
            {
                phase[4] += now - mark;
                perFrame.Add(now - last);
                if (now - last > 0)
                {
                    // Sorted so that the same parts met in a different order give the same
                    // signature.
                    frameParts.Sort(StringComparer.Ordinal);
                    framePhase[4] += now - mark;
                    // Phases that allocated are added in brackets. The first is added only when no
                    // probe named a part, since named parts already describe such a frame.
                    for (int k = 0; k < framePhase.Length; k++)
                        if (framePhase[k] > 0 && (k != 0 || frameParts.Count == 0)) frameParts.Add("[" + PhaseNames[k] + "]");
                    string sig = string.Join(" + ", frameParts);
                    var v = bySignature.TryGetValue(sig, out var x) ? x : default;
                    // Play must hold both before and after the step, so frames that enter or leave
                    // play are not counted as in play.
                    bool inPlay = playing && BusyGame.InPlay;
                    bySignature[sig] = (v.Frames + 1, v.Bytes + (now - last), v.InPlay + (inPlay ? 1 : 0));
                    if (inPlay) inPlayFrames.Add((now - last, f, sig));
                }
            }
            // after the bookkeeping above, which allocates itself
            last = GC.GetAllocatedBytesForCurrentThread();
        }
        listener.Recording = false;
        probing = false;
        // These are static, so leaving them set would keep the lambdas and their tables reachable
        // after the run.
        Lifecycle.AllocationProbe = null;
        Lifecycle.RoutineBodyProbe = null;
        Lifecycle.HookProbe = null;
        Engine.Shutdown();

        // The median and percentiles below are read by position, so the list must be in ascending
        // order.
        perFrame.Sort();
        long total = 0; int nonZero = 0;
        foreach (var b in perFrame) { total += b; if (b > 0) nonZero++; }
        Console.WriteLine($"frames {perFrame.Count} (after 600 warm-up), allocating {nonZero}, total {total} B");
        // A run of 10 seconds or less never leaves warm-up, so the list is empty and indexing it
        // would throw.
        if (perFrame.Count > 0)
            Console.WriteLine($"per frame: median {perFrame[perFrame.Count / 2]} p95 {perFrame[(int)(perFrame.Count * 0.95)]} p99 {perFrame[(int)(perFrame.Count * 0.99)]} max {perFrame[^1]}");
        Console.WriteLine("bytes by phase:");
        for (int i = 0; i < phase.Length; i++) Console.WriteLine($"  {phase[i],12}  {PhaseNames[i]}");
        if (window)
        {
            Console.WriteLine("bytes by render pass span:");
            // The last entry has no name and never receives bytes, so passOrders[k + 1] is not
            // read past the end.
            for (int k = 0; k < passNames.Length; k++) if (passNames[k].Length > 0 || passBytes[k] > 0) Console.WriteLine($"  {passBytes[k],12}  {passOrders[k]}..{passOrders[k + 1]} {passNames[k]}");
        }
        Console.WriteLine("bytes by component moment (allocating calls):");
        foreach (var kv in byComponent.OrderByDescending(k => k.Value.Bytes))
            Console.WriteLine($"  {kv.Value.Bytes,12}  {kv.Value.Calls,6}  {kv.Key.Item1?.FullName ?? "(engine)"}.{momentNames[kv.Key.Item2]}");
        Console.WriteLine("bytes by engine hook (allocating calls):");
        foreach (var kv in byHook.OrderByDescending(k => k.Value.Bytes))
            Console.WriteLine($"  {kv.Value.Bytes,12}  {kv.Value.Calls,6}  {kv.Key}");
        Console.WriteLine("bytes by routine step (iterator type; a nested routine counts in its caller's step too):");
        foreach (var kv in byRoutine.OrderByDescending(k => k.Value.Bytes))
            Console.WriteLine($"  {kv.Value.Bytes,12}  {kv.Value.Calls,6}  {kv.Key.FullName}");
        Console.WriteLine("allocating frames grouped by what allocated in them (frames, of them in play, bytes):");
        // Shows the 30 signatures seen in the most frames, so a small but steady allocation ranks
        // above a rare large one.
        foreach (var kv in bySignature.OrderByDescending(k => k.Value.Frames).Take(30))
            Console.WriteLine($"  {kv.Value.Frames,6} {kv.Value.InPlay,6} {kv.Value.Bytes,10}  {kv.Key}");
        Console.WriteLine("largest allocating frames in play (frame, bytes):");
        foreach (var e in inPlayFrames.OrderByDescending(e => e.Bytes).Take(10))
            Console.WriteLine($"  {e.Frame,8} {e.Bytes,10}  {e.Sig}");
        Console.WriteLine("allocation ticks (about one per 100 KB) by type:");
        foreach (var kv in listener.ByType.OrderByDescending(k => k.Value)) Console.WriteLine($"  {kv.Value,6}  {kv.Key}");
        return 0;
    }
}
