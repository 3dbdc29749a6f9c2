/*
 * Checks the bonus wheel at two levels: the arithmetic that picks a stop and an award, and the
 * screen that spins, pays and offers another spin. The arithmetic tests call WheelMath directly
 * with fixed draws and then sweep the whole draw range. The screen tests build a WheelGroup with
 * uniform rewards, step the engine through a spin and read the balance, the offers and the log. A
 * drawing test links the two by comparing the chosen indices with the parts seen under the
 * pointer.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class WheelMathTests
{
    /// <summary>
    /// Wedges are 30° wide, and a stop must lie 5° to 25° into one. From 0°, a draw of 1022 leaves
    /// remainder 2, so 5 is added; 1016 leaves 26, so 5 is taken off; 1010 leaves 20 and stays.
    /// </summary>
    [Theory]
    // angle before the spin, draw, expected stop, expected turn
    [InlineData(0f, 1022, 1027f, 1027f)]      // 2° past a border: 7° past it
    [InlineData(0f, 1016, 1011f, 1011f)]      // 26° into a wedge: 21°
    [InlineData(0f, 1010, 1010f, 1010f)]      // well inside: unchanged
    [InlineData(350f, 1000, 1355f, 1005f)]    // 1350 sits on a border: moved in
    [InlineData(-30f, 1020, 1355f, 1025f)]    // an angle read as negative is the same place as 330°
    public void Big_ring_stops_at_least_five_degrees_inside_its_wedge(float angle, int draw, float stop, float turn)
    {
        WheelMath.BigStop(angle, draw, out float s, out float t);
        Assert.Equal(stop, s, 3);
        // The turn is the stop minus the normalised start: from −30°, read as 330°, stopping at
        // 1355° takes 1025°.
        Assert.Equal(turn, t, 3);
        // the correction never changes the wedge that the plain draw would have reached
        Assert.Equal(WheelMath.RewardIndex(WheelMath.Normalize(angle) + draw), WheelMath.RewardIndex(s));
    }

    /// <summary>
    /// This ring turns the other way, so the draw is subtracted and stops are negative. C# gives a
    /// remainder the sign of its dividend, so −1005 % 90 is −15 and the allowed band is −77 to −10.
    /// </summary>
    [Theory]
    [InlineData(0f, 1005, -1005f, 1005f)]     // remainder −15: unchanged
    [InlineData(0f, 1083, -1098f, 1098f)]     // remainder −3 (> −10): 15° further
    [InlineData(0f, 1070, -1055f, 1055f)]     // remainder −80 (< −77): 15° back
    [InlineData(100f, 1150, -1050f, 1150f)]   // from 100°: 100 − 1150 = −1050, remainder −60, unchanged
    public void Medium_ring_stops_inside_its_sector(float angle, int draw, float stop, float turn)
    {
        WheelMath.MediumStop(angle, draw, out float s, out float t);
        // After correction, −1098 leaves −18 and −1055 leaves −65, both inside the band.
        Assert.InRange(s % 90f, -77f, -10f);
        if (angle == 0f) { Assert.Equal(stop, s, 3); Assert.Equal(turn, t, 3); }
        // The 15° correction may move the stop only within its 90° sector, or the player would get
        // a different multiplier from the one drawn.
        Assert.Equal(WheelMath.MultiplierIndex(WheelMath.Normalize(angle) - draw), WheelMath.MultiplierIndex(s));
    }

    /// <summary>
    /// 12.5 × 2 pays 25, where truncating first would give 24, and 33.3 × 3 = 99.9 pays 99.
    /// Negative and NaN rewards give 0, and 3e9, already above the int range before multiplying, is
    /// held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(50f, 3f, 150, 50)]
    [InlineData(50f, 1f, 50, 50)]
    [InlineData(12.5f, 2f, 25, 12)]           // the product is truncated, not the reward first
    [InlineData(33.3f, 3f, 99, 33)]
    [InlineData(-5f, 2f, 0, 0)]               // a broken wedge value pays nothing rather than taking fish
    [InlineData(float.NaN, 2f, 0, 0)]
    [InlineData(3e9f, 2f, int.MaxValue, int.MaxValue)]
    public void Award_is_reward_times_multiplier_truncated(float reward, float multiplier, int award, int firstCount)
    {
        Assert.Equal(award, WheelMath.Award(reward, multiplier));
        // The first count is the truncated reward without the multiplier, so 12.5 gives 12 even
        // though the full award is 25.
        Assert.Equal(firstCount, WheelMath.BaseReward(reward));
    }

    [Fact]
    public void Every_draw_lands_on_a_valid_wedge_and_sector_away_from_the_borders()
    {
        // Runs through each whole-degree draw from SpinMin up to but not including SpinMax. The
        // starts include a fractional angle and one just short of a full turn.
        foreach (float start in new[] { 0f, 17f, 123.5f, 359f })
            for (int draw = WheelMath.SpinMin; draw < WheelMath.SpinMax; draw++)
            {
                WheelMath.BigStop(start, draw, out float big, out _);
                WheelMath.MediumStop(start, draw, out float mid, out _);
                Assert.InRange(big % 30f, 5f, 25f);    // at least 5° from either border
                // Twelve 30° wedges and four 90° sectors each make up one circle. Stops go beyond
                // a full turn, 1027° for example, so both index methods have to wrap them.
                Assert.InRange(WheelMath.RewardIndex(big), 0, 11);
                Assert.InRange(WheelMath.MultiplierIndex(mid), 0, 3);
            }
    }
}

public class WheelScreenTests : IDisposable
{
    /// <summary>
    /// Also listens during set-up, since field initialisers run before the constructor body; the
    /// tests search it for particular warnings.
    /// </summary>
    readonly LogRecorder _log = new();
    ScoreController _score = null!;
    WheelGroup _wheel = null!;
    UIController _ui = null!;

    public WheelScreenTests()
    {
        TestEngine.Start();
        Harness.Reset();
        TestServices.Build<BaseRemoteConfigProvider>();
        StorageModule.Initialize();
    }

    /// <summary>
    /// xUnit calls this after each case, even a failed one, so the engine and services do not carry
    /// over into the next.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
        TestServices.Cleanup();
    }

    /// <summary>
    /// Prepares a shown, idle wheel. The defaults pay 50 × 3 = 150 wherever the rings stop, which
    /// keeps the expected balances free of chance. The last half second lets the screen finish
    /// appearing before a test clicks.
    /// </summary>
    void Build(float reward = 50f, float multiplier = 3f)
    {
        _score = new ScoreController();
        var root = Ui.Screen("Screens");
        _ui = root.SceneObject.AddComponent<UIController>();
        _wheel = WheelScreen.Build(root);
        _wheel._scoreController = _score;
        Array.Fill(_wheel._reward, reward);
        Array.Fill(_wheel._multiplier, multiplier);
        _ui.uiGroupElemnts.Add(_wheel);
        _ui.Initialize();
        _ui.ShowGroup<WheelGroup>();
        TestEngine.Seconds(0.5f);
    }

    /// <summary>
    /// Looks at the offer's own active flag, so the answer does not depend on whether its parents
    /// are active.
    /// </summary>
    bool RollAgainShown => _wheel._rollAgainRV!.SceneObject.ActiveSelf;

    /// <summary>Steps until the spin-again offer appears (at most 15 s).</summary>
    void SpinUntilOffer()
    {
        // 15 s at 60 frames per second. The limit turns a spin that never ends into a failed
        // assertion instead of an endless loop.
        for (int i = 0; i < 15 * 60 && !RollAgainShown; i++) TestEngine.Frames(1);
        Assert.True(RollAgainShown, "the spin-again offer never appeared");
    }

    [Theory]
    [InlineData(50f, 3f, 150)]
    [InlineData(50f, 1f, 50)]
    [InlineData(12.5f, 2f, 25)]
    public void A_spin_credits_reward_times_multiplier_as_session_fish(float reward, float multiplier, int expected)
    {
        Build(reward, multiplier);
        _wheel._rollIt!.Click();
        // Long enough for the spin, the award and the no-thanks choice, which must be fully faded
        // in and clickable by the end.
        TestEngine.Seconds(13f);
        Assert.Equal(expected, _score.GoldenFishScore.Value);
        Assert.Equal(expected, _score.GoldenFishInSession.Value);
        Assert.Equal(expected, StorageModule.GetValue(GlobalConstants.GoldenFishScore, 0));
        Assert.True(_wheel._noThanksGroup!.Interactable);
        Assert.Equal(1f, _wheel._noThanksGroup.Alpha, 3);
    }

    [Fact]
    public void The_award_is_credited_before_the_spin_again_offer_and_a_quick_rewarded_spin_keeps_it()
    {
        Build(50f, 3f);
        _wheel._rollIt!.Click();
        SpinUntilOffer();
        // the very frame the offer shows, the first award is already in the balance
        Assert.Equal(150, _score.GoldenFishScore.Value);

        // the player takes the rewarded spin at once and spins again
        _wheel.OnRVRollAgain(true);
        // Accepting the reward clears the offers at once, before another frame runs, so neither
        // can be pressed a second time.
        Assert.False(RollAgainShown);
        Assert.False(_wheel._noThanksGroup!.Interactable);
        TestEngine.Seconds(0.4f);
        _wheel._rollIt.Click();
        TestEngine.Seconds(12f);
        // 150 from each spin, in both the balance and the session count.
        Assert.Equal(300, _score.GoldenFishScore.Value);
        Assert.Equal(300, _score.GoldenFishInSession.Value);
    }

    [Fact]
    public void A_late_reward_during_a_spin_does_not_cut_it()
    {
        Build(50f, 2f);
        _wheel._rollIt!.Click();
        TestEngine.Seconds(3f);
        // Arrives 3 s into the spin, before the award. It must only log a warning and let the
        // running spin reach its single payment of 50 × 2.
        _wheel.OnRVRollAgain(true);
        TestEngine.Seconds(10f);
        Assert.Equal(100, _score.GoldenFishScore.Value);
        Assert.True(_log.Contains(LogLevel.Warning, "RVRollAgain"));
    }

    [Fact]
    public void A_video_without_reward_changes_nothing()
    {
        Build();
        _wheel._rollIt!.Click();
        TestEngine.Seconds(12f);
        // A false result must leave the player where they were: the offer still up, no-thanks
        // still usable and 150 in the balance.
        _wheel.OnRVRollAgain(false);
        TestEngine.Seconds(1f);
        Assert.True(_log.Contains(LogLevel.Warning, "RVRollAgain: Reward was not received!"));
        Assert.True(RollAgainShown);
        Assert.True(_wheel._noThanksGroup!.Interactable);
        Assert.Equal(150, _score.GoldenFishScore.Value);
    }

    [Fact]
    public void The_drawn_wheel_shows_the_chosen_wedge_and_sector_under_the_pointer()
    {
        Build();
        for (int spin = 0; spin < 6; spin++)
        {
            _wheel._rollIt!.Click();
            SpinUntilOffer();
            // Both rings are checked against what is drawn, because a wrong index would still pay
            // 150 when all the parts hold equal values.
            Assert.Equal(Nearest(_wheel._bigCircle!), _wheel.IndexReward);
            Assert.Equal(Nearest(_wheel._meddiumCircle!), _wheel.IndexMultiplier);
            // Hides the offer and readies the wheel, so the next SpinUntilOffer waits for a new
            // one.
            _wheel.OnRVRollAgain(true);
            TestEngine.Seconds(0.4f);
        }
    }

    /// <summary>The part whose drawn centre is closest to the pointer at the top (−90° in drawing angles).</summary>
    static int Nearest(WheelRing ring)
    {
        // Stays at −1 for a ring without parts, which matches no valid index.
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < ring.Parts; i++)
        {
            float gap = MathF.Abs(MathX.DeltaAngle(ring.ScreenDegrees(ring.CentreOf(i)), -90f));
            // The strict comparison keeps the lower index when two centres are equally far from
            // the pointer.
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return best;
    }

    [Fact]
    public void Closing_runs_the_finish_action_once_and_a_later_showing_starts_without_the_offers()
    {
        Build();
        int finished = 0;
        _wheel._rollIt!.Click();
        TestEngine.Seconds(12f);
        _ui.HideAll();
        TestEngine.Seconds(0.5f);
        // The action belongs to this second showing only; the HideAll above closed a showing that
        // had none.
        _ui.ShowGroupWithFinishAction(typeof(WheelGroup), () => finished++);
        TestEngine.Seconds(0.5f);
        Assert.False(RollAgainShown);
        Assert.False(_wheel._noThanksGroup!.Interactable);
        _wheel.Close();
        // Repeats the close before any frame has passed, as a double press would. The count of 1
        // shows that the second call has no effect.
        _wheel.Close();
        TestEngine.Seconds(0.5f);
        Assert.Equal(1, finished);
        Assert.False(_wheel.GetComponent<UICanvas>()!.Enabled);
    }
}
