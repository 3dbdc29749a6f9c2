/*
 * Checks DateTimeModule's sessions and its streak of consecutive days by moving a fake clock and
 * simulating pause and resume. A pause stores the session; the next resume either continues it or
 * reports it and starts a new one, which may also move the streak. The constructor builds the
 * services and collects ConsecutiveDayStarted values in _days, while AnalyticsEvents reads the
 * reports from the sink.
 */
using System.Text.Json;
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

public class DateTimeModuleTests : ServiceTestBase
{
    readonly DateTimeModule _module;
    readonly List<int> _days = new();

    public DateTimeModuleTests()
    {
        // Monday 2 March 2026, 10:00 (the clock's zone is UTC).
        BuildServices();
        _module = ServiceProvider.DateTimeModule!;
        _module.ConsecutiveDayStarted += _days.Add;
    }

    /// <summary>
    /// Keeps only the two event names this module is tested for, so that other events sent by the
    /// services do not disturb the counts.
    /// </summary>
    List<(string Name, JsonElement Parameters)> AnalyticsEvents()
    {
        var list = new List<(string, JsonElement)>();
        foreach (var line in SinkLines())
        {
            var root = JsonDocument.Parse(line).RootElement;
            if (root.GetProperty("destination").GetString() != "analytics") continue;
            var name = root.GetProperty("name").GetString()!;
            if (name is "session_finished" or "consecutive_days") list.Add((name, root.GetProperty("parameters").Clone()));
        }
        return list;
    }

    /// <summary>
    /// The clock is set before the pause is simulated, because the module takes the time while it
    /// handles the pause; ResumeAt follows the same order.
    /// </summary>
    void PauseAt(DateTime utc) { Clock.UtcNow = utc; Engine.SimulatePause(true); }
    void ResumeAt(DateTime utc) { Clock.UtcNow = utc; Engine.SimulatePause(false); }
    static DateTime Utc(int day, int h, int m) => new(2026, 3, day, h, m, 0, DateTimeKind.Utc);

    [Fact]
    public void A_first_run_stores_today_and_a_resume_before_any_pause_does_nothing()
    {
        Assert.Equal(new DateTime(2026, 3, 2), StorageModule.GetValue<DateTime>(DateTimeModule.LAST_CONSECUTIVE_DAY));
        ResumeAt(Utc(2, 12, 0));
        Assert.Empty(AnalyticsEvents());
        // The session is stored on pause, so without one there is nothing for the resume to
        // report.
        Assert.False(StorageModule.HasKey(DateTimeModule.LAST_SESSION));
    }

    /// <summary>
    /// A pause of 25 minutes keeps the session and one of 31 minutes ends it. The reported length
    /// runs from 10:00 to the last pause at 10:40, so it is 40 minutes: the short pause counts and
    /// the long one does not.
    /// </summary>
    [Fact]
    public void A_session_survives_a_short_pause_and_is_reported_after_a_long_one()
    {
        PauseAt(Utc(2, 10, 0));
        ResumeAt(Utc(2, 10, 25));
        Assert.Empty(AnalyticsEvents());
        PauseAt(Utc(2, 10, 40));
        ResumeAt(Utc(2, 11, 11));
        var e = Assert.Single(AnalyticsEvents());
        Assert.Equal("session_finished", e.Name);
        Assert.Equal(10, e.Parameters.GetProperty("session_start_local_time").GetInt32());
        Assert.Equal(40, e.Parameters.GetProperty("session_duration_minutes").GetInt32());
        Assert.Equal(Utc(2, 11, 11), _module.CurrentSession.StartTimeUTC);
        Assert.Empty(_days); // the same day
    }

    /// <summary>
    /// Day 2 to 3 gives a streak of 1, day 3 to 5 resets it to 0 without raising the event, and day
    /// 5 to 6 gives 1 again. That is why _days holds 1 twice and not 1 and 2.
    /// </summary>
    [Fact]
    public void The_streak_grows_on_the_next_day_breaks_after_a_gap_and_starts_again()
    {
        PauseAt(Utc(2, 20, 0));
        ResumeAt(Utc(3, 9, 0));   // Tuesday
        Assert.Equal(new[] { 1 }, _days);
        Assert.Equal(1, _module.ConsecutiveDays);
        PauseAt(Utc(3, 20, 0));
        ResumeAt(Utc(5, 9, 0));   // Thursday: Wednesday was skipped
        Assert.Equal(0, _module.ConsecutiveDays);
        PauseAt(Utc(5, 20, 0));
        ResumeAt(Utc(6, 9, 0));   // Friday
        PauseAt(Utc(6, 10, 0));
        ResumeAt(Utc(6, 11, 0));  // a second new session the same day changes nothing
        Assert.Equal(new[] { 1, 1 }, _days);
        var days = AnalyticsEvents().FindAll(e => e.Name == "consecutive_days");
        Assert.Equal(2, days.Count);
        Assert.All(days, d => Assert.Equal(1, d.Parameters.GetProperty("days").GetInt32()));
    }

    [Fact]
    public void A_session_from_an_unknown_time_zone_is_not_reported_but_a_new_one_starts()
    {
        PauseAt(Utc(2, 10, 0));
        var saved = StorageModule.GetValue<SessionContainer>(DateTimeModule.LAST_SESSION)!;
        saved.TimeZoneID = "Nowhere/Atlantis";
        // Written back so that the resume reads the unknown zone from storage. The two-hour pause
        // is long enough to end the session and so reach the reporting step.
        StorageModule.SetValue(DateTimeModule.LAST_SESSION, saved);
        ResumeAt(Utc(2, 12, 0));
        Assert.Empty(AnalyticsEvents());
        Assert.True(Logs.Contains(LogLevel.Error, "DateTimeModule.HandlePreviousSession: "));
        // The error must not stop the resume halfway: the new session still begins at the resume
        // time.
        Assert.Equal(Utc(2, 12, 0), _module.CurrentSession.StartTimeUTC);
    }
}
