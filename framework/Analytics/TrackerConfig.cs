using Floeshot.Platform;

namespace Harbex;

/// <summary>The start configuration of the second attribution service.</summary>
public sealed record TrackerConfig(string AppToken, TrackerEnvironment Environment, bool AllowSuppressLogLevel,
    long SecretId, long Info1, long Info2, long Info3, long Info4,
    TrackerLogLevel LogLevel, bool SendInBackground, bool EventBuffering, bool LaunchDeferredDeeplink);
