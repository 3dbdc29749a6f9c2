namespace Floeshot.Platform;

/// <summary>Wall clocks behind one injectable seam so that tests can set the date.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo LocalZone { get; }
}
