/*
 * Registers a sink with Log on construction and stores the entries it receives in a list, which
 * the queries read under the same lock until Dispose removes the sink.
 */
namespace Floeshot.Platform;

/// <summary>Collects log lines in memory; handy for tests and for the harness report.</summary>
public sealed class LogRecorder : IDisposable
{
    readonly List<LogEntry> _entries = new();
    /// <summary>
    /// Kept in a field so that Dispose passes RemoveSink the same delegate that was added.
    /// </summary>
    readonly Action<LogEntry> _sink;
    public LogRecorder() { _sink = e => { lock (_entries) _entries.Add(e); }; Log.AddSink(_sink); }
    /// <summary>
    /// Returns a copy, so callers can enumerate it while new lines arrive.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public int Count(LogLevel level) { lock (_entries) { int n = 0; foreach (var e in _entries) if (e.Level == level) n++; return n; } }
    public bool Contains(LogLevel level, string fragment)
    {
        lock (_entries) { foreach (var e in _entries) if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true; }
        return false;
    }
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Dispose() => Log.RemoveSink(_sink);
}
