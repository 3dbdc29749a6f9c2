using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

public class ClipCullTests : IDisposable
{
    public ClipCullTests() { TestEngine.Start(); }
    public void Dispose() { Input.Simulate(null, default); TestEngine.Stop(); }

    sealed class Spray : UIGraphic
    {
        protected internal override void Draw() { }
    }

    [Fact]
    public void Rows_scrolled_out_of_the_clip_are_left_out_but_rows_at_its_edge_and_graphics_that_may_draw_anywhere_are_kept()
    {
        // 300 × 200 view at (100, 100) over ten 100-high rows: rows 0 and 1 show
        var (view, items) = ScrollColumn(Root(), 10);
        var spray = items[8].B.SceneObject.AddComponent<Spray>();
        TestEngine.Frames(2);
        UIPicture Row(int i) => items[i].B.SceneObject.GetComponent<UIPicture>()!;

        Assert.True(Row(0).MayShowInClip());
        Assert.True(Row(1).MayShowInClip());
        // starts at the clip's bottom edge: its shadow may still reach in
        Assert.True(Row(2).MayShowInClip());
        Assert.False(Row(4).MayShowInClip());
        Assert.False(Row(9).MayShowInClip());
        Assert.True(spray.MayShowInClip());

        // scrolled to the end, the first rows go and the last come in
        view.NormalizedPosition = new Vector2(0, 1);
        TestEngine.Frames(2);
        Assert.False(Row(0).MayShowInClip());
        Assert.True(Row(9).MayShowInClip());
        // the view's own picture has no clip above it
        Assert.True(view.SceneObject.GetComponent<UIPicture>()!.MayShowInClip());
    }
}
