/*
 * Checks how keyboard and pad move a focus ring over the buttons of the top screen, and which
 * buttons the ring may reach. Tests lay out buttons at chosen positions, run frames so that
 * UIFocus can collect them, then change the backend's pending input and step again. The static
 * UIFocus is read for the current button, the reading order and whether the ring shows. While the
 * ring is hidden, the first key press only brings it up, so tests spend one press on that before
 * they move or click.
 */
using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

/// <summary>The focus ring of keys and pad on the top screen's buttons.</summary>
public sealed class FocusTests : IDisposable
{
    /// <summary>
    /// Starting the engine in the initialiser gives each test a fresh backend, since xUnit creates
    /// one instance per test. Tests write their input to its Pending state.
    /// </summary>
    readonly HeadlessBackend _backend = TestEngine.Start();
    public void Dispose() { Input.Simulate(null, default); TestEngine.Stop(); }

    /// <summary>
    /// One frame with the key down and one with it up make a single press. Only this key is
    /// removed, so a modifier added beforehand stays held across calls.
    /// </summary>
    void Key1(Key k) { _backend.Pending.KeysDown.Add(k); TestEngine.Frames(1); _backend.Pending.KeysDown.Remove(k); TestEngine.Frames(1); }
    /// <summary>
    /// The second state still says Connected, so the engine sees a button let go and not a pad
    /// unplugged.
    /// </summary>
    void PadPress(PadButton b)
    {
        _backend.Pending.Pad = new PadState { Connected = true, Buttons = b };
        TestEngine.Frames(1);
        _backend.Pending.Pad = new PadState { Connected = true };
        TestEngine.Frames(1);
    }

    /// <summary>
    /// A screen below (never focused), and a screen on top with a backdrop button, a title-row pair
    /// whose second sits a little higher, a middle button and a bottom row of three.
    /// </summary>
    (UIButton[] Top, Func<int>[] Clicks, UIButton Below, UIButton Backdrop) Screens()
    {
        var below = Root(0);
        var lower = Button(below, 200, 400).Button;
        var top = Root(10);
        var backdrop = Button(top, 0, 0, 540, 960).Button;
        var made = new[]
        {
            Button(top, 380, 96),     // row 1, right
            Button(top, 40, 100),     // row 1, left (lower than its neighbour, still one row)
            Button(top, 200, 400),    // row 2
            Button(top, 360, 800),    // row 3, right
            Button(top, 40, 800),     // row 3, left
            Button(top, 200, 805),    // row 3, middle
        };
        // The frames come after the whole screen is built; the returned arrays keep the order of
        // creation, not the reading order.
        TestEngine.Frames(2);
        return (made.Select(m => m.Button).ToArray(), made.Select(m => m.Clicks).ToArray(), lower, backdrop);
    }

    [Fact]
    public void Reading_order_takes_rows_top_down_and_each_row_left_to_right_on_the_top_screen_only()
    {
        var (top, _, below, backdrop) = Screens();
        var order = UIFocus.ReadingOrder;
        // Sorting by y alone would put the button at y 96 before its left neighbour at 100, and
        // the bottom middle one at 805 last. Grouping into rows first gives 40, 380, then 200,
        // then 40, 200, 360 across.
        Assert.Equal(new[] { top[1], top[0], top[2], top[4], top[5], top[3] }, order);
        Assert.DoesNotContain(below, order);
        Assert.DoesNotContain(backdrop, order);
    }

    [Fact]
    public void Tab_shows_the_ring_first_then_walks_the_order_and_Enter_presses()
    {
        var (top, clicks, _, _) = Screens();
        Assert.False(UIFocus.Visible);
        Key1(Key.Tab);
        Assert.Same(top[1], UIFocus.Current);
        Key1(Key.Tab);
        Assert.Same(top[0], UIFocus.Current);
        // Shift is held over both Tabs: the first goes back from top[0] to top[1], the second
        // passes the start of the order.
        _backend.Pending.KeysDown.Add(Key.LeftShift);
        Key1(Key.Tab);
        Key1(Key.Tab);
        _backend.Pending.KeysDown.Remove(Key.LeftShift);
        Assert.Same(top[3], UIFocus.Current);      // wrapped round to the last
        Key1(Key.Enter);
        Assert.Equal(1, clicks[3]());
        Assert.Equal(0, clicks[0]() + clicks[1]() + clicks[2]() + clicks[4]() + clicks[5]());
    }

    [Fact]
    public void Up_and_down_go_to_the_nearest_button_of_the_next_row_and_wrap()
    {
        var (top, _, _, _) = Screens();
        Key1(Key.Down);                              // shows the ring on the first
        Key1(Key.Right);
        Assert.Same(top[0], UIFocus.Current);
        Key1(Key.Down);
        Assert.Same(top[2], UIFocus.Current);
        Key1(Key.Down);
        // From x 200 the nearest in the bottom row is the button at x 200, though the one at 40
        // comes first in reading order.
        Assert.Same(top[5], UIFocus.Current);        // the middle of the bottom row
        Key1(Key.Left);
        Assert.Same(top[4], UIFocus.Current);
        Key1(Key.Down);
        // The ring left from x 40, so it lands on the top row's button at x 40 and not on the one
        // at 380.
        Assert.Same(top[1], UIFocus.Current);        // wrapped to the top row, nearest across
    }

