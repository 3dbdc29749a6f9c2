using System.Text;
using Floeshot.Platform;

namespace Harbex;

/// <summary>An event held back (offline, or the services SDK not ready), with a copy of its parameters.</summary>
public sealed class PendingEventData
{
    public PendingEventData(string name, IReadOnlyDictionary<string, object>? payload)
    {
        Name = name;
        // A copy, so later changes to the caller's (or the reused) map do not reach the held event.
        Payload = payload == null ? null : new Dictionary<string, object>(payload, StringComparer.Ordinal);
    }

    public string Name { get; }
    public Dictionary<string, object>? Payload { get; }
}
