namespace Floeshot.Platform;

/// <summary>Outcome of an HTTP GET: success only for a 2xx answer that was read in full.</summary>
public sealed record HttpResult(bool Success, int StatusCode, string? Text, byte[]? Bytes, string? Error);
