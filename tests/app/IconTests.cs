using Floeshot.Game.Flow;
using Floeshot.Game.Screens.End;
using Xunit;

namespace Floeshot.Tests;

/// <summary>The desktop packages' icon is the window's own drawing, rendered to a committed PNG.</summary>
public class IconTests
{
    static string Committed([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "packaging", "floeshot.png"));

    [Fact]
    public void The_packaged_icon_is_the_window_icon_drawing()
    {
        const int size = 256;
        var drawn = GameIcon.Render(size);
        var path = Committed();
        var fresh = Path.Combine(Directory.CreateTempSubdirectory("floeshot-icon").FullName, "floeshot.png");
        File.WriteAllBytes(fresh, PngStrip.Encode(size, size, drawn));
        var hint = $"the icon drawing changed: copy {fresh} over {path}";
        Assert.True(File.Exists(path), hint);
        var (w, h, rgba) = PngReader.Read(path);
        Assert.True(w == size && h == size, hint);
        int off = 0;
        for (int i = 0; i < rgba.Length; i++) if (Math.Abs(rgba[i] - drawn[i]) > 1) off++;
        Assert.True(off == 0, $"{off} bytes differ; {hint}");
        // A PNG written from the drawing reads back as the drawing.
        Assert.Equal(drawn, PngReader.Read(fresh).Rgba);
    }

    [Fact]
    public void The_icon_is_a_round_disc_with_smooth_edges()
    {
        const int size = 64;
        var px = GameIcon.Render(size);
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // The belly below the beak is white, the rim is partly covered.
        int belly = ((size * 44 / 64) * size + size / 2) * 4;
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, px[belly..(belly + 4)]);
        // Smoothed, not blurred: partly covered pixels make a rim about one pixel wide (2πr ≈ 195).
        int partial = 0;
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) if (Alpha(x, y) is > 0 and < 255) partial++;
        Assert.InRange(partial, 120, 300);
    }
}
