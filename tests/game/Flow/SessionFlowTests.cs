/*
 * Follows a session through start, win, loss, bonus and level-complete screens, and checks what is
 * stored and reported at each point. Each test owns a GameRun, optionally given a remote config or
 * a save file, and drives it through the screens or straight through the session. Results are read
 * from three places: live objects, the recorded events, and the save file on disk, which can lag
 * behind the store in memory. Level numbers count from zero in code and store, while the names and
 * ids of some events count from one.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class SessionFlowTests
{
    [Fact]
    public void The_first_start_of_an_install_sends_started_level_1_once_and_a_loss_keeps_the_level()
    {
        using var run = new GameRun();
        GameRun.Seconds(0.5f);
        run.Parts.Screens.Menu.ClickStart();
        FlowWorld.Frames(2);
        Assert.Equal(1, run.Count("Started_Level_1"));
        var started = run.Events().FindLast(e => e.Destination == AnalyticsSink.Analytics && e.Name == "Level_started");
        // The session is on index 0, which is reported as level 1.
        Assert.Equal("1", started.Parameters.GetProperty("level_id").GetString());
        Assert.True(run.Parts.Screens.SessionScore.IsActive);
        Assert.True(run.Parts.Level.Shooter.CanShoot);

        run.Score.SessionScore.Value = 40;
        // The first argument says whether the level was won. A loss clears the session score of 40
        // and leaves the level index at 0.
        run.Session.FinishSession(false, true);
        Assert.Equal(0, run.Score.SessionScore.Value);
        Assert.Equal(0, run.Session.LvlNumber);
        Assert.Equal(1, Harness.Get("levelsLost"));
        GameRun.Seconds(0.5f);
        Assert.True(run.Parts.Screens.Menu.IsActive);
        run.Parts.Screens.Menu.ClickStart();
        FlowWorld.Frames(2);
        // The second start adds another Level_started but no second Started_Level_1, which goes
        // out once per install.
        Assert.Equal(1, run.Count("Started_Level_1"));
        Assert.Equal(2, run.Count("Level_started"));
        Assert.Equal(0, run.Score.Level.Value);
        Assert.True(StorageModule.GetValue(GlobalConstants.\u0421urrentLvl, 0) == 0);
    }

    /// <summary>
    /// The rows give the index of the level being finished. Finishing index 8 stores 9, which the
    /// player knows as level 10, so that milestone is due; finishing index 9 leads to level 11,
    /// which has none.
    /// </summary>
    [Theory]
    [InlineData(8, "reach level 10")]
    [InlineData(13, "reach level 15")]
    [InlineData(148, "reach level 150")]
    [InlineData(9, null)]
    [InlineData(0, null)]
    public void A_completed_level_raises_and_stores_the_level_and_reports_the_milestones(int level, string? milestone)
    {
        using var run = new GameRun();
        run.Session.SetLevel(level);
        run.Session.FinishSession(true, false);

        var events = run.Events();
        // FindIndex gives -1 when no such event was sent, which is what the rows without a
        // milestone expect.
        int reach = events.FindIndex(e => e.Destination == AnalyticsSink.Attribution && e.Name.StartsWith("reach level ", StringComparison.Ordinal));
        int finished = events.FindIndex(e => e.Destination == AnalyticsSink.Analytics && e.Name == "Finished_Level");
        Assert.True(finished >= 0);
        Assert.Equal(level + 1, events[finished].Parameters.GetProperty("Finished_Level").GetInt32());
        if (milestone == null) Assert.Equal(-1, reach);
        else
        {
            Assert.Equal(milestone, events[reach].Name);
            // The milestone has to go out before the Finished_Level event.
            Assert.True(reach < finished);
        }
        Assert.Equal(level + 1, run.Session.LvlNumber);
        Assert.Equal(level + 1, run.Score.Level.Value);
        Assert.Equal(level + 1, StorageModule.GetValue(GlobalConstants.\u0421urrentLvl, -1));
    }

    /// <summary>
    /// Index 4 has its own asset and 25 lies beyond the hand-made ones. The stored -3 must become 0
    /// in session, level, score and store, with one error line.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, false)]
    [InlineData(4, 4, true)]
    [InlineData(25, 25, false)]
    public void The_stored_level_picks_the_level_to_build_and_a_negative_one_falls_back_to_the_first(int stored, int expected, bool handMade)
    {
        using var run = new GameRun(saveFile: "{\"format\": 1, \"values\": {\"\u0421urrentLvl\": {\"type\": \"int\", \"value\": " + stored + "}}}");
        Assert.Equal(expected, run.Session.LvlNumber);
        Assert.Equal(expected, run.Parts.Level.Level.LvlNumber);
        Assert.Equal(expected, run.Score.Level.Value);
        Assert.Equal(expected, StorageModule.GetValue(GlobalConstants.\u0421urrentLvl, -1)); // mended in the store, not only in memory
        Assert.Equal(stored < 0 ? 1 : 0, run.World.Logs.Count(LogLevel.Error));
        // hand-made levels are built from their own asset; from index 10 on a random one is drawn
        if (handMade) Assert.Same(run.Parts.Content.Levels[expected], run.Parts.Level.Level.Level);
        Assert.True(run.Parts.Level.Level.PlatformsInLvl.Count >= 3);
    }

    /// <summary>
    /// A bonus is due when index + 1 divides by three, so indexes 2 and 5 qualify and 3 and 4 do
    /// not. Type 2 brings the wheel and type 1 the chest; 0 and the unknown 9 lead straight to the
    /// level-complete screen.
    /// </summary>
    [Theory]
    [InlineData(2, 0, typeof(SuccessFinishGroup))]
    [InlineData(2, 2, typeof(WheelGroup))]
    [InlineData(5, 2, typeof(WheelGroup))]
    [InlineData(3, 2, typeof(SuccessFinishGroup))]
    [InlineData(4, 2, typeof(SuccessFinishGroup))]
    [InlineData(2, 9, typeof(SuccessFinishGroup))]
    [InlineData(2, 1, typeof(OpenNewIcebergGroup))]
    [InlineData(4, 1, typeof(SuccessFinishGroup))]
    public void Every_third_level_brings_the_configured_bonus_and_the_level_complete_screen_follows(int level, int bonus, Type shown)
    {
        using var run = new GameRun("{\"Bonus_Type\": \"" + bonus + "\"}");
        run.Session.SetLevel(level);
        GameRun.Seconds(0.5f);
        run.Parts.Screens.Menu.ClickStart();
        GameRun.Seconds(0.3f);
        run.Session.CheckInFinish();
        // the chest flies to its landing before its screen shows
        if (shown == typeof(OpenNewIcebergGroup)) GameRun.Seconds(1.2f);
        var ui = UIController.Instance!;
        Assert.True(ui.Find(shown)!.IsActive);
        Assert.False(ui.Find<MainMenuGroup>()!.IsActive);
        // Without a bonus the level-complete screen is already up, and there is nothing left to
        // close.
        if (shown == typeof(SuccessFinishGroup)) return;

        // While the bonus is open the level-complete screen must wait; the list of screens is
        // printed if it does not.
        Assert.False(ui.Find<SuccessFinishGroup>()!.IsActive, string.Join(",", Harness.Screens));
        GameRun.Seconds(0.5f);
        if (ui.Find(shown) is WheelGroup wheel) { wheel.Close(); GameRun.Seconds(0.5f); }
        else
        {
            // open the chest, decline the doubling, and let its award fly home
            var chest = ui.Find<OpenNewIcebergGroup>()!;
            chest.OnClickGetBonus();
            GameRun.Seconds(4f);
            chest.NoThanks();
            // The award's flight has no fixed length here, so the screen is polled in half-second
            // steps, for 10 s at the most.
            for (int i = 0; i < 20 && !ui.Find<SuccessFinishGroup>()!.IsActive; i++) GameRun.Seconds(0.5f);
        }
        Assert.True(ui.Find<SuccessFinishGroup>()!.IsActive);
    }

    [Fact]
    public void Continue_on_the_level_complete_screen_completes_one_level_however_often_it_is_tapped()
    {
        using var run = new GameRun();
        run.Session.CheckInFinish();
        var success = UIController.Instance!.Find<SuccessFinishGroup>()!;
        GameRun.Seconds(3.4f);                  // the continue button is offered 3.2 s after the screen shows
        success.Continue();
        // The second tap comes before any frame has run. If it counted, the session would stand at
        // 2 and Level_victory would be sent twice.
        success.Continue();
        GameRun.Seconds(0.5f);
        Assert.Equal(1, run.Session.LvlNumber);
        Assert.Equal(1, run.Count("Level_victory"));
        Assert.True(run.Parts.Screens.Menu.IsActive);
        Assert.Equal(2, run.Parts.Level.Level.LvlNumber + 1);
    }

    /// <summary>
    /// Reads the level through a SaveFile of its own, so it sees what is on disk and not what the
    /// running store holds in memory. Gives -1 when the file or the key is missing.
    /// </summary>
    static int StoredLevel(string dataDir)
    {
        var file = new SaveFile(Path.Combine(dataDir, "LocalSave.json"));
        if (!File.Exists(file.FilePath)) return -1;
        file.Load();
        return file.Read(GlobalConstants.\u0421urrentLvl, -1);
    }

    [Fact]
    public void Finished_level_is_reported_only_once_the_file_holds_the_level()
    {
        using var run = new GameRun();
        run.Session.SetLevel(4);
        int onDisk = int.MinValue;
        // Runs as a log sink, so it looks at the file at the moment the event's line is logged.
        // Just the first matching line counts; int.MinValue marks "not seen yet", because -1 is
        // already a possible answer of StoredLevel.
        void Watch(LogEntry e)
        {
            if (onDisk == int.MinValue && e.Message.Contains("Finished_Level", StringComparison.Ordinal)) onDisk = StoredLevel(run.World.DataDir);
        }
        // The sink list belongs to the static Log, so the finally block has to take the sink off
        // again.
        Log.AddSink(Watch);
        try { run.Session.FinishSession(true, false); }
        finally { Log.RemoveSink(Watch); }
        Assert.Equal(5, onDisk);
        // Once reported, the file no longer says the report is owed: written again at the next
        // frame, so the finish's own frame flushes the store only once.
        var file = new SaveFile(Path.Combine(run.World.DataDir, "LocalSave.json"));
        Assert.Null(file.Load());
        // The finish stores the new level, 5, as a report still owed. One frame later the file
        // must hold 0, or the next start would report the same level again.
        Assert.Equal(5, file.Read(GlobalConstants.FinishedLvlToReport, -1));
        FlowWorld.Frames(1);
        Assert.Null(file.Load());
        Assert.Equal(0, file.Read(GlobalConstants.FinishedLvlToReport, -1));
    }

    [Fact]
    public void A_quit_right_after_a_finish_still_writes_that_its_report_went_out()
    {
        using var run = new GameRun();
        run.Session.SetLevel(4);
        run.Session.FinishSession(true, false);
        // The cleared marker is still only in memory at this point, so the shutdown itself has to
        // write it.
        Engine.Shutdown(); // before the frame that would write it
        var file = new SaveFile(Path.Combine(run.World.DataDir, "LocalSave.json"));
        Assert.Null(file.Load());
        Assert.Equal(5, file.Read(GlobalConstants.\u0421urrentLvl, -1));
        Assert.Equal(0, file.Read(GlobalConstants.FinishedLvlToReport, -1));
    }

    [Fact]
    public void A_finish_stored_by_a_run_that_ended_before_reporting_it_is_reported_at_the_next_start()
    {
        // Level and owed report are both 5, as a run leaves them when it ends between storing and
        // reporting. The start must send the report and clear the marker without raising the level
        // again.
        using var run = new GameRun(saveFile: "{\"format\": 1, \"values\": {\"\u0421urrentLvl\": {\"type\": \"int\", \"value\": 5}, "
            + "\"" + GlobalConstants.FinishedLvlToReport + "\": {\"type\": \"int\", \"value\": 5}}}");
        var finished = Assert.Single(run.Events(), e => e.Name == "Finished_Level" && e.Destination == AnalyticsSink.Analytics);
        Assert.Equal(5, finished.Parameters.GetProperty("Finished_Level").GetInt32());
        Assert.Equal(5, run.Session.LvlNumber);
        // The fallback of -1 tells a marker stored as 0 from a missing key.
        Assert.Equal(0, StorageModule.GetValue(GlobalConstants.FinishedLvlToReport, -1));
    }

    /// <summary>
    /// Both ways of leaving write the store, and both must find fish and level there together. A
    /// file with one but not the other would lose the fish or let the level be played for them
    /// again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_on_the_level_complete_screen_stores_the_levels_fish_together_with_its_completion(bool quit)
    {
        using var run = new GameRun();
        GameRun.Seconds(0.5f);
        run.Parts.Screens.Menu.ClickStart();
        GameRun.Seconds(0.3f);
        run.Score.IncreaseGFScore(30, true);   // caught in the level
        run.Session.CheckInFinish();
        GameRun.Seconds(0.5f);
        var success = UIController.Instance!.Find<SuccessFinishGroup>()!;
        Assert.True(success.IsActive);

        if (quit) Engine.Shutdown();
        else Engine.SimulateFocus(true);       // the window got the focus back: the store is written
        var file = new SaveFile(Path.Combine(run.World.DataDir, "LocalSave.json"));
        Assert.Null(file.Load());
        Assert.Equal(30, file.Read(GlobalConstants.GoldenFishScore, 0));
        // The level already counts as completed while its screen is up, before Continue is tapped.
        Assert.Equal(1, file.Read(GlobalConstants.\u0421urrentLvl, 0));
        Assert.Equal(1, run.Count("Finished_Level"));
        if (quit) return;

        // Continuing afterwards completes the same level, once.
        GameRun.Seconds(3.4f);
        // Continue moves the session on to level 1 but must neither raise the stored level to 2
        // nor report it again.
        success.Continue();
        GameRun.Seconds(0.5f);
        Assert.Equal(1, run.Session.LvlNumber);
        Assert.Equal(1, StoredLevel(run.World.DataDir));
        Assert.Equal(1, run.Count("Finished_Level"));
    }

    /// <summary>
    /// The stored 99 is replaced by 0 during the start, with one error line that names the bad
    /// value.
    /// </summary>
    [Fact]
    public void A_stored_island_out_of_range_becomes_the_first_island_with_one_line_and_is_stored()
    {
        using var run = new GameRun(saveFile: "{\"format\": 1, \"values\": {\"ActiveIcebergId\": {\"type\": \"int\", \"value\": 99}}}");
        Assert.Equal(0, StorageModule.GetValue(GlobalConstants.ActiveIcebergId, -1));
        // Later builds of a level meet no trace of it.
        run.Session.FinishSession(true, true);
        GameRun.Seconds(1f);
        run.Session.FinishSession(false, true);
        GameRun.Seconds(1f);
        var lines = run.World.Logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // The lines found are passed as the failure message, so a failing run shows them.
        Assert.True(lines.Length == 1 && lines[0].Contains("99", StringComparison.Ordinal), string.Join("\n", lines));
    }
}
