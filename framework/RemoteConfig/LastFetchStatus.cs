using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>
/// The last fetch status as the remote configuration service reports it, and NotFetched when no
/// source is set, so nothing was asked for and the defaults serve.
/// </summary>
public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2, NotFetched = 3 }
