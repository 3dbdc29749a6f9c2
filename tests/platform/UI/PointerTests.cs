/*
 * Checks which control a pointer reaches: window pixels turned into logical points, overlapping
 * controls and layers, and presses that wander off and come back. A test builds buttons with the
 * kit, steps a frame so that they are in place, taps, and reads the counter returned with the
 * button. The engine and the simulated pointer are static state, so the constructor starts the one
 * and Dispose lets go of both. The resize test feeds the backend directly, because window pixels
 * enter there and the kit's taps are given in logical points.
 */
using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

public class PointerTests : IDisposable
{
    public PointerTests() { TestEngine.Start(); }
    /// <summary>
    /// A test that fails between a press and its release would otherwise leave the simulated
    /// pointer down for the next test.
    /// </summary>
    public void Dispose() { Input.Simulate(null, default); TestEngine.Stop(); }

    // Window pixels of the logical point (450, 860), worked out by hand for each window.
    [Theory]
    [InlineData(540, 960, 450f, 860f)]
    [InlineData(1280, 1024, 832f, 917.33f)]     // bars left and right
    [InlineData(600, 1400, 500f, 1122.22f)]     // bars above and below
    [InlineData(2160, 3840, 1800f, 3440f)]
    public void A_tap_in_window_pixels_reaches_the_button_after_a_resize(int width, int height, float wx, float wy)
    {
        var root = Root();
        var (_, clicks) = Button(root, 400, 820, 100, 80);
        TestEngine.Frames(1);
        // At 1280 × 1024 the scale is the smaller of 1280/540 and 1024/960, about 1.0667. The
        // picture is then 576 wide with a bar of 352 on the left, so x = 352 + 450 × 1.0667 = 832
        // and y = 860 × 1.0667 = 917.33.
        TestEngine.Backend.Width = width;
        TestEngine.Backend.Height = height;

        RawTap(new Vector2(wx, wy));
        Assert.Equal(1, clicks());
        Assert.Equal(450f, Input.PointerPosition.X, 1);
        Assert.Equal(860f, Input.PointerPosition.Y, 1);

        // Where the button would be if the window were not scaled: a miss once it is.
        if (width != 540) { RawTap(new Vector2(450, 860)); Assert.Equal(1, clicks()); }
    }

    static void RawTap(Vector2 window)
    {
        var pending = TestEngine.Backend.Pending;
        // Down and up need a frame each: set both before one step and the engine would see just
        // the last state, with no press at all.
        pending.PointerWindow = window; pending.PointerDown = true; TestEngine.Frames(1);
        pending.PointerDown = false; TestEngine.Frames(1);
    }

