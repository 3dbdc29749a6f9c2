/*
 * Severity stored in each LogEntry; LogRecorder matches it by equality, not rank.
 */
namespace Floeshot.Platform;

public enum LogLevel { Info, Warning, Error }
