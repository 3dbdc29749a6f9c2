using Floeshot.Platform;
using Xunit;

namespace Floeshot.Platform.Tests;

public class WindowSizingTests
{
    [Theory]
    // a first window: 85 % of the monitor's height at 9:16, whatever the monitor
    [InlineData(0, 0, 1366, 768, 367, 653)]
    [InlineData(0, 0, 1920, 1080, 516, 918)]
    [InlineData(0, 0, 2560, 1440, 688, 1224)]
    [InlineData(0, 0, 3840, 2160, 1033, 1836)]
    // a monitor on its side fits the width instead
    [InlineData(0, 0, 600, 1920, 510, 907)]
    // the size it had last is kept, but never larger than the monitor
    [InlineData(700, 1200, 1920, 1080, 700, 1080)]
    [InlineData(2400, 900, 1920, 1080, 1920, 900)]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    public void A_window_opens_at_its_last_size_or_at_85_percent_of_the_monitor_clamped_to_it(int rw, int rh, int mw, int mh, int w, int h)
    {
        (int, int)? remembered = rw > 0 ? (rw, rh) : null;
        Assert.Equal((w, h), WindowSizing.Opening(remembered, mw, mh));
    }

    [Fact]
    public void Without_a_known_monitor_the_window_opens_at_the_canvas_size_or_its_last_one()
    {
        Assert.Equal((540, 960), WindowSizing.Opening(null, 0, 0));
        Assert.Equal((800, 600), WindowSizing.Opening((800, 600), 0, 0));
    }
}
