/*
 * Holds mutable tracker options whose defaults suppress logging and launch deferred deeplinks.
 */
using Floeshot.Platform;

namespace Harbex;

public sealed class TrackerComponentOptions
{
    public TrackerLogLevel LogLevel = TrackerLogLevel.Suppress;
    public bool SendInBackground;
    public bool EventBuffering;
    public bool LaunchDeferredDeeplink = true;
}
