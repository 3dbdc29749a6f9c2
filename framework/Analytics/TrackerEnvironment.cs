namespace Harbex;

/// <summary>Environment of the second attribution service.</summary>
public enum TrackerEnvironment { Sandbox = 0, Production = 1 }
