using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Screens;

public class WheelMathTests
{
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
        Assert.Equal(turn, t, 3);
        // the correction never changes the wedge that the plain draw would have reached
        Assert.Equal(WheelMath.RewardIndex(WheelMath.Normalize(angle) + draw), WheelMath.RewardIndex(s));
    }

    [Theory]
    [InlineData(0f, 1005, -1005f, 1005f)]     // remainder −15: unchanged
    [InlineData(0f, 1083, -1098f, 1098f)]     // remainder −3 (> −10): 15° further
    [InlineData(0f, 1070, -1055f, 1055f)]     // remainder −80 (< −77): 15° back
    [InlineData(100f, 1150, -1050f, 1150f)]   // from 100°: 100 − 1150 = −1050, remainder −60, unchanged
    public void Medium_ring_stops_inside_its_sector(float angle, int draw, float stop, float turn)
    {
        WheelMath.MediumStop(angle, draw, out float s, out float t);
        Assert.InRange(s % 90f, -77f, -10f);
        if (angle == 0f) { Assert.Equal(stop, s, 3); Assert.Equal(turn, t, 3); }
        Assert.Equal(WheelMath.MultiplierIndex(WheelMath.Normalize(angle) - draw), WheelMath.MultiplierIndex(s));
    }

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
        Assert.Equal(firstCount, WheelMath.BaseReward(reward));
    }

    [Fact]
    public void Every_draw_lands_on_a_valid_wedge_and_sector_away_from_the_borders()
    {
        foreach (float start in new[] { 0f, 17f, 123.5f, 359f })
            for (int draw = WheelMath.SpinMin; draw < WheelMath.SpinMax; draw++)
            {
                WheelMath.BigStop(start, draw, out float big, out _);
                WheelMath.MediumStop(start, draw, out float mid, out _);
                Assert.InRange(big % 30f, 5f, 25f);    // at least 5° from either border
                Assert.InRange(WheelMath.RewardIndex(big), 0, 11);
                Assert.InRange(WheelMath.MultiplierIndex(mid), 0, 3);
            }
    }
}
