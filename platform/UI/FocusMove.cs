namespace Floeshot.Platform;

/// <summary>The ways the focus ring can move.</summary>
public enum FocusMove { Next, Previous, Left, Right, Up, Down }
