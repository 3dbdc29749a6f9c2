/*
 * Checks the rating prompt on a bare TestEngine: its continuation must run once per showing, after
 * the closing slide, and a tapped star must light itself and those before it. The screen comes
 * from GameScreens.BuildRateMe and gets one frame before it is used.
 */
using System.Numerics;
using Floeshot.Game.Bot;
using Floeshot.Game.Screens;
using Floeshot.Game.Tests.Flow;
using Floeshot.Game.World;
using Floeshot.Platform;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class RateMeTests
{
    [Fact]
    public void The_continuation_runs_once_however_often_the_player_taps_during_the_slide()
    {
        TestEngine.Start();
        try
        {
            var rate = GameScreens.BuildRateMe();
            TestEngine.Frames(1);
            int runs = 0;
            rate.ShowOffer(true, () => runs++);
            Assert.True(rate.IsShown);
            TestEngine.Seconds(0.5f);
            // The first answer starts the closing. The later answers and the new offer with no
            // continuation arrive during the slide, and must neither run the waiting continuation
            // early nor replace it.
            rate.RateGame(0);
            TestEngine.Frames(2);
            rate.RateGame(0);
            rate.RateGame(5);
            rate.ShowOffer(false, null);
            Assert.Equal(0, runs);               // it waits for the slide to end
            TestEngine.Seconds(2f);
            Assert.Equal(1, runs);
            Assert.False(rate.IsShown);
            Assert.False(rate._canvas!.Enabled);

            // shown again later, with a new continuation that also runs once
            int second = 0;
            rate.ShowOffer(true, () => second++);
            TestEngine.Seconds(0.2f);
            rate.RateGame(0);
            rate.RateGame(0);
            TestEngine.Seconds(2f);
            // Comparing the pair also proves that the second showing did not run the first
            // continuation again.
            Assert.Equal((1, 1), (runs, second));
        }
        finally { TestEngine.Stop(); }
    }

    [Fact]
    public void The_stars_light_up_to_the_tapped_one()
    {
        TestEngine.Start();
        try
        {
            var rate = GameScreens.BuildRateMe();
            TestEngine.Frames(1);
            var stars = rate.GetComponent<RateMeStars>()!;
            stars.stars[2].starButton!.Click();
            // A tap on index 2 lights 0, 1 and 2 and leaves the later ones dark.
            for (int j = 0; j < stars.stars.Length; j++) Assert.Equal(j <= 2, stars.stars[j].activeStar!.ActiveSelf);
        }
        finally { TestEngine.Stop(); }
    }
}
