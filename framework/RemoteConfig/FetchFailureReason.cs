using System.Text.Json;
using Floeshot.Platform;

namespace Harbex;

/// <summary>Why a fetch failed.</summary>
public enum FetchFailureReason { Invalid = 0, Throttled = 1, Error = 2 }
