/*
 * Checks where UI rects end up on screen, how group alpha and disabled layers affect a picture,
 * and how rich text markup is split into runs. Layout tests build a small tree, run a frame and
 * then read the computed Rect, which depends on the parent's rect, anchors, pivot and scale. The
 * rich text tests call RichText directly and need no frame.
 */
using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

/// <summary>
/// Coordinates grow to the right and downwards, so a pivot of (0, 0) is a rect's top-left corner.
/// </summary>
public class LayoutAndTextTests : IDisposable
{
    public LayoutAndTextTests() { TestEngine.Start(); }
    public void Dispose() => TestEngine.Stop();

    // anchorMin, anchorMax, pivot, position, size → expected rect inside a 200 × 100 parent at (100, 50)
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 40f, 20f, 180f, 90f, 40f, 20f)]     // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 5f, 40f, 20f, 110f, 55f, 40f, 20f)]            // top-left, offset
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -5f, 40f, 20f, 250f, 125f, 40f, 20f)]         // bottom-right, inwards
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -10f, 110f, 55f, 180f, 90f)]      // stretched with a margin
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 30f, 100f, 100f, 200f, 30f)]      // stretched across, pivot at its top
    public void Rects_follow_anchors_pivot_position_and_size(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var root = Root();
        var parent = Box(root, "Parent", 100, 50, 200, 100);
        var child = new SceneObject("Child", parent.Transform);
        var r = child.AddComponent<UIRect>();
        r.AnchorMin = new(aminX, aminY); r.AnchorMax = new(amaxX, amaxY); r.Pivot = new(px, py);
        r.AnchoredPosition = new(x, y); r.SizeDelta = new(w, h);
        TestEngine.Frames(1);
        // Size is the anchors' span plus SizeDelta: stretched, 200 - 20 = 180 wide. The pivot
        // point sits at the anchor plus the position: for the bottom-right case 300 - 10 = 290,
        // and with pivot 1 the left edge is 290 - 40 = 250.
        Assert.Equal(new RectF(ex, ey, ew, eh), r.Rect);
    }

    [Fact]
    public void Scale_shrinks_around_the_pivot_and_carries_to_children()
    {
        var root = Root();
        var box = Box(root, "Box", 100, 100, 200, 100);
        var r = box.GetComponent<UIRect>()!;
        r.Pivot = new Vector2(0.5f, 0.5f);
        // The position places the pivot, so after moving the pivot to the middle it has to name
        // the centre: 100 + 200 / 2 and 100 + 100 / 2.
        r.AnchoredPosition = new Vector2(200, 150);        // centre stays at (200, 150)
        box.Transform.LocalScale = new Vector3(0.5f);
        var child = Box(box, "Child", 10, 10, 20, 20);
        TestEngine.Frames(1);
        Assert.Equal(new RectF(150, 125, 100, 50), r.Rect);
        // The parent's scale halves both offset and size: 10 becomes 5, measured from the scaled
        // corner at (150, 125), and 20 becomes 10.
        Assert.Equal(new RectF(155, 130, 10, 10), child.GetComponent<UIRect>()!.Rect);
    }

    [Fact]
    public void A_stack_places_its_children_and_fits_its_size()
    {
        var root = Root();
        var list = Box(root, "List", 0, 0, 300, 0);
        var stack = list.AddComponent<UIStack>();
        stack.Spacing = 10; stack.PaddingStart = 5; stack.PaddingEnd = 5;
        var a = Box(list, "A", 0, 0, 100, 40);
        var hidden = Box(list, "Hidden", 0, 0, 100, 500);
        // An inactive child must add neither its 500 of height nor a second gap of spacing.
        hidden.SetActive(false);
        var b = Box(list, "B", 0, 0, 100, 60);
        TestEngine.Frames(1);
        Assert.Equal(5f, a.GetComponent<UIRect>()!.Rect.Y);
        // Start padding 5, A's height 40 and one spacing of 10 give 55.
        Assert.Equal(55f, b.GetComponent<UIRect>()!.Rect.Y);
        // The list began with height 0 and is resized to 5 + 40 + 10 + 60 + 5 = 120.
        Assert.Equal(120f, list.GetComponent<UIRect>()!.Rect.H);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_switched_off_layer_draws_nothing()
    {
        var root = Root();
        var outer = Box(root, "Outer", 0, 0, 100, 100);
        outer.AddComponent<UIGroup>().Alpha = 0.5f;
        var inner = Box(outer, "Inner", 0, 0, 100, 100);
        inner.AddComponent<UIGroup>().Alpha = 0.5f;
        var pic = inner.AddComponent<UIPicture>();
        pic.Color = Color.White.WithAlpha(0.8f);
        TestEngine.Frames(1);
        // Two nested groups of 0.5 give 0.25; the picture's own 0.8 comes in only with DrawColor,
        // as 0.25 × 0.8 = 0.2.
        Assert.Equal(0.25f, pic.GroupAlpha, 4);
        Assert.Equal(0.2f, pic.DrawColor(pic.Color).A, 4);

        // The layer sits on the outer object, so switching it off has to reach a picture two
        // levels into the tree.
        var layer = outer.AddComponent<UICanvas>();
        layer.Enabled = false;
        TestEngine.Frames(1);
        Assert.False(pic.IsDrawn);
        Assert.DoesNotContain(pic, UISystem.Drawn);
    }

    /// <summary>
    /// Expected runs read text|RRGGBBAA|size|bold. A closing tag returns to the look around it:
    /// after C at size 40, D is red and bold at 20 again. A percentage scales the base size, so 50%
    /// of 20 is 10. In the last case the opening tag at the end yields no run, while the lone
    /// "&lt;" stays as text.
    /// </summary>
    public static IEnumerable<object[]> RichCases() => new[]
    {
        new object[] { "plain", new[] { "plain|FFFFFFFF|20|False" } },
        new object[] { "<b>A<color=#FF0000>B<size=40>C</size>D</color></b>E",
            new[] { "A|FFFFFFFF|20|True", "B|FF0000FF|20|True", "C|FF0000FF|40|True", "D|FF0000FF|20|True", "E|FFFFFFFF|20|False" } },
        new object[] { "<color=#00FF00>x<color=#0000FF>y</color>z</color>",
            new[] { "x|00FF00FF|20|False", "y|0000FFFF|20|False", "z|00FF00FF|20|False" } },
        new object[] { "<size=50%>half</size><size=\"30\">q</size>", new[] { "half|FFFFFFFF|10|False", "q|FFFFFFFF|30|False" } },
        new object[] { "<color=gold>$</color>", new[] { "$|FFD23FFF|20|False" } },
        // Not tags we know, or nothing open to close: shown as they are.
        new object[] { "a<i>b</b>c</color>", new[] { "a<i>b</b>c</color>|FFFFFFFF|20|False" } },
        new object[] { "<color=#nothex>x</color>", new[] { "<color=#nothex>x</color>|FFFFFFFF|20|False" } },
        new object[] { "1 < 2 <b>", new[] { "1 < 2 |FFFFFFFF|20|False" } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_runs_follow_nested_tags(string markup, string[] expected)
    {
        // White and 20 are the look outside all tags, which is why untagged text is expected as
        // FFFFFFFF at 20.
        var runs = RichText.Parse(markup, Color.White, 20f);
        var got = new List<string>();
        // The slice drops the first character of ToHex, so the expected strings carry only the
        // digits.
        foreach (var r in runs) got.Add($"{r.Text}|{r.Color.ToHex()[1..]}|{r.Size:0.##}|{r.Bold}");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Rich_text_without_markup_is_the_plain_text()
    {
        Assert.Equal("LEVEL 12 done", RichText.Strip("<b>LEVEL <color=#FFD23F>12</color></b> <size=20>done</size>"));
    }
}
