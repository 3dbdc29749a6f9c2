namespace Floeshot.Platform;

/// <summary>
/// The game's logger: three levels, any number of sinks. Counts errors and warnings so the
/// harness can report them. Safe to call from worker threads (sinks are called under a lock).
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<Action<LogEntry>> Sinks = new();
    static int _errors, _warnings;

    /// <summary>Lowest level written to the console sink; tests raise it to keep output quiet.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static int ErrorCount => Volatile.Read(ref _errors);
    public static int WarningCount => Volatile.Read(ref _warnings);

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        if (level == LogLevel.Error) Interlocked.Increment(ref _errors);
        else if (level == LogLevel.Warning) Interlocked.Increment(ref _warnings);
        var entry = new LogEntry(level, message, context);
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var tag = level switch { LogLevel.Error => "[error] ", LogLevel.Warning => "[warn] ", _ => "[info] " };
                Console.Error.WriteLine(tag + message);
            }
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](entry);
        }
    }

    // Causes met in this run: how often each was met after its one line was written.
    static readonly Dictionary<string, (LogLevel Level, int Repeats)> Causes = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes the line the first time its cause is met in this run; later meetings are only
    /// counted, and <see cref="ReportRepeats"/> sums them up in one line. True when written.
    /// </summary>
    public static bool Once(LogLevel level, string cause, string message, object? context = null)
    {
        lock (Gate)
        {
            if (Causes.TryGetValue(cause, out var seen))
            {
                Causes[cause] = (seen.Level, seen.Repeats + 1);
                return false;
            }
            Causes[cause] = (level, 0);
        }
        Write(level, message, context);
        return true;
    }

    /// <summary>
    /// An error caught where the game goes on (a component, a routine, a callback): the trace is
    /// written the first time; the same error from the same place again is only counted.
    /// </summary>
    public static void Exception(string what, Exception ex, object? context = null) =>
        Once(LogLevel.Error, what + ex.GetType().FullName + ": " + ex.Message, what + ex, context);

    /// <summary>One line for each cause met again after its line, with the count; then forgets them all.</summary>
    public static void ReportRepeats()
    {
        List<(string Cause, LogLevel Level, int Repeats)> repeated;
        lock (Gate)
        {
            repeated = new List<(string, LogLevel, int)>();
            foreach (var (cause, (level, repeats)) in Causes)
                if (repeats > 0) repeated.Add((cause, level, repeats));
            Causes.Clear();
        }
        foreach (var (cause, level, repeats) in repeated)
            Write(level, cause + " (met " + repeats.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more times in this run)");
    }

    /// <summary>Forgets the causes met so far without reporting them (a new run).</summary>
    public static void ForgetCauses() { lock (Gate) Causes.Clear(); }

    public static void AddSink(Action<LogEntry> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogEntry> sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Clears counters (a new engine run or a new test).</summary>
    public static void ResetCounters()
    {
        Interlocked.Exchange(ref _errors, 0);
        Interlocked.Exchange(ref _warnings, 0);
    }
}
