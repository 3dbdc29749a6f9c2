/*
 * Drives scroll views, a slider, a text input, tweens, a fading group and a shine through a
 * headless engine, and checks their state at chosen moments. A test builds its controls under a
 * root, then feeds them simulated presses and drags or writes keys and characters into the
 * backend's pending input. Nothing moves until frames run, so input and waiting go through helpers
 * that step the engine. Engine and input are static state shared between tests, hence the start
 * and stop around each one.
 */
using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

public class ControlTests : IDisposable
{
    public ControlTests() { TestEngine.Start(); }
    /// <summary>
    /// xUnit builds a new instance for each test, so this pairs with the constructor's start. The
    /// simulated pointer is cleared too, as the static Input outlives the instance.
    /// </summary>
    public void Dispose() { Input.Simulate(null, default); TestEngine.Stop(); }

    /// <summary>
    /// Builds ten items in a scroll view and runs two frames before handing it over, so that layout
    /// has happened and Range and the items' rects can be used at once. Each item comes with a
    /// function that returns its click count.
    /// </summary>
    static (UIScrollView View, List<(UIButton B, Func<int> Clicks)> Items) Column(UIScrollMovement movement = UIScrollMovement.Elastic)
    {
        var column = ScrollColumn(Root(), 10, movement);
        TestEngine.Frames(2);
        return column;
    }