    [Theory]
    [InlineData(true, true, 0)]    // overlay takes the pointer: nothing below is clicked
    [InlineData(false, true, 1)]   // overlay lets the pointer through
    [InlineData(true, false, 0)]   // overlay not interactable still blocks
    public void A_group_over_a_button_blocks_its_click_when_it_blocks_input(bool blocks, bool interactable, int expected)
    {
        var root = Root();
        var (_, clicks) = Button(root, 100, 100);
        var overlay = Box(root, "Overlay", 0, 0, 540, 960);
        var g = overlay.AddComponent<UIGroup>();
        g.BlocksInput = blocks;
        g.Interactable = interactable;
        // Half transparent, so the rows that expect 0 also show that a see-through group still
        // stops the click.
        g.Alpha = 0.5f;
        overlay.AddComponent<UIPicture>();
        TestEngine.Frames(1);
        Tap(new Vector2(150, 130));
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void A_button_inside_a_group_that_does_not_take_input_is_neither_clicked_nor_blocking()
    {
        var root = Root();
        var (_, below) = Button(root, 100, 100);
        var box = Box(root, "Box", 0, 0, 540, 960);
        // The box covers the screen and its button lies exactly over the lower one, so the lower
        // button can count a click just if the whole group is passed over.
        box.AddComponent<UIGroup>().BlocksInput = false;
        var (_, inside) = Button(box, 100, 100);
        TestEngine.Frames(1);
        Tap(new Vector2(150, 130));
        Assert.Equal(0, inside());
        Assert.Equal(1, below());
    }

    [Fact]
    public void A_click_needs_the_release_inside_and_the_pointer_is_marked_as_taken()
    {
        var root = Root();
        var (button, clicks) = Button(root, 100, 100);
        TestEngine.Frames(1);

        Press(new Vector2(150, 130));
        Assert.True(Input.PointerOverControl);
        Assert.True(button.IsPressed);
        // Three more held frames give the shrinking time to get into the asserted range; the press
        // alone is one frame.
        Move(new Vector2(150, 130)); Move(new Vector2(150, 130)); Move(new Vector2(150, 130));
        Assert.InRange(button.GetComponent<UIRect>()!.FeedbackScale, 0.93f, 0.96f); // the pressed look shrinks it
        Move(new Vector2(150, 400));
        Assert.True(Input.PointerOverControl); // the press began on a control: the finger still ignores it
        Release(new Vector2(150, 400));
        Assert.Equal(0, clicks());

        Press(new Vector2(150, 130));
        Move(new Vector2(400, 600));
        // The button spans (100, 100) to (200, 160), so (160, 140) is inside again. Where the
        // press began and where it ended decide the click, not the path between them.
        Release(new Vector2(160, 140)); // came back before letting go
        Assert.Equal(1, clicks());

        Press(new Vector2(300, 700)); // empty screen
        Assert.False(Input.PointerOverControl);
        Release(new Vector2(300, 700));
    }

    [Fact]
    public void A_disabled_button_takes_no_click_and_shows_grey()
    {
        var root = Root();
        var (button, clicks) = Button(root, 100, 100);
        button.Interactable = false;
        TestEngine.Frames(2);
        Tap(new Vector2(150, 130));
        Assert.Equal(0, clicks());
        Assert.True(button.GetComponent<UIPicture>()!.Grey > 0.5f);
        button.Interactable = true;
        // No extra frame is needed after switching the button on, since the tap steps two of its
        // own.
        Tap(new Vector2(150, 130));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_higher_layer_is_hit_first_and_a_switched_off_layer_is_not_hit()
    {
        var low = Root(0);
        var (_, lowClicks) = Button(low, 100, 100);
        var high = Root(5);
        var (_, highClicks) = Button(high, 100, 100);
        // Created later but drawn lower: order, not creation, decides.
        var lowest = Root(-3);
        var (_, lowestClicks) = Button(lowest, 100, 100);
        TestEngine.Frames(1);
        Tap(new Vector2(150, 130));
        // The counters run on through the test, so the second check expects the high button to
        // stay at 1 while the low one rises to 1.
        Assert.Equal((0, 1, 0), (lowClicks(), highClicks(), lowestClicks()));

        high.GetComponent<UICanvas>()!.Enabled = false;
        TestEngine.Frames(1);
        Tap(new Vector2(150, 130));
        Assert.Equal((1, 1, 0), (lowClicks(), highClicks(), lowestClicks()));
    }

    [Fact]
    public void A_nested_layer_with_its_own_order_draws_and_hits_above_a_later_sibling()
    {
        var root = Root();
        var layerObj = Box(root, "Layer", 0, 0, 540, 960);
        var layer = layerObj.AddComponent<UICanvas>();
        // The sibling is created later under the same root and would cover this layer by creation
        // order; the override with order 10 lifts the layer above it.
        layer.OverrideSorting = true;
        layer.SortingOrder = 10;
        var (_, top) = Button(layerObj, 100, 100);
        var (_, sibling) = Button(root, 100, 100);
        TestEngine.Frames(1);
        Tap(new Vector2(150, 130));
        Assert.Equal((1, 0), (top(), sibling()));
        // The last entry drawn lies on top, so this ties the drawing order to the hit order. Child
        // 0 is the button built inside the layer.
        Assert.Same(layerObj.Transform.GetChild(0).SceneObject.GetComponent<UIPicture>(), UISystem.Drawn[^1]);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        var root = Root();
        var (button, clicks) = Button(root, 100, 100);
        // The kit added its counting listener first, so this one throws between two others. The
        // counter in front would pass even if the throw ended the loop; the one behind it would
        // not.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        button.OnClick.AddListener(() => after++);
        TestEngine.Frames(1);
        using var rec = new LogRecorder();
        Tap(new Vector2(150, 130));
        Assert.Equal((1, 1), (clicks(), after));
        Assert.True(rec.Contains(LogLevel.Error, "UIEvent: a listener threw"));
    }
}
