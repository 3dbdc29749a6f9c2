/*
 * Checks the arithmetic behind awards and flight paths without building a level. The multiplier,
 * product, stage share and path assembly are static functions of LevelController; the flight curve
 * belongs to ShootController and needs a running engine for its scene object.
 */
using Floeshot.Game.Level;
using Xunit;

namespace Floeshot.Game.Tests.Level;

public class LevelMathTests
{
    /// <summary>
    /// The cases sit mostly on the edges of the bands, for example 2 and 3, where 1.0 becomes 1.1,
    /// or 30 and 31, where 1.6 becomes 1.7.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(2, 1.0f)]
    [InlineData(3, 1.1f)]
    [InlineData(5, 1.1f)]
    [InlineData(6, 1.2f)]
    [InlineData(9, 1.2f)]
    [InlineData(10, 1.3f)]
    [InlineData(14, 1.4f)]
    [InlineData(24, 1.5f)]
    [InlineData(25, 1.6f)]
    [InlineData(30, 1.6f)]
    [InlineData(31, 1.7f)]
    [InlineData(37, 1.7f)]
    public void Multiplier_table_in_single_precision(int index, float expected)
    {
        Assert.Equal(expected, LevelController.MultiplierFor(index), 5);
    }

    [Fact]
    public void Products_truncate_in_single_precision()
    {
        // 1.6 is a hair below 1.6 in single precision: 1.6 × 50 gives 79, not 80.
        Assert.Equal(79, LevelController.Times(LevelController.MultiplierFor(25), 50));
        Assert.Equal(3, LevelController.Times(1.5f, 2));
        Assert.Equal(100, LevelController.Times(1f, 100));
    }

    [Theory]
    [InlineData(1f, 100, 4, 25)]
    [InlineData(1f, 10, 4, 2)]
    [InlineData(1.6f, 50, 3, 26)]
    public void Stage_award_is_the_truncated_share_per_asset_entry(float m, int total, int entries, int expected)
    {
        // The fraction is dropped, not rounded: 10 / 4 = 2.5 pays 2.
        Assert.Equal(expected, LevelController.StageAward(m, total, entries));
    }

    [Fact]
    public void Flight_points_for_a_bot_start_at_the_mouth_and_end_in_the_igloo()
    {
        Floeshot.Platform.TestEngine.Start();
        try
        {
            var shooter = new Floeshot.Platform.SceneObject("S").AddComponent<ShootController>();
            // Seven points make two curves that share the point at index 3, so half the flight
            // lands exactly there.
            shooter._way = new List<System.Numerics.Vector3> { new(0, 0, 0), new(0, 4, 3), new(0, 4, 6), new(0, 1, 8), new(0, 1, 9), new(0, 0.8f, 9.5f), new(0, 0.7f, 10) };
            Assert.Equal(shooter._way[0], shooter.PointOnFlight(0f));
            Assert.Equal(shooter._way[3], shooter.PointOnFlight(0.5f));
            Assert.Equal(shooter._way[^1], shooter.PointOnFlight(1f));
            // A straight line from the first point to the fourth would be at Y = 0.5 here, so a
            // height above 2 shows the pull.
            Assert.True(shooter.PointOnFlight(0.25f).Y > 2f); // pulled up towards the controls
        }
        finally { Floeshot.Platform.TestEngine.Stop(); }
    }

    [Fact]
    public void Flight_path_puts_the_first_finish_point_before_the_last_start_point()
    {
        var s = new List<System.Numerics.Vector3> { new(0, 0, 0), new(1, 0, 0), new(2, 0, 0) };
        var f = new List<System.Numerics.Vector3> { new(10, 0, 0), new(11, 0, 0), new(12, 0, 0) };
        var path = LevelController.AssemblePath(s, f);
        // The X values identify the points: 10, the first finish point, comes before 2, the last
        // start point.
        Assert.Equal(new float[] { 0, 1, 10, 2, 11, 12 }, path.Select(p => p.X).ToArray());
    }
}
