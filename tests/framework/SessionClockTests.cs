/*
 * Checks the pure date arithmetic behind sessions: when one has ended, what its report says and
 * how two play days relate. All times are passed in as values, so no engine or clock is needed.
 */
using Xunit;

namespace Harbex.Tests;

public class SessionClockTests
{
    static DateTime Utc(int d, int h, int m) => new(2026, 3, d, h, m, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(25, false)]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_session_ends_after_thirty_idle_minutes(int idleMinutes, bool finished)
    {
        // The limit is exclusive: exactly 30 idle minutes keep the session open.
        var s = new SessionContainer(Utc(2, 9, 0)) { LastActivityTimeUTC = Utc(2, 10, 0), TimeZoneID = "UTC" };
        Assert.Equal(finished, SessionClock.IsFinished(s, Utc(2, 10, 0).AddMinutes(idleMinutes)));
    }

    [Fact]
    public void The_report_uses_the_sessions_own_time_zone_and_drops_the_fraction()
    {
        // 23:50 in Berlin (UTC+1 in March before the change) until 00:20:59 the next day.
        var s = new SessionContainer(Utc(2, 22, 50)) { LastActivityTimeUTC = Utc(2, 23, 20).AddSeconds(59), TimeZoneID = "Europe/Berlin" };
        // The hour comes from the start, 23:50 local, though the session ends after midnight. The
        // length of 30 min 59 s is cut to 30.
        Assert.Equal((23, 30), SessionClock.Report(s));
        s.TimeZoneID = "No/Such_Zone";
        Assert.ThrowsAny<Exception>(() => SessionClock.Report(s));
    }

    [Theory]
    [InlineData(2, 2, SessionClock.DayStep.SameDay)]
    [InlineData(2, 3, SessionClock.DayStep.Continued)]
    [InlineData(3, 5, SessionClock.DayStep.Broken)]
    public void Consecutive_days_compare_local_dates(int lastDay, int today, SessionClock.DayStep expected)
    {
        // Today is 23:59, so almost 48 hours may still count as one day's step.
        Assert.Equal(expected, SessionClock.CompareDays(new DateTime(2026, 3, lastDay), new DateTime(2026, 3, today, 23, 59, 0)));
    }
}
