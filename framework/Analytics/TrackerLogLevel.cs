using Floeshot.Platform;

namespace Harbex;

/// <summary>Options of the second attribution service's scene component.</summary>
public enum TrackerLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }
