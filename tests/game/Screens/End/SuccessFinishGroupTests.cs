/*
 * Drives the win screen through simulated time and checks what it shows, when its buttons become
 * usable, what it pays and what it reports. A test builds its own EndWorld, seeds the values the
 * screen reads, shows the group through the UI switcher and steps TestEngine. The time marks are
 * therefore the sum of the steps since the last showing, and changing one step moves the checks
 * after it. The reward event and the unlock announcements are static members, shared beyond a
 * single world, so a test that subscribes or announces has to undo it itself.
 */
using Floeshot.Game.Level;
using Floeshot.Game.Screens;
using Floeshot.Game.Screens.End;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens.End;

public class SuccessFinishGroupTests
{
    /// <summary>
    /// Fills in the score before the group is shown, because the first test reads the texts
    /// straight after the showing with no frame in between. The stored level counts from zero, so 4
    /// appears as LEVEL 5. The 0.4 of iceberg progress is the bar level that the iceberg offer test
    /// expects to find again after closing.
    /// </summary>
    static void Prepare(EndWorld w, int award = 45, int saved = 24)
    {
        w.Score.Level.Value = 4;
        w.Score.SessionScore.Value = 900;
        w.Score.BestScore.Value = 1200;
        w.Score.LvlAwarsdGF.Value = award;
        w.Score.PenguinSavedScoreInlvl.Value = saved;
        w.Score.IcebergProgress.Value = 0.4f;
    }

    [Fact]
    public void A_showing_runs_the_count_up_then_the_multiply_offer_and_the_continue_button_on_time()
    {
        using var w = new EndWorld();
        Prepare(w);
        var g = w.Success;
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        Assert.Equal("LEVEL 5", g._currentLevelText!.Text);
        Assert.Equal("24 PENGUINS SAVED!", g._savedPenguinsText!.Text);
        Assert.Equal("900", g._sessionScoreText!.Text);
        Assert.Equal("1200", g._bestScoreText!.Text);
        Assert.Contains(w.Events(), e => e.Name == "Level_victory");

        // The award panel is still invisible at 1.15 s and fully opaque at 2.15 s, so its whole
        // fade has to fall between these two steps.
        TestEngine.Seconds(1.15f);
        Assert.Equal(0f, g._awardsGroup!.Alpha);
        TestEngine.Seconds(1.0f);                           // 2.15 s: award shown, offers faded in, countdown running
        Assert.Equal(1f, g._awardsGroup.Alpha, 3);
        Assert.Equal("45", g._gfInSessionText!.Text);
        Assert.True(g._penguinEffect!.ActiveSelf);
        // A fill below 1 while the offer button is still inactive shows that the countdown starts
        // draining before the button appears. The lower bound of 0.5 catches one that drains much
        // too fast.
        Assert.InRange(g._buttonImageDoubleCoin!.FillAmount, 0.5f, 0.99f);
        Assert.False(g._doubleCoin!.ActiveSelf);

        TestEngine.Seconds(0.75f);                          // 2.9 s: the one way on is the multiply offer
        Assert.True(g._doubleCoin.ActiveSelf);
        Assert.Equal("DOUBLE", g._doubleTripleTexts[0]!.Text);
        Assert.Equal("2x", g._doubleTripleTexts[1]!.Text);
        Assert.False(g._countinueGroup!.Interactable);
        TestEngine.Seconds(0.4f);                           // 3.3 s
        Assert.True(g._countinueGroup.Interactable);
        Assert.Equal(1f, g._countinueGroup.Alpha, 3);

        // Together with the next step this traps the withdrawal between 8.5 and 8.8 s. A change
        // that moves it by more than 0.3 s fails one of the two checks.
        TestEngine.Seconds(5.2f);                           // 8.5 s: offer still there
        Assert.True(g._doubleCoin.ActiveSelf);
        TestEngine.Seconds(0.3f);                           // 8.8 s: withdrawn
        Assert.False(g._doubleCoin.ActiveSelf);

        g.ContinueButton!.Click();
        // Checked without a time step: the click itself has to lock the group, so that a second
        // tap cannot finish the session again.
        Assert.False(g._countinueGroup.Interactable);
        Assert.Equal(1, w.FinishedCompleted);
    }

