using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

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
        Assert.Equal(new RectF(ex, ey, ew, eh), r.Rect);
    }

    [Fact]
    public void Scale_shrinks_around_the_pivot_and_carries_to_children()
    {
        var root = Root();
        var box = Box(root, "Box", 100, 100, 200, 100);
        var r = box.GetComponent<UIRect>()!;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = new Vector2(200, 150);        // centre stays at (200, 150)
        box.Transform.LocalScale = new Vector3(0.5f);
        var child = Box(box, "Child", 10, 10, 20, 20);
        TestEngine.Frames(1);
        Assert.Equal(new RectF(150, 125, 100, 50), r.Rect);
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
        hidden.SetActive(false);
        var b = Box(list, "B", 0, 0, 100, 60);
        TestEngine.Frames(1);
        Assert.Equal(5f, a.GetComponent<UIRect>()!.Rect.Y);
        Assert.Equal(55f, b.GetComponent<UIRect>()!.Rect.Y);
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
        Assert.Equal(0.25f, pic.GroupAlpha, 4);
        Assert.Equal(0.2f, pic.DrawColor(pic.Color).A, 4);

        var layer = outer.AddComponent<UICanvas>();
        layer.Enabled = false;
        TestEngine.Frames(1);
        Assert.False(pic.IsDrawn);
        Assert.DoesNotContain(pic, UISystem.Drawn);
    }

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
        var runs = RichText.Parse(markup, Color.White, 20f);
        var got = new List<string>();
        foreach (var r in runs) got.Add($"{r.Text}|{r.Color.ToHex()[1..]}|{r.Size:0.##}|{r.Bold}");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Rich_text_without_markup_is_the_plain_text()
    {
        Assert.Equal("LEVEL 12 done", RichText.Strip("<b>LEVEL <color=#FFD23F>12</color></b> <size=20>done</size>"));
    }
}

public class LabelLayoutTests
{
    // Headless text measures 0.55 of the size per character, so widths below are exact.
    public static readonly TheoryData<string, bool, bool, bool, float, float, float, string> Cases = new()
    {
        { "Hello", true, true, false, 300, 60, 20, 
            "Hello@0,55,20 L0 own| w55 h22.4 k20" },
        { "one two three four five", true, true, false, 100, 200, 20, 
            "one two @0,88,20 L0 own|three @0,66,20 L1 own|four five@0,99,20 L2 own| w77 h22.4 w55 h22.4 w99 h22.4 k20" },
        { "one two three four five", true, false, false, 100, 200, 20, 
            "one two three four five@0,253,20 L0 own| w253 h22.4 k20" },
        { "line one\nline two\n\nend ", true, true, false, 300, 200, 20, 
            "line one@0,88,20 L0 own|line two@0,88,20 L1 own|end @0,44,20 L3 own| w88 h22.4 w88 h22.4 w0 h22.4 w44 h22.4 k20" },
        { "<b>LEVEL <color=#FFD23F>12</color></b> <size=50%>done</size> now", true, true, false, 300, 60, 28, 
            "LEVEL @0,92.4,28 L0 own b|12@92.4,30.8,28 L0 #FFD23FFF b| @123.2,15.4,28 L0 own|done@138.6,30.8,14 L0 own| now@169.4,61.6,28 L0 own| w231 h31.36 k28" },
        { "<color=red>red words</color> and <color=red>more red</color>", true, true, false, 120, 300, 20, 
            "red words@0,99,20 L0 #FF4D5EFF| @99,11,20 L0 own|and @0,44,20 L1 own|more @44,55,20 L1 #FF4D5EFF|red@0,33,20 L2 #FF4D5EFF| w99 h22.4 w88 h22.4 w33 h22.4 k20" },
        { "<b>not rich</b>", false, true, false, 300, 60, 20, 
            "<b>not rich</b>@0,165,20 L0 own| w165 h22.4 k20" },
        { "a long text that has to shrink to fit its box", true, true, true, 120, 40, 28, 
            "a long text that @0,104.72,11.2 L0 own|has to shrink to @0,104.72,11.2 L1 own|fit its box@0,67.76,11.2 L2 own| w98.56 h12.544 w98.56 h12.544 w67.76 h12.544 k11.2" },
        { "trailing   blanks   ", true, true, false, 60, 300, 20, 
            "trailing @0,99,20 L0 own|  @0,22,20 L1 own|blanks @0,77,20 L2 own|  @0,22,20 L3 own| w88 h22.4 w0 h22.4 w66 h22.4 w22 h22.4 k20" },
        { "<size=40>big</size>\nsmall", true, true, false, 300, 200, 20, 
            "big@0,66,40 L0 own|small@0,55,20 L1 own| w66 h44.8 w55 h22.4 k20" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_label_lays_out_words_lines_and_looks(string text, bool rich, bool wrap, bool auto, float w, float h, float size, string expected)
    {
        var o = new SceneObject("Label");
        var label = o.AddComponent<UILabel>();
        label.Text = text; label.Rich = rich; label.Wrap = wrap; label.AutoSize = auto; label.FontSize = size; label.MinFontSize = 10;
        var got = label.LayoutFor(new RectF(0, 0, w, h));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_label_laid_out_again_after_other_texts_comes_out_as_the_first_time()
    {
        var label = new SceneObject("Label").AddComponent<UILabel>();
        var rect = new RectF(0, 0, 120, 300);
        const string First = "<color=red>red words</color> and <b>more</b>\nnext";
        label.Text = First;
        var first = label.LayoutFor(rect);
        // a longer text, a shorter one and a plain one in between leave nothing behind
        label.Text = "a much longer text with many more words than the first one had before"; label.LayoutFor(rect);
        label.Text = "9"; label.LayoutFor(rect);
        label.Text = "<size=40>big</size>"; label.LayoutFor(rect);
        label.Text = First;
        Assert.Equal(first, label.LayoutFor(rect));
        Assert.Equal(first, label.LayoutFor(rect));
    }
    [Theory]
    [InlineData(0, null, null, "0")]
    [InlineData(-42, "BEST ", null, "BEST -42")]
    [InlineData(int.MaxValue, "<b>", "</b> fish", "<b>2147483647</b> fish")]
    public void A_number_shows_and_reads_back_as_the_same_text_would(int value, string? prefix, string? suffix, string text)
    {
        var rect = new RectF(0, 0, 300, 80);
        var asText = new SceneObject("Text").AddComponent<UILabel>();
        asText.Text = text;
        var label = new SceneObject("Number").AddComponent<UILabel>();
        label.Text = "something longer before it";
        label.LayoutFor(rect);

        label.SetNumber(value, prefix, suffix);
        Assert.Equal(asText.LayoutFor(rect), label.LayoutFor(rect));
        Assert.Equal(text, label.Text);
        // a plain text after a number replaces it, and the same number again is shown again
        label.Text = "other";
        Assert.Equal("other", label.Text);
        label.SetNumber(value, prefix, suffix);
        Assert.Equal(text, label.Text);
        Assert.Equal(asText.LayoutFor(rect), label.LayoutFor(rect));
    }
}
