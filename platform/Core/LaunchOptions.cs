namespace Floeshot.Platform;

/// <summary>How the process was started; read by the layers above (settings, bot, data folder).</summary>
public static class LaunchOptions
{
    public static string? SettingsFile { get; set; }
    public static string? RemoteConfig { get; set; }
    public static bool Autoplay { get; set; }
    public static int? Seed { get; set; }
    public static string? Scene { get; set; }
    /// <summary>The data folder the command line named, or none (the player's own folder).</summary>
    public static string? DataDir { get; set; }
}
