/*
 * Tests two small parts of the screens, the stage dots of a level and the panel that slides open
 * in the menu. They run on a bare TestEngine with screens from GameScreens.Build, not on a whole
 * game. Time moves through Frames and Seconds, and Stop sits in a finally block so that a failed
 * assert does not leave the engine running.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class LevelIndicatorAndFollowUsTests
{
    [Fact]
    public void A_level_of_four_platforms_shows_three_dots_and_ignores_stages_after_the_last()
    {
        TestEngine.Start();
        try
        {
            var dots = GameScreens.Build().Dots;
            var level = new Floeshot.Game.Level.LevelAsset();
            level._platforms = new[] { new Floeshot.Game.Level.PlatformAsset(), new Floeshot.Game.Level.PlatformAsset(), new Floeshot.Game.Level.PlatformAsset(), new Floeshot.Game.Level.PlatformAsset() };
            dots.StartLevel(level);
            Assert.Equal(3, dots.Points.Count);
            Assert.Equal(CirclePoint.Look.Current, dots.Points[0].Shown);
            // One pass per dot finishes the level. The extra ChangeStage after it must leave Stage
            // at 3 and the dots as they are.
            for (int i = 0; i < 3; i++) { dots.ChangeStage(); dots.SelectStage(); }
            Assert.True(dots.LevelFinished);
            dots.ChangeStage();
            Assert.Equal(3, dots.Stage);
            Assert.All(dots.Points, p => Assert.Equal(CirclePoint.Look.Passed, p.Shown));

            // the next level starts from fresh dots
            var old = dots.Points[0];
            // The first dot is kept from the old set, and one frame is run before its destruction
            // is checked.
            dots.StartLevel(level);
            TestEngine.Frames(1);
            Assert.True(old.IsDestroyed);
            Assert.False(dots.LevelFinished);
            Assert.Equal(3, dots.Points.Count);
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_strip_opens_and_closes_on_its_button_and_snaps_shut_when_the_menu_hides()
    {
        TestEngine.Start();
        try
        {
            var follow = GameScreens.Build().Menu._followUs!;
            var rect = follow._followPanel!;
            float closed = rect.SizeDelta.X;
            follow._showButton!.Click();
            TestEngine.Seconds(0.5f);
            // The last argument compares to one decimal place, which leaves room for rounding in
            // the slide.
            Assert.Equal(follow._showOffset, rect.SizeDelta.X, 1);
            follow._showButton.Click();
            TestEngine.Seconds(0.5f);
            Assert.Equal(closed, rect.SizeDelta.X, 1);
            follow._showButton.Click();
            // After 0.1 s the opening is still under way, so Hide has to stop it. The width is
            // checked at once and again after 0.5 s, when a slide left running would have widened
            // the strip.
            TestEngine.Seconds(0.1f);
            follow.Hide();
            Assert.False(follow.IsOpen);
            Assert.Equal(closed, rect.SizeDelta.X, 1);
            TestEngine.Seconds(0.5f);
            Assert.Equal(closed, rect.SizeDelta.X, 1);
        }
        finally { TestEngine.Stop(); }
    }
}
