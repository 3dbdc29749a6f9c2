/*
 * Checks the counters that run a number up on screen, alone and inside a whole game run. Counter
 * builds a label with a UITextCounter and a LabelWatcher, which notes the text when it has changed
 * since the last note; a test then starts counts with ChangeText, lets time pass and compares the
 * noted texts. Tests that start the engine themselves stop it in a finally block, since a failed
 * assertion would otherwise leave it running for the next test.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class CounterTests
{
    static (UITextCounter Counter, List<string> Shown) Counter()
    {
        var o = new SceneObject("Counter");
        o.AddComponent<UIRect>();
        var label = o.AddComponent<UILabel>();
        label.Text = "0";
        var c = o.AddComponent<UITextCounter>();
        c._counter = label;
        var shown = new List<string>();
        // The watcher's fields are filled before a frame runs; LateUpdate would otherwise meet
        // null.
        var watcher = o.AddComponent<LabelWatcher>();
        watcher.Label = label;
        watcher.Shown = shown;
        return (c, shown);
    }

    sealed class LabelWatcher : Component
    {
        public UILabel Label = null!;
        public List<string> Shown = null!;
        /// <summary>
        /// Runs after the frame's Update calls, so it sees the text they leave behind. Equal texts
        /// in a row are noted once, and clearing the list makes the current text count as new.
        /// </summary>
        protected override void LateUpdate()
        {
            if (Shown.Count == 0 || Shown[^1] != Label.Text) Shown.Add(Label.Text);
        }
    }

    /// <summary>
    /// The step is the difference divided by the step count without its remainder: 87 / 5 gives 17,
    /// so 100 runs to 185 and a last step lands on 187. A fall from 10 to 8 has no steps in
    /// between.
    /// </summary>
    [Theory]
    [InlineData(100, 187, new[] { "100", "117", "134", "151", "168", "185", "187" })]
    [InlineData(10, 16, new[] { "10", "11", "12", "13", "14", "15", "16" })]
    [InlineData(10, 8, new[] { "10", "8" })]
    public void A_count_up_shows_each_step_and_ends_on_the_target(int from, int to, string[] expected)
    {
        TestEngine.Start();
        try
        {
            var (c, shown) = Counter();
            c._counter!.Text = from.ToString(System.Globalization.CultureInfo.InvariantCulture);
            TestEngine.Frames(1);
            shown.Clear();
            c.ChangeText(from, to, 5);
            TestEngine.Seconds(1.5f);
            Assert.Equal(expected, shown.ToArray());
            Assert.False(c.IsCounting);
            Assert.Equal(1f, c._counter.Transform.LocalScale.X, 3);
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_bonus_screens_fish_fly_into_the_golden_fish_counters_icon()
    {
        using var run = new GameRun();
        var icon = run.Parts.Screens.GoldenFish._uiGFCounter!._icon!.Transform;
        var ui = run.Parts.Screens.Switcher;
        var wheel = ui.Find<WheelGroup>()!;
        var chest = ui.Find<OpenNewIcebergGroup>()!;
        Assert.All(wheel._fishEffect, b => Assert.Same(icon, b!.endWaypoint));
        Assert.All(chest._burst, b => Assert.Same(icon, b!.GetComponent<CandyBurst>()!.endWaypoint));
        // the counter still draws over the screens of its own layer
        int counter = run.Parts.Screens.GoldenFish.Transform.GetSiblingIndex();
        // Later siblings are drawn on top, so the counter needs the higher index.
        foreach (var g in new IGroupUI[] { run.Parts.Screens.Failed, run.Parts.Screens.Success, wheel, chest, ui.Find<ShopGroup>()!, ui.Find<IcebergGroup>()! })
            Assert.True(counter > g.Transform.GetSiblingIndex(), g.GetType().Name + " is drawn over the counter");
    }

    [Fact]
    public void A_second_count_starts_clean_and_a_counter_hidden_mid_count_stops_for_good()
    {
        TestEngine.Start();
        try
        {
            var (c, shown) = Counter();
            c.ChangeText(10, 16, 5);               // five steps and a remainder
            TestEngine.Seconds(1.5f);
            shown.Clear();
            c.ChangeText(16, 22, 5);
            TestEngine.Seconds(1.5f);
            Assert.Equal(new[] { "16", "17", "18", "19", "20", "21", "22" }, shown.ToArray());
            Assert.False(c.IsCounting);

            c.ChangeText(0, 100, 5);
            TestEngine.Seconds(0.1f);
            c.SceneObject.SetActive(false);
            Assert.False(c.IsCounting);
            c.SceneObject.SetActive(true);
            TestEngine.Seconds(0.2f);              // the bump in flight still lands its number
            // Reading the text only now gives the value that must hold; a count resumed by the
            // reactivation would move it on towards 100.
            string at = c._counter!.Text;
            TestEngine.Seconds(1f);
            Assert.Equal(at, c._counter.Text);
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void A_counter_that_gets_a_new_value_while_counting_stops_the_old_count_first()
    {
        TestEngine.Start();
        try
        {
            var (c, shown) = Counter();
            c.ChangeText(0, 100, 5);
            TestEngine.Seconds(0.16f);         // two of the five steps shown
            Assert.True(c.IsCounting);
            c.ChangeText(40, 45, 5);
            // Only texts noted from here on are checked. The new count stays between 40 and 45,
            // while the old one would go on in steps of 20 to 60, 80 and 100.
            int from = shown.Count;
            TestEngine.Seconds(1.5f);
            Assert.Equal("45", c._counter!.Text);
            for (int i = from; i < shown.Count; i++)
                Assert.True(int.Parse(shown[i], System.Globalization.CultureInfo.InvariantCulture) <= 45, "the old count went on: " + string.Join(",", shown));
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_golden_fish_counter_jumps_on_a_drop_bumps_on_a_small_rise_and_a_rise_during_a_count_wins()
    {
        using var run = new GameRun();
        var fish = run.Parts.Screens.GoldenFish;
        var label = fish._goldenFishCountText!;
        run.Score.GoldenFishScore.Value = 100;        // five-step count
        GameRun.Seconds(0.1f);
        Assert.NotEqual("100", label.Text);
        run.Score.GoldenFishScore.Value = 103;        // during the count: one step
        GameRun.Seconds(1f);
        Assert.Equal("103", label.Text);
        // No frame runs between this and the next check, so a drop must reach the label within the
        // assignment itself.
        run.Score.GoldenFishScore.Value = 20;         // spent: at once
        Assert.Equal("20", label.Text);
        Assert.Equal(20, fish.ShownCount);
    }
}