    /// <summary>
    /// Ten rows of 100 in a 200-high view leave 1000 - 200 = 800 to scroll. The first drag starts
    /// at y 250, on row 1 (200 to 300), and its 100 units of travel are 0.125 of the range, hence
    /// the bound of 0.1.
    /// </summary>
    [Fact]
    public void Dragging_scrolls_and_a_drag_that_starts_on_an_item_does_not_click_it()
    {
        var (view, items) = Column(UIScrollMovement.Clamped);
        Assert.Equal(800f, view.Range.Y);
        Drag(new Vector2(250, 250), new Vector2(250, 150), release: true);
        Assert.Equal(0, items[1].Clicks());
        Assert.True(view.NormalizedPosition.Y > 0.1f, $"{view.NormalizedPosition}");
        // Far past the end: clamped movement stops at 1.
        for (int i = 0; i < 4; i++) Drag(new Vector2(250, 290), new Vector2(250, 110));
        // Lets any remaining motion die down, so that the end position is exact and the tap below
        // lands on a view at rest.
        TestEngine.Seconds(1);
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);
        // Taps on items inside the view still click (the bottom item is the last one now).
        Tap(new Vector2(250, 250));
        Assert.Equal(1, items[9].Clicks());
    }

    [Fact]
    public void A_fling_coasts_after_release_and_an_elastic_edge_springs_back()
    {
        var (view, _) = Column();
        // Only two steps for 80 units, so the finger is still moving fast when it lifts and the
        // view has speed to coast with.
        Drag(new Vector2(250, 280), new Vector2(250, 200), steps: 2);
        float atRelease = view.NormalizedPosition.Y;
        TestEngine.Frames(10);
        Assert.True(view.NormalizedPosition.Y > atRelease + 0.01f, $"{atRelease} → {view.NormalizedPosition.Y}");
        TestEngine.Seconds(3);
        // Must be exactly zero, not merely small: a coast that only faded towards zero would fail
        // here.
        var v = view.Velocity;
        Assert.Equal(Vector2.Zero, v);

        view.NormalizedPosition = Vector2.Zero;
        TestEngine.Frames(1);
        // The finger stays down, as the overshoot can only be seen before the release lets the
        // content spring back.
        Drag(new Vector2(250, 120), new Vector2(250, 290), release: false); // pull down past the top
        Assert.True(view.Content!.AnchoredPosition.Y > 10f);
        Release(new Vector2(250, 290));
        TestEngine.Seconds(1.5f);
        Assert.Equal(0f, view.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Centring_on_an_item_scrolls_it_to_the_middle_and_leaves_a_non_scrolling_axis_alone()
    {
        var (view, items) = Column();
        view.Horizontal = true; // content is exactly as wide as the view: nothing to scroll across
        var ensure = view.SceneObject.AddComponent<ScrollRectEnsureVisible>();
        // Item 5 has its centre at 550 in the content, so the view must scroll by 550 - 100 = 450
        // of its 800.
        ensure.CenterOnItem(items[5].B.GetComponent<UIRect>());
        TestEngine.Seconds(0.3f);
        var item = items[5].B.GetComponent<UIRect>()!.Rect;
        Assert.Equal(view.GetComponent<UIRect>()!.Rect.Center.Y, item.Center.Y, 1);
        Assert.Equal(0f, view.NormalizedPosition.X);
        // The range across is zero, so dividing by it would give NaN or infinity and lose the
        // content's position.
        Assert.True(float.IsFinite(view.Content!.AnchoredPosition.X));

        // The last item cannot come to the middle: the position clamps at the end.
        ensure.CenterOnItem(items[9].B.GetComponent<UIRect>());
        // Centring item 9 would need an offset of 950 - 100 = 850, past the range of 800.
        TestEngine.Seconds(0.3f);
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void A_slider_follows_the_press_and_the_drag_in_whole_steps()
    {
        var root = Root();
        var o = Box(root, "Slider", 100, 100, 200, 40);
        o.AddComponent<UIPicture>();
        var fill = Box(o, "Fill", 0, 0, 0, 0).GetComponent<UIRect>()!;
        var s = o.AddComponent<UISlider>();
        s.Min = 0; s.Max = 10; s.WholeNumbers = true; s.Fill = fill;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        TestEngine.Frames(1);
        Press(new Vector2(162, 120));                 // 31 % along: 3.1 steps
        Assert.Equal(3f, s.Value);
        Release(new Vector2(162, 120));
        // The drag ends at x 400, beyond the slider's right end at 300, so the value has to stop
        // at Max and the fill at its full width.
        Drag(new Vector2(162, 120), new Vector2(400, 120));
        Assert.Equal(10f, s.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        // NaN passes through ordinary comparisons, so it needs its own case: the value becomes 0
        // here, which is also Min.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
        // The last entry belongs to the NaN assignment; the one before it is the 10 that the drag
        // reached.
        Assert.Equal(10f, seen[^2]);
    }

    [Fact]
    public void A_text_input_takes_typed_text_when_tapped_and_lets_go_on_enter()
    {
        var root = Root();
        var o = Box(root, "Input", 100, 100, 300, 60);
        o.AddComponent<UIPicture>();
        var label = Box(o, "Text", 0, 0, 300, 60).AddComponent<UILabel>();
        var input = o.AddComponent<UITextInput>();
        input.Label = label;
        input.MaxLength = 8;
        input.Placeholder = "Name";
        string? submitted = null;
        input.OnSubmit.AddListener(t => submitted = t);
        TestEngine.Frames(1);

        // Typed before the input has focus: these characters must neither show now nor turn up
        // after the tap.
        Type("ignored");
        Assert.Equal("", input.Text);
        Assert.Equal("Name", label.Text);

        Tap(new Vector2(200, 130));
        Assert.True(input.IsFocused);
        Type("Pen\u0007guin<b>!");                     // a bell character and markup
        Assert.Equal("Penguin<", input.Text);         // control characters dropped, eight at most
        Assert.StartsWith("Penguin<", label.Text);
        // With rich text on, a typed "<" could be read as the start of a tag instead of being
        // shown.
        Assert.False(label.Rich);

        PressKey(Key.Backspace);
        Assert.Equal("Penguin", input.Text);
        // Space is also the finger key: while typing it must not count as a tap elsewhere.
        TestEngine.Backend.Pending.TypedChars.Add(' ');
        PressKey(Key.Space);
        Assert.True(input.IsFocused);
        Assert.Equal("Penguin ", input.Text);
        Assert.True(Input.PointerOverControl);
        // Takes the space away again, so that Enter submits the bare name.
        PressKey(Key.Backspace);
        PressKey(Key.Enter);
        Assert.Equal("Penguin", submitted);
        Assert.False(input.IsFocused);

        Tap(new Vector2(200, 130));
        Tap(new Vector2(500, 900));                   // a tap elsewhere lets go
        Assert.False(input.IsFocused);
    }

    /// <summary>
    /// Queues the characters together and runs one frame, so the input receives them all at once.
    /// </summary>
    static void Type(string s)
    {
        foreach (var c in s) TestEngine.Backend.Pending.TypedChars.Add(c);
        TestEngine.Frames(1);
    }

    /// <summary>
    /// A key stays down until it is removed from the pending set. The second frame lets the engine
    /// see it up, without which pressing the same key again would not count as a new press.
    /// </summary>
    static void PressKey(Key k)
    {
        TestEngine.Backend.Pending.KeysDown.Add(k);
        TestEngine.Frames(1);
        TestEngine.Backend.Pending.KeysDown.Remove(k);
        TestEngine.Frames(1);
    }

    [Fact]
    public void Control_tweens_move_their_targets_and_end_with_the_control()
    {
        var root = Root();
        var o = Box(root, "G", 0, 0, 10, 10);
        var g = o.AddComponent<UIGroup>();
        var pic = o.AddComponent<UIPicture>();
        pic.FillAmount = 1f;
        g.Alpha = 0;
        int done = 0;
        g.TweenAlpha(1f, 0.2f).OnComplete(() => done++);
        pic.TweenFill(0f, 0.2f);
        pic.TweenColor(Color.Red, 0.2f);
        var rect = o.GetComponent<UIRect>()!;
        rect.TweenAnchoredPosition(new Vector2(100, 50), 0.2f);
        TestEngine.Seconds(0.1f);
        // The range is wide because only being under way matters half-way through, not the exact
        // easing.
        Assert.InRange(g.Alpha, 0.2f, 0.95f);
        TestEngine.Seconds(0.2f);
        Assert.Equal((1, 1f, 0f), (done, g.Alpha, pic.FillAmount));
        Assert.Equal(Color.Red, pic.Color);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);

        // This tween lasts 1 s but is checked after 0.5 s, so it can only have ended because its
        // control was destroyed.
        pic.TweenAlpha(0f, 1f);
        SceneObject.Destroy(o);
        TestEngine.Seconds(0.5f);                     // a destroyed control ends its tweens quietly
        Assert.False(Tweens.IsTweening(pic));
    }

    [Fact]
    public void A_group_hidden_during_its_fade_in_stays_hidden()
    {
        var g = Box(Root(), "G", 0, 0, 10, 10).AddComponent<UIGroup>();
        g.Alpha = 0f;
        g.SetTakesInput(false);
        g.FadeIn(0.4f);
        Assert.True(g.Interactable && g.BlocksInput);  // a button may be pressed while it appears
        TestEngine.Seconds(0.2f);
        g.HideNow();
        // Runs to 0.6 s, past the fade's 0.4 s: a fade left alive by HideNow would have brought
        // the alpha back to 1 by now.
        TestEngine.Seconds(0.4f);
        Assert.Equal((0f, false, false), (g.Alpha, g.Interactable, g.BlocksInput));
    }

    [Fact]
    public void A_shine_sweeps_rests_and_stops()
    {
        var root = Root();
        var pic = Box(root, "Pic", 0, 0, 100, 50);
        pic.AddComponent<UIPicture>();
        var shine = pic.AddComponent<UIShine>();
        shine.SweepSeconds = 0.5f; shine.RestSeconds = 0.5f;
        TestEngine.Frames(1);
        Assert.Equal(0f, shine.Progress);
        shine.Play();
        TestEngine.Seconds(0.25f);
        Assert.InRange(shine.Progress, 0.4f, 0.6f);
        // Now at 1.1 s. One sweep and one rest take 1 s, so the next sweep is 0.1 s old and 0.1 /
        // 0.5 = 0.2 of the way.
        TestEngine.Seconds(0.85f);                    // into the next sweep
        Assert.InRange(shine.Progress, 0.1f, 0.4f);
        shine.Stop(); shine.ResetShine();
        Assert.False(shine.IsPlaying);
        Assert.Equal(0f, shine.Progress);
    }
}
