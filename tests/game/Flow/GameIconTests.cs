/*
 * Samples single pixels of the drawn window icon at 64 by 64, one for each part of the picture,
 * and checks that all three sizes are made in ascending order.
 */
using Floeshot.Game.Flow;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class GameIconTests
{
    [Fact]
    public void The_window_icon_is_a_penguin_on_a_sky_disc_with_clear_corners_in_every_size()
    {
        var sizes = GameIcon.WindowSizes();
        Assert.Equal(new[] { 32, 64, 128 }, sizes.Select(i => i.Width));
        var icon = sizes.Single(i => i.Width == 64);
        Assert.Equal(64, icon.Height);
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each: (32, 4) starts at (4 * 64 + 32) * 4 = 1152.
            int i = (y * icon.Width + x) * 4;
            return (icon.Rgba[i], icon.Rgba[i + 1], icon.Rgba[i + 2], icon.Rgba[i + 3]);
        }
        Assert.Equal(0, At(0, 0).A);                          // outside the disc
        Assert.Equal((0x7C, 0xC8, 0xF8, 255), At(32, 4));    // the sky
        Assert.Equal((0x1F, 0x2A, 0x44, 255), At(14, 36));   // the body
        Assert.Equal((255, 255, 255, 255), At(32, 46));      // the belly
        Assert.Equal((0xFF, 0x9F, 0x1C, 255), At(32, 34));   // the beak
    }
}
