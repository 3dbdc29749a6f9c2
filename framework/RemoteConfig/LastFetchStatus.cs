using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>The last fetch status as the remote configuration service reports it.</summary>
public enum LastFetchStatus { Success = 0, Failure = 1, Pending = 2 }
