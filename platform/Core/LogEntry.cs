namespace Floeshot.Platform;

/// <summary>One log line as the sinks see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context);
