/*
 * Serves time from one swappable clock.
 */
namespace Floeshot.Platform;

public static class Clocks
{
    public static IClock Current { get; set; } = new SystemClock();
    public static DateTime UtcNow => Current.UtcNow;
    /// <summary>
    /// Throws if the clock's UtcNow has Kind Local.
    /// </summary>
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(Current.UtcNow, Current.LocalZone);
}
