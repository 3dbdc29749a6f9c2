namespace Floeshot.Platform;

/// <summary>The operating systems the game picks a data folder for (anything else follows Linux).</summary>
public enum DesktopOs { Linux, Windows, MacOS }
