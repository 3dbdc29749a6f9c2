using Xunit;

namespace Floeshot.Tests;

/// <summary>
/// The shop's backdrop keeps a picture of the world it covers once it has faded in: the margin
/// around the panel must look the same from that picture as it did drawn live just before.
/// </summary>
public class BackdropPictureTests
{
    [SkippableFact]
    public void The_kept_picture_shows_the_dimmed_world_as_it_was_drawn_live()
    {
        Skip.If(WindowTests.Which("xvfb-run") == null, "xvfb-run is not installed: no display for the window test (CI installs it).");
        var dir = Directory.CreateTempSubdirectory("floeshot-backdrop");
        var png = Path.Combine(dir.FullName, "shop.png");
        // the shop opens at 0.3 s: at 0.44 its fade-in is nearly done, at 1.2 the world is the picture
        var (exit, output) = WindowTests.RunInXvfb($"--fixed-step --scene shop --seconds 1.3 --screenshot {png} --screenshot-at 0.44,1.2 --data-dir {dir.FullName}");
        Assert.True(exit == 0, "exit " + exit + ": " + output);
        var live = PngReader.Read(Path.Combine(dir.FullName, "shop-0.44.png"));
        var kept = PngReader.Read(Path.Combine(dir.FullName, "shop-1.2.png"));
        // the left margin beside the panel, high (sky and far sea) and low (near sea): a picture
        // drawn upside down, washed by the clear colour or missing would differ from the live one
        foreach (var (top, bottom) in new[] { (0.07, 0.20), (0.80, 0.94) })
        {
            var a = Mean(live, top, bottom);
            var b = Mean(kept, top, bottom);
            for (int c = 0; c < 3; c++)
                Assert.True(Math.Abs(a[c] - b[c]) < 6, $"rows {top:0.00}-{bottom:0.00}, channel {c}: live {a[c]:0.0}, kept {b[c]:0.0}");
        }
    }

    static double[] Mean((int Width, int Height, byte[] Rgba) shot, double top, double bottom)
    {
        var (w, h, rgba) = shot;
        int x1 = Math.Max(2, w * 3 / 100), y0 = (int)(h * top), y1 = (int)(h * bottom);
        var sum = new double[3];
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 1; x < x1; x++, n++)
                for (int c = 0; c < 3; c++) sum[c] += rgba[(y * w + x) * 4 + c];
        for (int c = 0; c < 3; c++) sum[c] /= n;
        return sum;
    }
}
