namespace Floeshot.Platform;

/// <summary>Wall clocks behind one injectable seam so that tests can set the date.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utcNow, TimeZoneInfo? zone = null) { UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc); LocalZone = zone ?? TimeZoneInfo.Utc; }
    public DateTime UtcNow { get; set; }
    public TimeZoneInfo LocalZone { get; set; }
    public void Advance(TimeSpan by) => UtcNow += by;
}

public static class Clocks
{
    public static IClock Current { get; set; } = new SystemClock();
    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(Current.UtcNow, Current.LocalZone);
}
