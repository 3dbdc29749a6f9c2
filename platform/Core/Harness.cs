namespace Floeshot.Platform;

/// <summary>
/// Figures the game hands to the run report: named counters and the screens shown, in order.
/// The game writes them; the harness reads them at exit.
/// </summary>
public static class Harness
{
    static readonly Dictionary<string, double> Counters = new();
    static readonly List<string> ScreenList = new();

    /// <summary>Real-time seconds at which the main menu first took input (negative until then).</summary>
    public static double InteractiveAtRealSeconds { get; private set; } = -1;
    public static event Action? Interactive;

    public static void MarkInteractive()
    {
        if (InteractiveAtRealSeconds >= 0) return;
        InteractiveAtRealSeconds = Time.RealTime;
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
        InteractiveAtRealSeconds = -1;
    }
}
