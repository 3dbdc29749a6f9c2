namespace Floeshot.Platform;

/// <summary>
/// Figures the game hands to the run report: named counters and the screens shown, in order.
/// The game writes them; the harness reads them at exit.
/// </summary>
public static class Harness
{
    static readonly Dictionary<string, double> Counters = new();
    static readonly List<string> ScreenList = new();
    static readonly List<KeyValuePair<string, double>> MilestoneList = new();
    static readonly DateTime ProcessStartUtc = ReadProcessStart();

    static DateTime ReadProcessStart()
    {
        try { using var p = System.Diagnostics.Process.GetCurrentProcess(); return p.StartTime.ToUniversalTime(); }
        catch (Exception) { return DateTime.UtcNow; } // no process table to read: count from the first use
    }

    /// <summary>Wall-clock milliseconds since the operating system started this process.</summary>
    public static double SinceProcessStartMs => (DateTime.UtcNow - ProcessStartUtc).TotalMilliseconds;

    /// <summary>Notes how long after the process start a step of the start-up was reached (first time only).</summary>
    public static void Milestone(string name)
    {
        double at = SinceProcessStartMs;
        lock (MilestoneList)
        {
            foreach (var m in MilestoneList) if (m.Key == name) return;
            MilestoneList.Add(new(name, Math.Round(at, 1)));
        }
    }

    /// <summary>The start-up steps reached so far, in order, in milliseconds since the process start.</summary>
    public static IReadOnlyList<KeyValuePair<string, double>> Milestones { get { lock (MilestoneList) return MilestoneList.ToArray(); } }

    /// <summary>Real-time seconds at which the main menu first took input (negative until then).</summary>
    public static double InteractiveAtRealSeconds { get; private set; } = -1;
    public static event Action? Interactive;

    public static void MarkInteractive()
    {
        if (InteractiveAtRealSeconds >= 0) return;
        InteractiveAtRealSeconds = Time.RealTime;
        Milestone("menuReady");
        Interactive?.Invoke();
    }

    public static void Set(string name, double value) { lock (Counters) Counters[name] = value; }
    public static void Add(string name, double by = 1) { lock (Counters) Counters[name] = Get(name) + by; }
    public static double Get(string name) { lock (Counters) return Counters.TryGetValue(name, out var v) ? v : 0; }
    public static IReadOnlyDictionary<string, double> Snapshot() { lock (Counters) return new Dictionary<string, double>(Counters); }

    public static void ScreenShown(string name) { lock (ScreenList) ScreenList.Add(name); }
    public static IReadOnlyList<string> Screens { get { lock (ScreenList) return ScreenList.ToArray(); } }
    /// <summary>The screen shown last, without copying the list (the report reads it every frame).</summary>
    public static string? LastScreen { get { lock (ScreenList) return ScreenList.Count > 0 ? ScreenList[^1] : null; } }

    public static void Reset()
    {
        lock (Counters) Counters.Clear();
        lock (ScreenList) ScreenList.Clear();
        lock (MilestoneList) MilestoneList.Clear();
        InteractiveAtRealSeconds = -1;
    }
}
