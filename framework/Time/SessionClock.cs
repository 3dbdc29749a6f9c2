using Floeshot.Platform;

namespace Harbex;

/// <summary>The arithmetic of sessions and consecutive days, apart from storage and events.</summary>
public static class SessionClock
{
    public const double SessionTimeoutMinutes = 30;

    /// <summary>True when the session's last activity is more than the time-out before now.</summary>
    public static bool IsFinished(SessionContainer previous, DateTime nowUtc) =>
        (nowUtc - previous.LastActivityTimeUTC).TotalMinutes > SessionTimeoutMinutes;

    /// <summary>
    /// The local start hour (in the session's own time zone) and the whole minutes from start to
    /// last activity. Throws when the time zone id is unknown on this machine.
    /// </summary>
    public static (int StartHour, int DurationMinutes) Report(SessionContainer session)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(session.TimeZoneID);
        var localStart = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(session.StartTimeUTC, DateTimeKind.Utc), zone);
        int minutes = (int)(session.LastActivityTimeUTC - session.StartTimeUTC).TotalMinutes;
        return (localStart.Hour, minutes);
    }

    /// <summary>What a new session's day does to the streak.</summary>
    public enum DayStep { SameDay, Broken, Continued }

    /// <summary>
    /// Compares today's local date with the last counted day: under one day apart is the same day,
    /// exactly one is the next day of the streak, more breaks it.
    /// </summary>
    public static DayStep CompareDays(DateTime lastCountedDay, DateTime today)
    {
        double days = (today.Date - lastCountedDay).TotalDays;
        if (days < 1) return DayStep.SameDay;
        return days > 1 ? DayStep.Broken : DayStep.Continued;
    }
}
