using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>What one fetch brought back: a status, a reason after a failure, and the values (Success only).</summary>
public sealed record RemoteFetchResult(LastFetchStatus Status, FetchFailureReason Reason, IReadOnlyDictionary<string, string>? Values, string Detail);
