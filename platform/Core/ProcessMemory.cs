using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Floeshot.Platform;

/// <summary>
/// Keeps the process's resident memory near what it uses. The C allocator holds on to what the GL
/// driver and the window library freed, and the collector keeps the pages of its young generation
/// committed for the next burst of allocations; both are handed back after the moments that made
/// them (a level build, a backdrop let go), in the idle rest of a frame that has room for it,
/// never in play.
/// </summary>
public static class ProcessMemory
{
    enum Stage { None, Trim, Collect }

    static Stage _stage;
    static int _framesWaited;
    static bool _noTrim, _loggedFirst;
    // What each stage cost the last time, so it is started only in a frame with that much room.
    static double _collectMs = 6, _trimMs = 4;
    const int MostFramesWaited = 30;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int MallocTrim(nuint pad);

    /// <summary>How many times memory has been handed back so far.</summary>
    public static int GiveBacks { get; private set; }
    /// <summary>The longest a stage of handing back took, in milliseconds.</summary>
    public static double LongestStageMs { get; private set; }

    /// <summary>
    /// Asks for memory to be handed back in the next frames with room to spare. Call it after work
    /// that allocated and freed a lot, where play is not about to start.
    /// </summary>
    public static void GiveBackWhenIdle()
    {
        if (_stage == Stage.None) _framesWaited = 0;
        _stage = Stage.Trim;
    }

    /// <summary>Play starts: what was asked for and not yet done waits for the next request.</summary>
    public static void CancelGiveBack() => _stage = Stage.None;

    /// <summary>
    /// Called by the engine at the end of a window's frame, before it waits for the next one: runs a
    /// pending stage when the wait is long enough for it (or once it has waited half a second of
    /// frames without room: a busy machine pays it in one longer frame, still out of play).
    /// </summary>
    internal static void RunPending(double secondsLeft)
    {
        if (_stage == Stage.None) return;
        double need = (_stage == Stage.Collect ? _collectMs : _trimMs) * 1.25;
        if (secondsLeft * 1000.0 < need && ++_framesWaited < MostFramesWaited) return;
        _framesWaited = 0;
        long start = Stopwatch.GetTimestamp();
        // The trim first: it is the cheap stage, and fits in the room most frames leave.
        if (_stage == Stage.Trim)
        {
            Trim();
            _trimMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            _stage = Stage.Collect;
            Note(_trimMs);
            return;
        }
        _stage = Stage.None;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _collectMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Note(_collectMs);
        GiveBacks++;
        if (!_loggedFirst)
        {
            _loggedFirst = true;
            Log.Info($"ProcessMemory: memory handed back in the idle end of frames ({_trimMs:0.0} ms trimming, {_collectMs:0.0} ms collecting)");
        }
    }

    static void Note(double ms) { if (ms > LongestStageMs) LongestStageMs = ms; }

    // The C allocator's free pages go back to the system (glibc only: elsewhere nothing is done).
    static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _noTrim) return;
        // 1 when pages went back, 0 when there were none to give: both are fine
        try { _ = MallocTrim(0); }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            _noTrim = true;
            Log.Info("ProcessMemory: this C library has no malloc_trim; freed native memory stays with the allocator");
        }
    }
}
