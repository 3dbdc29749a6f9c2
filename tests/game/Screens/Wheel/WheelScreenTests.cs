/*
 * Plays the bonus wheel screen on a stepped engine and checks what a spin pays, when the
 * spin-again offer appears and how closing behaves. Build wires a WheelGroup to a fresh
 * ScoreController and shows it through a UIController. Tests then click the roll button, advance
 * time and call OnRVRollAgain directly in place of a rewarded video. The balance, the session
 * count, the two offers and the recorded warnings are what they read back.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Floeshot.TestFixtures;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class WheelScreenTests : IDisposable
{
    /// <summary>
    /// Created by the field initialiser, before the constructor body runs, so it is already
    /// recording when the engine and services start.
    /// </summary>
    readonly LogRecorder _log = new();
    /// <summary>
    /// This field and the next two stay null until Build runs, so each test calls Build first.
    /// </summary>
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

    public void Dispose()
    {
        _log.Dispose();
        TestEngine.Stop();
        TestServices.Cleanup();
    }

    /// <summary>
    /// Gives all wedges one reward and all sectors one multiplier, so the award is known wherever
    /// the random spin stops. The values and the score controller are set before the group is
    /// initialised and shown.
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

    bool RollAgainShown => _wheel._rollAgainRV!.SceneObject.ActiveSelf;

    /// <summary>Steps until the spin-again offer appears (at most 15 s).</summary>
    void SpinUntilOffer()
    {
        // Steps single frames, up to 900, so the caller resumes on the first frame with the offer
        // and can check what is true at that moment.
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
        TestEngine.Seconds(13f);
        Assert.Equal(expected, _score.GoldenFishScore.Value);
        Assert.Equal(expected, _score.GoldenFishInSession.Value);
        // Read back from storage as well, so the award must be saved and not only held in the
        // score controller.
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
        // No time has passed since the reward, so the offers must be withdrawn inside the call
        // itself.
        Assert.False(RollAgainShown);
        Assert.False(_wheel._noThanksGroup!.Interactable);
        TestEngine.Seconds(0.4f);
        _wheel._rollIt.Click();
        TestEngine.Seconds(12f);
        // Two awards of 50 × 3: the second spin adds to the first and does not replace it.
        Assert.Equal(300, _score.GoldenFishScore.Value);
        Assert.Equal(300, _score.GoldenFishInSession.Value);
    }

    [Fact]
    public void A_late_reward_during_a_spin_does_not_cut_it()
    {
        Build(50f, 2f);
        _wheel._rollIt!.Click();
        TestEngine.Seconds(3f);
        _wheel.OnRVRollAgain(true);
        TestEngine.Seconds(10f);
        // One award of 50 × 2. A spin cut short would leave 0, and one paid twice would leave 200.
        Assert.Equal(100, _score.GoldenFishScore.Value);
        Assert.True(_log.Contains(LogLevel.Warning, "RVRollAgain"));
    }

    [Fact]
    public void A_video_without_reward_changes_nothing()
    {
        Build();
        _wheel._rollIt!.Click();
        TestEngine.Seconds(12f);
        // Reports a video that ended without a reward; both choices must stay open and the balance
        // must keep its single 150.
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
            // Compares the index used for paying with the part found from the drawn geometry.
            // Equal rewards on all wedges would hide a mismatch from the balance checks.
            Assert.Equal(Nearest(_wheel._bigCircle!), _wheel.IndexReward);
            Assert.Equal(Nearest(_wheel._meddiumCircle!), _wheel.IndexMultiplier);
            // Takes the offer away again; otherwise SpinUntilOffer would return at once on the
            // next round.
            _wheel.OnRVRollAgain(true);
            TestEngine.Seconds(0.4f);
        }
    }

    /// <summary>The part whose drawn centre is closest to the pointer at the top (−90° in drawing angles).</summary>
    static int Nearest(WheelRing ring)
    {
        int best = -1;
        float bestGap = float.MaxValue;
        for (int i = 0; i < ring.Parts; i++)
        {
            // The difference has to wrap around the circle: 265° and −90° are 5° apart, although
            // plain subtraction gives 355.
            float gap = MathF.Abs(MathX.DeltaAngle(ring.ScreenDegrees(ring.CentreOf(i)), -90f));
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
        // Closes the screen with its offers still up, so the next showing has old state to clear.
        _ui.HideAll();
        TestEngine.Seconds(0.5f);
        _ui.ShowGroupWithFinishAction<WheelGroup>(() => finished++);
        TestEngine.Seconds(0.5f);
        Assert.False(RollAgainShown);
        Assert.False(_wheel._noThanksGroup!.Interactable);
        _wheel.Close();
        // The second Close arrives while the first is still fading out and must not run the finish
        // action again.
        _wheel.Close();
        TestEngine.Seconds(0.5f);
        Assert.Equal(1, finished);
        Assert.False(_wheel.GetComponent<UICanvas>()!.Enabled);
    }
}