    [Fact]
    public void The_pad_moves_with_the_D_pad_and_the_stick_and_A_presses_without_being_the_finger()
    {
        var (top, clicks, _, _) = Screens();
        PadPress(PadButton.Down);
        Assert.Same(top[1], UIFocus.Current);
        PadPress(PadButton.Down);
        Assert.Same(top[2], UIFocus.Current);
        // a held stick moves once, then repeats after a pause
        _backend.Pending.Pad = new PadState { Connected = true, LeftStick = new Vector2(0.9f, 0.1f) };
        TestEngine.Frames(1);
        // The stick points right, but top[2] is alone in its row, so the move carries on to the
        // first button of the next row.
        Assert.Same(top[4], UIFocus.Current);
        TestEngine.Seconds(UIFocus.RepeatDelay * 0.8f);
        Assert.Same(top[4], UIFocus.Current);
        // Together with the wait before, this is 1.1 times the delay: long enough for one repeat.
        TestEngine.Seconds(UIFocus.RepeatDelay * 0.3f);
        Assert.Same(top[5], UIFocus.Current);
        _backend.Pending.Pad = new PadState { Connected = true };
        TestEngine.Frames(1);

        bool fingerSeen = false;
        _backend.Pending.Pad = new PadState { Connected = true, Buttons = PadButton.A };
        // A is held for ten frames and must still click just once. The pointer is checked after
        // each frame, since a press that lasted a single frame would be missed at the end.
        for (int i = 0; i < 10; i++) { TestEngine.Frames(1); fingerSeen |= Input.PointerHeld; }
        Assert.Equal(1, clicks[5]());
        Assert.False(fingerSeen);
    }

    [Fact]
    public void The_mouse_takes_the_screens_back_and_a_new_top_screen_starts_on_its_default()
    {
        var (top, _, _, _) = Screens();
        Key1(Key.Tab);
        Assert.True(UIFocus.Visible);
        // Moving the pointer is enough to hide the ring; no mouse button is pressed.
        _backend.Pending.PointerWindow = new Vector2(100, 100);
        TestEngine.Frames(1);
        Assert.False(UIFocus.Visible);

        var dialog = Root(20);
        var cancel = Button(dialog, 100, 500).Button;
        var ok = Button(dialog, 300, 500).Button;
        // Cancel stands to the left in the same row and would come first in reading order, so only
        // the default can bring the ring to this button.
        ok.DefaultFocus = true;
        TestEngine.Frames(2);
        Key1(Key.Enter);                              // shows the ring, presses nothing yet
        Assert.Same(ok, UIFocus.Current);
        Assert.DoesNotContain(top[0], UIFocus.ReadingOrder);
        _ = cancel;
    }

    [Fact]
    public void A_play_area_takes_the_ring_at_its_frame_and_hidden_or_unoffered_buttons_never_do()
    {
        var root = Root(0);
        var hint = Box(root, "Hint", 120, 500, 300, 60).GetComponent<UIRect>()!;
        var (area, areaClicks) = Button(root, 0, 0, 540, 960);
        // This button covers the whole screen, as the backdrop in Screens does, but here a focus
        // frame is set and the button is part of the order.
        area.FocusFrame = hint;
        var settings = Button(root, 30, 800).Button;
        var off = Button(root, 200, 800).Button;
        off.Interactable = false;
        var faded = Button(root, 380, 800);
        var group = faded.Button.SceneObject.AddComponent<UIGroup>();
        // The button itself stays interactable; it is left out because its group makes it
        // invisible.
        group.Alpha = 0f;
        var gone = Button(root, 700, 800).Button;     // placed off the screen
        TestEngine.Frames(2);
        Assert.Equal(new[] { area, settings }, UIFocus.ReadingOrder);
        _ = gone;

        Key1(Key.Tab);
        Key1(Key.Enter);
        Assert.Equal(1, areaClicks());
    }

    [Fact]
    public void Moving_onto_a_button_outside_a_scroll_view_scrolls_it_into_sight()
    {
        var (view, column) = ScrollColumn(Root(0), 6);
        view.SceneObject.AddComponent<ScrollRectEnsureVisible>();
        var items = column.Select(c => c.B).ToList();
        TestEngine.Frames(2);
        // Rows scrolled out of the view still belong to the order, otherwise the ring could never
        // reach them to scroll them in.
        Assert.Equal(items, UIFocus.ReadingOrder);

        Key1(Key.Tab);
        for (int i = 0; i < 4; i++) Key1(Key.Down);
        Assert.Same(items[4], UIFocus.Current);
        TestEngine.Seconds(0.5f);
        var r = items[4].GetComponent<UIRect>()!.Rect;
        // Item 4 starts at 400 in the content, outside the first 200 shown. It must end up between
        // the view's edges at y 100 and 300, with one unit of tolerance.
        Assert.True(r.Y >= 99f && r.Bottom <= 301f, $"{r}");
    }
}
