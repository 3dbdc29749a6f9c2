/*
 * Checks Rand, whose generator state is static, so each test calls InitState before its first
 * draw. One test draws until the rules for the ends of a range show, the other compares two runs
 * from one seed.
 */
using Xunit;

namespace Floeshot.Platform.Tests;

public class RandTests
{
    [Fact]
    public void Values_cover_both_ends_and_int_ranges_exclude_the_top()
    {
        Rand.InitState(7);
        bool sawLow = false, sawHigh = false, sawTop = false;
        for (int i = 0; i < 200_000; i++)
        {
            int n = Rand.Range(0, 3);
            Assert.InRange(n, 0, 2);
            float f = Rand.Range(2f, 5f);
            Assert.InRange(f, 2f, 5f);
            if (Rand.Range(0, 2) == 2) sawTop = true;
        }
        // The unit value's ends are reachable: the step count is finite and exact.
        for (int i = 0; i < 60_000_000 && !(sawLow && sawHigh); i++)
        {
            float v = Rand.Value;
            if (v == 0f) sawLow = true;
            if (v == 1f) sawHigh = true;
        }
        Assert.True(sawLow && sawHigh);
        Assert.False(sawTop);
        // Equal bounds are allowed for ints, and the low bound comes back although the top is
        // otherwise left out.
        Assert.Equal(4, Rand.Range(4, 4));
    }

    [Fact]
    public void Same_seed_same_sequence()
    {
        Rand.InitState(99); var a = new[] { Rand.Value, Rand.Value, Rand.Range(0, 100) };
        Rand.InitState(99); var b = new[] { Rand.Value, Rand.Value, Rand.Range(0, 100) };
        Assert.Equal(a, b);
    }
}
