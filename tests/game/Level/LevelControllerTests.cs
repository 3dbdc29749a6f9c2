/*
 * Plays levels through LevelController on a headless engine and checks awards, losses, restarts,
 * enemy sets and wiring. The tests pass a level to InitializeLvl, which builds it, and step frames
 * before StartSession opens play; the simulated finger then makes the shooter fire. Results are
 * read from the fixture: Finished collects what the static FinishSession event reports, true for a
 * win and false for a loss, while Score holds the credited fish. Credits arrive after a delay in
 * engine time, so the waits between a call and its assertion are part of what is tested.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Level;
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class LevelControllerTests : IDisposable
{
    /// <summary>
    /// Adds nothing to Enemy; it gives the tests a component whose Hit they can call to fake a
    /// contact without any physics.
    /// </summary>
    sealed class TestEnemy : Enemy { }

    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so no engine, level or score
    /// is carried from one case to the next.
    /// </summary>
    readonly LevelFixture _f = new();

    public LevelControllerTests()
    {
        // The fixed waits in the tests, such as 0.9 s of holding to burst a three-hit igloo,
        // depend on this shot delay and speed; slower values would make the burst come too late
        // for them.
        var g = new GlobalSettingAsset { _delayBetweenShoot = 0.1f, _speedShoot = 0.5f, _scoreForOnePenguin = 1, _scoreForUpsize = 10 };
        _f.Shooter._globalSetting = g;
        _f.Level._globalSetting = g;
    }

    /// <summary>
    /// The fixture unhooks itself from the static FinishSession event and stops the engine;
    /// skipping this would let the next test's results reach an old list.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>Plays with the finger held in bursts until the level finishes or time runs out.</summary>
    void Play(float seconds)
    {
        _f.Level.StartSession();
        float t = 0;
        // Leaves on the first result of either kind or on timeout, so the caller has to look at
        // Finished to know which one happened.
        while (t < seconds && _f.Finished.Count == 0)
        {
            // Down for the first 0.8 of each second and up for the rest: t = 2.5 gives 0.5, down,
            // and t = 2.9 gives 0.9, up.
            LevelFixture.Finger(t % 1f < 0.8f);
            TestEngine.Frames(1);
            // Must match the fixture's default frame length, or t would drift from engine time.
            t += 1f / 60f;
        }
        LevelFixture.Finger(false);
    }

    [Fact]
    public void A_whole_level_pays_its_stage_shares_then_tops_up_to_the_guaranteed_award()
    {
        // The session controller has to exist before play, because it turns the finish into the
        // request for the level-complete screen asserted at the end.
        new SceneObject("Session").AddComponent<SessionController>();
        var screens = new SceneObject("Screens").AddComponent<Floeshot.Game.Screens.UIController>();
        var complete = new SceneObject("Complete").AddComponent<Floeshot.Game.Screens.SuccessFinishGroup>();
        screens.uiGroupElemnts.Add(complete);
        screens.Initialize(); // the screen builds its own layout
        // The finish entry counts in the share too: 10 / 4 = 2.5 is cut to 2 per burst, so three
        // igloos pay 6 and leave 4 to top up.
        var level = _f.MakeLevel(10, 4, 3, 3, 3); // n = 4 entries
        _f.Level.InitializeLvl(level, 0);
        TestEngine.Frames(1);
        Play(60f);
        Assert.Equal(new[] { true }, _f.Finished);
        Assert.Equal(10, _f.Score.OrdinaryLvlAward.Value);
        Assert.Equal(10, _f.Score.GoldenFishScore.Value); // 2 + 2 + 2 from the bursts, 4 topped up
        Assert.Equal(10, _f.Score.LvlAwarsdGF.Value);
        Assert.Equal(10, _f.Score.PenguinSavedScore.Value);
        Assert.True(complete.IsActive); // the session controller asked for the level-complete screen
        // Four entries give 3 here, since the finish is not counted.
        Assert.Equal(3, _f.Level.GetCountPlatformsInLevel());
    }

    [Fact]
    public void Hundred_fish_at_multiplier_one_pay_twenty_five_per_burst()
    {
        // Four entries at multiplier 1 make the share 100 / 4 = 25, and only the first igloo is
        // burst.
        var level = _f.MakeLevel(100, 4, 3, 3, 3);
        _f.Level.InitializeLvl(level, 0);
        TestEngine.Frames(1);
        _f.Level.StartSession();
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.9f); // first igloo bursts
        LevelFixture.Finger(false);
        // The burst award is credited late, so the finger is lifted and time runs on before the
        // score is read.
        TestEngine.Seconds(1.5f);
        Assert.Equal(25, _f.Score.GoldenFishScore.Value);
        Assert.Equal(25, _f.Level.LvlAwards);
    }

    [Fact]
    public void Golden_fish_hits_pay_twice_the_multiplier_after_a_short_delay()
    {
        _f.Level.InitializeLvl(_f.MakeLevel(100, 4, 3), 20); // index 20: multiplier 1.5, a random level
        TestEngine.Frames(1);
        Assert.Equal(1.5f, _f.Level.Multiplier, 4);
        // Each hit is worth 1.5 × 2 = 3, so the pair makes 6. Nothing is paid at 0.6 s and both
        // are in by 0.8 s, which brackets the delay.
        _f.Level.OnHitGF();
        _f.Level.OnHitGF();
        TestEngine.Seconds(0.6f);
        Assert.Equal(0, _f.Score.GoldenFishScore.Value);
        TestEngine.Seconds(0.2f);
        Assert.Equal(6, _f.Score.GoldenFishScore.Value);
        Assert.Equal(6, _f.Level.LvlAwards);
    }

    [Fact]
    public void The_rewarded_video_adds_twice_the_award_when_tripling()
    {
        var config = new SceneObject("Config").AddComponent<RemoteConfigDataController>();
        config.SelectDoubleOrTriple("T");
        _f.Level.InitializeLvl(_f.MakeLevel(100, 4, 3), 0);
        // Sets the award directly, so the video bonus can be checked without playing a level.
        _f.Level._lvlAwards = 40;
        _f.Level.DoubleCoins();
        // Tripling adds 2 × 40, because the single award is credited separately during play.
        Assert.Equal(80, _f.Score.GoldenFishScore.Value);
        config.SelectDoubleOrTriple("D");
        _f.Level.DoubleCoins();
        // Doubling adds one more award of 40 on top of the 80 already there.
        Assert.Equal(120, _f.Score.GoldenFishScore.Value);
    }

    [Fact]
    public void A_contact_before_the_player_starts_the_level_loses_nothing()
    {
        _f.Level.InitializeLvl(_f.MakeLevel(40, 3, 3), 0);
        TestEngine.Seconds(2f); // resting in the main menu, the level built and waiting
        var enemy = new SceneObject("Seals (copy)").AddComponent<TestEnemy>();
        // The level is built but no session is open, so this contact must be dropped; the same
        // call after StartSession counts as a loss.
        enemy.Hit("Seals");
        Assert.Empty(_f.Finished);
        Assert.False(_f.Level.IsLost);
        _f.Level.StartSession();
        enemy.Hit("Seals");
        Assert.Equal(new[] { false }, _f.Finished);
        // a rebuilt level waits for its own start again
        _f.Finished.Clear();
        _f.Level.RestartLevel();
        enemy.Hit("Seals");
        Assert.Empty(_f.Finished);
    }

    [Fact]
    public void A_loss_is_handled_once_and_not_during_a_burst_or_the_finish()
    {
        _f.Level.InitializeLvl(_f.MakeLevel(40, 3, 3), 0);
        TestEngine.Frames(1);
        var enemy = new SceneObject("Seals (copy)").AddComponent<TestEnemy>();
        _f.Level.StartSession();
        enemy.Hit("Seals");
        // The level is already lost, so a second contact must not report another finish.
        enemy.Hit("Seals");
        Assert.Equal(new[] { false }, _f.Finished);
        Assert.False(_f.Shooter.CanShoot);

        _f.Finished.Clear();
        _f.Level.RestartLevel();
        TestEngine.Frames(1);
        _f.Level.StartSession();
        LevelFixture.Finger(true);
        // Stops inside the burst of the only igloo, the window in which contacts are ignored.
        TestEngine.Seconds(0.9f);
        Assert.True(_f.Level.IsBursting);
        enemy.Hit("Seals");
        Assert.Empty(_f.Finished);
        LevelFixture.Finger(false);
        // Gives the level time to move on to the finish platform, whose three hits are then fired
        // in the next hold.
        TestEngine.Seconds(3.5f);
        LevelFixture.Finger(true);
        TestEngine.Seconds(1.2f);
        Assert.True(_f.Level.IsFinishing);
        enemy.Hit("Seals");
        // Checks for the absence of a loss instead of an empty list, as the win may already have
        // been reported by now.
        Assert.DoesNotContain(false, _f.Finished);
    }

    [Fact]
    public void A_loss_on_the_first_stage_reports_the_start_platform()
    {
        // Index 4 is reported as level 5, counted from one, and the three igloo entries are the
        // total without the finish.
        _f.Level.InitializeLvl(_f.MakeLevel(40, 3, 3, 3, 3), 4);
        var p = _f.Level.DefeatParameters("Orca ring");
        Assert.Equal(new[]
        {
            ("level_id", "5"), ("total_platforms", "3"), ("platform_lost", "1"), ("platform_type", "small"), ("enemy_prefab", "Orca ring"),
        }, p);
    }

    [Fact]
    public void A_restart_stops_the_pending_stage_and_credit_routines_of_the_old_level()
    {
        _f.Level.InitializeLvl(_f.MakeLevel(100, 3, 3, 3), 0);
        TestEngine.Frames(1);
        _f.Level.StartSession();
        LevelFixture.Finger(true);
        TestEngine.Seconds(0.9f); // the first igloo bursts, its award is pending
        LevelFixture.Finger(false);
        // Leaves a golden fish credit waiting beside the burst award, so the restart has two
        // routines to stop.
        _f.Level.OnHitGF();
        _f.Level.RestartLevel();
        // Longer than either delay, so a routine that survived the restart would have paid by now.
        TestEngine.Seconds(4f);
        Assert.Equal(0, _f.Score.GoldenFishScore.Value);
        Assert.Equal(0, _f.Level.IndexCurrentPlatform);
        Assert.Equal(3, _f.Level.Target!.HitsToFinish);
    }

    [Fact]
    public void A_levels_enemy_sets_are_built_with_it_and_a_restart_plays_the_same_ones_again()
    {
        var holder = new SceneObject("Templates");
        // The inactive parent keeps the templates themselves out of play.
        holder.SetActive(false);
        var templates = EnemySets.CreateTemplates(EnemySets.Load()!, holder.Transform);
        var enemies = new SceneObject("Enemies").AddComponent<EnemiesController>();
        enemies._platforms.AddRange(templates);
        _f.Level._enemiesController = enemies;
        var template = templates[0];
        var level = _f.MakeLevel(40, 3, 3, 3);
        // Both stages name the same template, which forces the controller to prepare two copies of
        // it.
        level._enemiesSets[0] = template;
        level._enemiesSets[1] = template;

        _f.Level.InitializeLvl(level, 0);
        Assert.Equal(2, enemies.SpareCount(template)); // one for each stage that takes it
        TestEngine.Frames(2);
        var first = _f.Level.CurrentEnemiesPlatform!;
        // The first stage has taken its copy and the other still waits for the second stage.
        Assert.Equal(1, enemies.SpareCount(template));
        TestEngine.Seconds(1f);
        Assert.True(first.CurrentPart!.IsRisen);

        _f.Level.RestartLevel();
        // Checked before any frame runs: the restart itself hands the set back and switches it
        // off.
        Assert.Null(_f.Level.CurrentEnemiesPlatform);
        Assert.Equal(2, enemies.SpareCount(template));
        Assert.False(first.SceneObject.ActiveSelf);
        TestEngine.Frames(2);
        // The same object is taken again, so its state has to be reset; a set left risen would
        // fail the check on IsRisen below.
        Assert.Same(first, _f.Level.CurrentEnemiesPlatform);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(first.CurrentPart!.IsRisen); // rising again from below
        TestEngine.Seconds(1f);
        Assert.True(first.CurrentPart!.IsRisen);
    }

    [Fact]
    public void A_destroyed_level_controller_no_longer_hears_the_class_wide_events()
    {
        _f.Level.InitializeLvl(_f.MakeLevel(40, 3, 3), 0);
        TestEngine.Frames(1);
        var enemy = new SceneObject("Seals (copy)").AddComponent<TestEnemy>();
        SceneObject.Destroy(_f.Level.SceneObject);
        TestEngine.Frames(1);
        enemy.Hit("Seals");
        Assert.Empty(_f.Finished);
    }

    [Fact]
    public void Level_ten_and_later_are_random_levels_from_the_patterns()
    {
        var handMade = _f.Content.Levels[0];
        _f.Level.InitializeLvl(handMade, 10);
        Assert.Contains(_f.Level.Level!, _f.Content.Patterns);
        // The list holds one platform more than the entries, because a start platform is put in
        // front of them.
        Assert.Equal(_f.Level.Level!.Platforms.Length + 1, _f.Level.PlatformsInLvl.Count);
    }

    [Fact]
    public void A_random_level_pays_its_patterns_guaranteed_award_on_the_first_attempt_and_after_a_restart()
    {
        var handMade = _f.Content.Levels[0];
        _f.Level.InitializeLvl(handMade, 10);
        var pattern = _f.Level.Level!;
        // Guards the test itself: with equal totals, the next check could not tell whose award was
        // used.
        Assert.NotEqual(handMade.TotalAwards, pattern.TotalAwards);
        int first = _f.Score.OrdinaryLvlAward.Value;
        // Index 10 has multiplier 1.3, applied to the drawn pattern and not to the level passed
        // in.
        Assert.Equal(LevelController.Times(1.3f, pattern.TotalAwards), first);
        _f.Level.RestartLevel();
        // A restart keeps the drawn pattern instead of drawing again, so the award stays the same.
        Assert.Same(pattern, _f.Level.Level);
        Assert.Equal(first, _f.Score.OrdinaryLvlAward.Value);
    }

    [Theory]
    [InlineData("_lvlGenerator")]
    [InlineData("_iglooBurst")]
    [InlineData("_scoreController")]
    [InlineData("_playerController, _shootController, _afterDestroyPlatform")]
    public void A_level_missing_parts_names_them_in_one_line_and_stays_out_of_play(string missing)
    {
        using var rec = new LogRecorder();
        // The names are compared with nameof below and also appear unchanged in the expected
        // message, so their order in the test data must be the order in which the controller lists
        // them.
        var gone = missing.Split(", ");
        // The global setting is left unset as well, yet the expected message does not list it.
        var level = new SceneObject("Half-wired level").AddComponent<LevelController>();
        // everything the builder hands a level, from the fixture's, but the parts named missing
        if (!gone.Contains(nameof(LevelController._lvlGenerator))) level._lvlGenerator = _f.Rig.Generator;
        if (!gone.Contains(nameof(LevelController._playerController))) level._playerController = _f.Rig.Player;
        if (!gone.Contains(nameof(LevelController._shootController))) level._shootController = _f.Shooter;
        if (!gone.Contains(nameof(LevelController._afterDestroyPlatform))) level._afterDestroyPlatform = _f.Rig.BurstEffect;
        if (!gone.Contains(nameof(LevelController._iglooBurst))) level._iglooBurst = _f.Level._iglooBurst;
        if (!gone.Contains(nameof(LevelController._scoreController))) level._scoreController = _f.Score;

        level.Initialize();
        level.InitializeLvl(_f.MakeLevel(10, 3, 3), 0);
        level.StartSession();
        level.OnUpSized();
        level.ChangeStage();
        level.RestartLevel();
        TestEngine.Frames(2);

        // One error for the whole sequence: the calls after the first report must return quietly.
        Assert.Equal(1, rec.Count(LogLevel.Error));
        Assert.True(rec.Contains(LogLevel.Error, "LevelController: not wired: " + missing + "; it stays out of play"));
        Assert.Empty(level.PlatformsInLvl);
        Assert.False(level.InSession);
        // nothing it was handed was touched: no award set, no cannon armed
        Assert.Equal(0, _f.Score.OrdinaryLvlAward.Value);
        Assert.False(_f.Shooter.CanShoot);
    }
}
