/*
 * Plays several runs of the game over one data folder and checks which sessions and day streaks
 * the analytics report. PlayRun starts the engine, builds the services, moves the manual clock and
 * stops, so that state passes between runs only through the saved files. Events then reads the
 * sink's lines back. A session is reported by a later start, so the last run's own session is
 * never among the results.
 */
using System.Text.Json;
using Floeshot.Platform;
using Xunit;

namespace Harbex.Tests;

/// <summary>Sessions as a desktop player has them: the game quits and starts again later.</summary>
public class SessionsAcrossRestartsTests : ServiceTestBase
{
    static DateTime Utc(int day, int h, int m) => new(2026, 3, day, h, m, 0, DateTimeKind.Utc);

    /// <summary>One run of the game: start at a time, play a while, quit.</summary>
    void PlayRun(DateTime start, TimeSpan played)
    {
        // The clock has to be set before BuildServices, whose start-up compares the saved session
        // with the current time.
        Clock.UtcNow = start;
        TestEngine.Start();
        BuildServices();
        TestEngine.Frames(3);
        Clock.UtcNow = start + played;
        // These frames let the running game see the later time before it stops; the session's
        // length depends on it.
        TestEngine.Frames(3);
        TestEngine.Stop();
    }

    List<(string Name, JsonElement Parameters)> Events(string name)
    {
        var list = new List<(string, JsonElement)>();
        foreach (var line in SinkLines())
        {
            var root = JsonDocument.Parse(line).RootElement;
            // The sink can hold lines for other destinations, so both destination and name have to
            // match. File order is kept, and the tests index into it.
            if (root.GetProperty("destination").GetString() == "analytics" && root.GetProperty("name").GetString() == name)
                list.Add((name, root.GetProperty("parameters").Clone()));
        }
        return list;
    }

    [Fact]
    public void A_start_hours_after_the_last_run_reports_that_session_with_its_real_length_and_starts_a_new_one()
    {
        PlayRun(Utc(2, 10, 0), TimeSpan.FromMinutes(47));
        Assert.Empty(Events("session_finished"));
        PlayRun(Utc(2, 14, 0), TimeSpan.FromMinutes(5));
        var e = Assert.Single(Events("session_finished"));
        Assert.Equal(10, e.Parameters.GetProperty("session_start_local_time").GetInt32());
        Assert.Equal(47, e.Parameters.GetProperty("session_duration_minutes").GetInt32());
        // The second run's own session, not one stretched over both runs.
        TestEngine.Start();
        Clock.UtcNow = Utc(2, 20, 0);
        BuildServices();
        TestEngine.Frames(3);
        Assert.Equal(2, Events("session_finished").Count);
        Assert.Equal(5, Events("session_finished")[1].Parameters.GetProperty("session_duration_minutes").GetInt32());
        Assert.Equal(Utc(2, 20, 0), ServiceProvider.DateTimeModule!.CurrentSession.StartTimeUTC);
    }

    [Fact]
    public void A_start_within_half_an_hour_goes_on_with_the_same_session()
    {
        PlayRun(Utc(2, 10, 0), TimeSpan.FromMinutes(20));
        // Starts 25 minutes after the last activity, so the session goes on. It runs from 10:00 to
        // 10:55, and the idle gap counts towards the 55 minutes.
        PlayRun(Utc(2, 10, 45), TimeSpan.FromMinutes(10));
        Assert.Empty(Events("session_finished"));
        PlayRun(Utc(2, 12, 0), TimeSpan.FromMinutes(1));
        var e = Assert.Single(Events("session_finished"));
        Assert.Equal(55, e.Parameters.GetProperty("session_duration_minutes").GetInt32());
    }

    [Fact]
    public void A_start_on_the_next_day_counts_the_streak_once()
    {
        PlayRun(Utc(2, 20, 0), TimeSpan.FromMinutes(10));
        PlayRun(Utc(3, 9, 0), TimeSpan.FromMinutes(10));
        // The second start on the 3rd is the same day and adds no streak event. It does report the
        // morning session, which makes two finished sessions with the one from the 2nd.
        PlayRun(Utc(3, 18, 0), TimeSpan.FromMinutes(10));
        var days = Assert.Single(Events("consecutive_days"));
        Assert.Equal(1, days.Parameters.GetProperty("days").GetInt32());
        Assert.Equal(2, Events("session_finished").Count);
    }

    [Fact]
    public void A_run_killed_after_its_start_does_not_report_the_old_session_again()
    {
        PlayRun(Utc(2, 10, 0), TimeSpan.FromMinutes(30));
        Clock.UtcNow = Utc(2, 14, 0);
        TestEngine.Start();
        BuildServices();
        TestEngine.Frames(3);
        // Killed later: the file holds what the store wrote last (the game writes it when a level ends).
        StorageModule.Instance!.Persist();
        // Copies the save as it stood after the 14:00 start, when the 10:00 session had already
        // been reported.
        var save = File.ReadAllBytes(StorageModule.FilePath);
        TestEngine.Stop();
        // Puts the copy back over whatever the orderly stop wrote, so the next run finds the file
        // a killed game would leave.
        File.WriteAllBytes(StorageModule.FilePath, save);
        PlayRun(Utc(2, 16, 0), TimeSpan.FromMinutes(1));
        var reports = Events("session_finished");
        Assert.Equal(2, reports.Count);
        Assert.Equal(30, reports[0].Parameters.GetProperty("session_duration_minutes").GetInt32());
        // The second report is the 14:00 session. A save that still held the old one would give 10
        // here.
        Assert.Equal(14, reports[1].Parameters.GetProperty("session_start_local_time").GetInt32());
    }
}
