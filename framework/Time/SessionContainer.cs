using Floeshot.Platform;

namespace Harbex;

/// <summary>A play session: its start, the player's last activity (both UTC) and the local time zone's id.</summary>
public sealed class SessionContainer
{
    public SessionContainer() : this(Clocks.UtcNow) { }

    public SessionContainer(DateTime startTimeUtc)
    {
        StartTimeUTC = DateTime.SpecifyKind(startTimeUtc, DateTimeKind.Utc);
        LastActivityTimeUTC = StartTimeUTC;
        TimeZoneID = Clocks.Current.LocalZone.Id;
    }

    public DateTime StartTimeUTC { get; set; }
    public DateTime LastActivityTimeUTC { get; set; }
    public string TimeZoneID { get; set; } = "";
}