    /// <summary>
    /// The last number is what the video adds on top of the award of 45. Doubling adds 45 (2 x 45 -
    /// 45) and tripling adds 90 (3 x 45 - 45).
    /// </summary>
    [Theory]
    [InlineData("D", "DOUBLE", "2x", 45)]
    [InlineData("T", "TRIPLE", "3x", 90)]
    public void A_watched_video_pays_the_multiplied_award_once(string doubleTriple, string word, string factor, int extra)
    {
        using var w = new EndWorld(("ConfigDoubleTriple", doubleTriple));
        Prepare(w);
        // A bare controller with only a score and an award is enough here, as it is needed just to
        // answer the DoubleCoins event. Its award of 45 has to agree with the default in Prepare,
        // or the expected extra no longer matches what the screen shows.
        var level = new SceneObject("Level").AddComponent<LevelController>();
        level._scoreController = w.Score;
        level._lvlAwards = 45;
        int raised = 0;
        Action count = () => raised++;
        SuccessFinishGroup.DoubleCoins += level.DoubleCoins;
        SuccessFinishGroup.DoubleCoins += count;
        try
        {
            var g = w.Success;
            // The click further down expects a video at once, so one must be ready by then.
            // Waiting before the showing keeps the loading time out of the screen's own timeline.
            w.WaitForVideo();
            w.UI.ShowGroupOnly<SuccessFinishGroup>();
            TestEngine.Seconds(3.3f);
            Assert.Equal(word, g._doubleTripleTexts[0]!.Text);
            Assert.Equal(factor, g._doubleTripleTexts[1]!.Text);
            // Read just before the click, so the later difference holds only what the video paid.
            int before = w.Score.GoldenFishScore.Value;

            g.DoubleCoinButton!.Click();
            Assert.True(SimulatedAdNetwork.IsShowing);
            TestEngine.Frames(3);
            Assert.Equal(0f, Time.TimeScale);
            float fill = g._buttonImageDoubleCoin!.FillAmount;
            TestEngine.Seconds(0.5f);
            Assert.Equal(fill, g._buttonImageDoubleCoin.FillAmount, 4);   // the countdown stands still meanwhile
            g.DoubleCoinButton.Click();                                     // a second tap while the video plays asks for nothing
            w.WatchVideo(toTheEnd: true);

            Assert.Equal(1f, Time.TimeScale);
            // The button was clicked twice, so a count of one also proves that the second tap did
            // not queue another reward.
            Assert.Equal(1, raised);
            Assert.Equal(before + extra, w.Score.GoldenFishScore.Value);
            Assert.False(g._doubleCoin!.ActiveSelf);
            Assert.Equal("45", g._gfInSessionText!.Text);                 // the award text is left as it was
            // The parameter value is compared letter for letter, so its spelling has to stay the
            // same here and where the event is sent.
            Assert.Contains(w.Events(), e => e.Name == "Request_RV" && e.Parameters["Request_RV"] == "Doulble_GF_RV");
        }
        finally
        {
            // Runs even when an assertion fails. Otherwise the handler would stay on the static
            // event and credit this test's score whenever a later test raises it.
            SuccessFinishGroup.DoubleCoins -= level.DoubleCoins;
            SuccessFinishGroup.DoubleCoins -= count;
        }
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_offer_stays()
    {
        using var w = new EndWorld();
        Prepare(w);
        int raised = 0;
        Action count = () => raised++;
        SuccessFinishGroup.DoubleCoins += count;
        try
        {
            var g = w.Success;
            w.WaitForVideo();
            w.UI.ShowGroupOnly<SuccessFinishGroup>();
            TestEngine.Seconds(3.3f);
            g.DoubleCoinButton!.Click();
            w.WatchVideo(toTheEnd: false);
            Assert.Equal(0, raised);
            Assert.True(w.Logs.Contains(LogLevel.Warning, "OnRVDoubleCoin: Reward was not received!"));
            Assert.True(g._doubleCoin!.ActiveSelf);
            // Request_RV is expected only after a reward: the watched video above sends it, while
            // closing early sends the no-reward event instead.
            Assert.DoesNotContain(w.Events(), e => e.Name == "Request_RV");
            Assert.Contains(w.Events(), e => e.Name == "rewarded_video_closed_no_reward");
        }
        finally { SuccessFinishGroup.DoubleCoins -= count; }
    }

    [Fact]
    public void Hide_during_the_fade_in_ends_it_without_starting_what_waits_for_it()
    {
        using var w = new EndWorld();
        Prepare(w);
        var g = w.Success;
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        TestEngine.Seconds(0.1f);
        g.Hide(null);
        // With the first 0.1 s this passes 3.3 s, by which a normal showing has revealed the
        // award, the multiply offer and the continue button. A step left running after Hide would
        // have shown up by now.
        TestEngine.Seconds(3.5f);
        Assert.False(g._elementCanvas!.Enabled);
        Assert.Equal(0f, g._canvasGroup!.Alpha);
        Assert.False(g._penguinEffect!.ActiveSelf);
        Assert.Equal(0f, g._buttonsCanvasGroup!.Alpha);
        Assert.False(g._doubleCoin!.ActiveSelf);
        Assert.False(g._countinueGroup!.Interactable);

        // The next showing starts from the beginning.
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        TestEngine.Seconds(3.3f);
        Assert.True(g._doubleCoin.ActiveSelf);
        Assert.True(g._countinueGroup.Interactable);
    }

    [Fact]
    public void Shown_again_during_its_fade_out_it_starts_clean()
    {
        using var w = new EndWorld();
        Prepare(w);
        var g = w.Success;
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        TestEngine.Seconds(3.3f);
        Assert.True(g._doubleCoin!.ActiveSelf);
        w.UI.ShowGroupOnly<SuccessFinishGroup>();           // hides it, then shows it again in the same call
        // No time passes between the second showing and these checks, so the reset must happen
        // inside the call and cannot wait for the fade-out to end.
        Assert.True(g.IsActive);
        Assert.False(g._doubleCoin.ActiveSelf);
        Assert.Equal(0f, g._countinueGroup!.Alpha);
        Assert.False(g._countinueGroup.Interactable);
        Assert.Equal(1f, g._buttonImageDoubleCoin!.FillAmount);
        // A full 3.3 s again: what is left of the first showing must neither hurry the new
        // sequence nor cut it short.
        TestEngine.Seconds(3.3f);
        Assert.True(g._doubleCoin.ActiveSelf);
        Assert.True(g._countinueGroup.Interactable);
    }

    [Fact]
    public void An_iceberg_offer_beats_the_skin_offer_and_its_screen_closing_finishes_the_session()
    {
        using var w = new EndWorld();
        Prepare(w);
        var g = w.Success;
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        SelectIcebergsController.RaiseHaveCanOpenIceberg(true, true);
        // The skin is announced after the iceberg, so the test would fail if the latest
        // announcement simply won.
        SelectSkinController.RaiseHaveNewPenguins(true);
        TestEngine.Seconds(4.5f);
        Assert.True(g._openNewIcebergsButton!.ActiveSelf);
        Assert.False(g._openNewPenguinsButton!.ActiveSelf);
        Assert.False(g._doubleCoin!.ActiveSelf);
        // Without an unlock offer the continue button is usable by 3.3 s. At 4.5 s it is still
        // locked, which leaves the unlock button as the way on.
        Assert.False(g._countinueGroup!.Interactable);
        Assert.Equal(1f, g._buttonImageDoubleCoin!.FillAmount);        // no countdown for an unlock offer
        Assert.Equal(EndPicture.Iceberg, g._penguinImage!.Picture);
        // The score still holds a progress of 0.4, so a full bar cannot have come from that value.
        Assert.Equal(1f, g._progresIcebergImage!.FillAmount, 3);        // just became unlockable: full bar
        Assert.False(g._savedPenguinsText!.Enabled);

        g.OpenNewIcebergButton!.Click();
        var icebergs = w.UI.Find<IcebergGroup>()!;
        Assert.True(icebergs.IsActive);
        // Opening the iceberg screen does not finish the session. The count rises only once that
        // screen is hidden.
        Assert.Equal(0, w.FinishedCompleted);
        icebergs.Hide(null);
        Assert.Equal(1, w.FinishedCompleted);

        // Closing puts the controls back for the next showing; the bar starts from the progress.
        SelectIcebergsController.RaiseHaveCanOpenIceberg(false, false);
        SelectSkinController.RaiseHaveNewPenguins(false);
        w.UI.HideAll();
        TestEngine.Seconds(0.2f);
        Assert.False(g._openNewIcebergsButton.ActiveSelf);
        Assert.True(g._savedPenguinsText.Enabled);
        Assert.Equal(0.4f, g._progresIcebergImage.FillAmount, 3);
        Assert.Equal(System.Numerics.Vector3.Zero, g._circleLight!.Transform.LocalScale);
    }

    [Fact]
    public void Hidden_in_the_middle_of_the_picture_swap_the_next_showing_without_an_offer_has_no_swap_left_over()
    {
        using var w = new EndWorld();
        Prepare(w);
        var g = w.Success;
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        SelectIcebergsController.RaiseHaveCanOpenIceberg(true, false);
        TestEngine.Seconds(3.0f);                           // the penguin is shrinking for the swap
        Assert.True(g._openNewIcebergsButton!.ActiveSelf);
        // Proves that the hide below lands before the picture changes. If the timing moves and the
        // iceberg is already visible here, the test no longer covers an interrupted swap.
        Assert.NotEqual(EndPicture.Iceberg, g._penguinImage!.Picture);

        SelectIcebergsController.RaiseHaveCanOpenIceberg(false, false);
        w.UI.HideAll();
        TestEngine.Seconds(0.2f);
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        // The same 4.5 s after which the previous test finds the iceberg picture in place, so a
        // swap left over from the first showing would be visible.
        TestEngine.Seconds(4.5f);
        Assert.NotEqual(EndPicture.Iceberg, g._penguinImage.Picture);
        Assert.True(g._savedPenguinsText!.Enabled);
        Assert.All(g._stars, s => Assert.Equal(System.Numerics.Vector3.Zero, s.Transform.LocalScale));
        Assert.True(g._countinueGroup!.Interactable);
    }

    [Fact]
    public void A_level_award_of_zero_keeps_the_award_panel_hidden()
    {
        using var w = new EndWorld();
        Prepare(w, award: 0);
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        // With an award of 45 the panel is opaque by 2.15 s, so at 3 s it is hidden because of the
        // zero and not because it is early.
        TestEngine.Seconds(3f);
        Assert.Equal(0f, w.Success._awardsGroup!.Alpha);
    }

    /// <summary>
    /// The index is the stored position in the milestone list, where the rows show 0, 1000 and 1200
    /// at positions 0, 1 and 2. The total must exceed the milestone: 1000 at index 1 reports
    /// nothing, while 1001 reports 1000 and moves the index to 2. At index 2 a total of 50000
    /// reports 1200 alone and stops at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, null, 0)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 999, null, 1)]
    [InlineData(1, 1000, null, 1)]
    [InlineData(1, 1001, 1000, 2)]
    [InlineData(2, 50000, 1200, 3)]          // a jump past several milestones reports one per closing
    [InlineData(38, 99999999, null, 38)]     // past the last milestone
    public void Closing_reports_at_most_one_golden_fish_milestone(int index, int total, int? reported, int indexAfter)
    {
        using var w = new EndWorld();
        StorageModule.SetValue("index_to_gf_event", index);
        StorageModule.SetValue("GoldenFishScore", total);
        w.UI.ShowGroupOnly<SuccessFinishGroup>();
        TestEngine.Seconds(0.5f);
        w.UI.HideAll();
        TestEngine.Seconds(0.2f);
        // The sending is tied to the closing, so events are read only after the fade-out.
        // Assert.Single then also fails if one closing reports two milestones.
        var sent = w.Events().FindAll(e => e.Destination == "attribution" && e.Name.StartsWith("collect_golden_fish_", StringComparison.Ordinal));
        if (reported is int m) Assert.Equal("collect_golden_fish_" + m, Assert.Single(sent).Name);
        else Assert.Empty(sent);
        // The default of -1 tells a missing key apart from a stored index of 0.
        Assert.Equal(indexAfter, StorageModule.GetValue("index_to_gf_event", -1));
    }
}
