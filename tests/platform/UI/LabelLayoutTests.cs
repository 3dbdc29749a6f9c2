/*
 * Pins down how UILabel breaks text into lines and styled runs, by comparing the text dump that
 * LayoutFor returns for a given box. One test goes through a table of texts and settings; the
 * others lay out one label repeatedly, to show that neither earlier texts nor the number path of
 * SetNumber change the result. Labels are created bare and laid out directly, with no engine
 * started and no frames run.
 */
using System.Numerics;
using Xunit;
using static Floeshot.Platform.Tests.UI.UITestKit;

namespace Floeshot.Platform.Tests.UI;

/// <summary>
/// A dump lists runs as text@x,width,size, then the line index, the colour ("own" if no tag sets
/// one) and b for bold. After them come each line's width and height, and last the font size used
/// as k. At size 20 a character is 11 wide, so "one two " is a run of 88, yet its line counts 77:
/// the blank at a wrap is left out. A blank at the very end of the text does count, as "end " with
/// 44 shows.
/// </summary>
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
        // The minimum of 10 matters only with AutoSize. There 28 shrinks to 11.2, where three
        // lines of 12.544 make 37.6 and fit the height of 40.
        label.Text = text; label.Rich = rich; label.Wrap = wrap; label.AutoSize = auto; label.FontSize = size; label.MinFontSize = 10;
        var got = label.LayoutFor(new RectF(0, 0, w, h));
        // One string covers positions, line breaks, looks and sizes, so a change to any of them,
        // or to the dump's format, fails here.
        Assert.Equal(expected, got);
    }

    [Fact]
    public void A_label_laid_out_again_after_other_texts_comes_out_as_the_first_time()
    {
        var label = new SceneObject("Label").AddComponent<UILabel>();
        var rect = new RectF(0, 0, 120, 300);
        const string First = "<color=red>red words</color> and <b>more</b>\nnext";
        label.Text = First;
        // The reference is taken while the label is new, before any other text could have left
        // something in it.
        var first = label.LayoutFor(rect);
        // a longer text, a shorter one and a plain one in between leave nothing behind
        label.Text = "a much longer text with many more words than the first one had before"; label.LayoutFor(rect);
        label.Text = "9"; label.LayoutFor(rect);
        label.Text = "<size=40>big</size>"; label.LayoutFor(rect);
        label.Text = First;
        Assert.Equal(first, label.LayoutFor(rect));
        // Laid out once more with nothing changed, so a repeated call must give the same dump as
        // well.
        Assert.Equal(first, label.LayoutFor(rect));
    }
    [Theory]
    [InlineData(0, null, null, "0")]
    [InlineData(-42, "BEST ", null, "BEST -42")]
    [InlineData(int.MaxValue, "<b>", "</b> fish", "<b>2147483647</b> fish")]
    public void A_number_shows_and_reads_back_as_the_same_text_would(int value, string? prefix, string? suffix, string text)
    {
        var rect = new RectF(0, 0, 300, 80);
        // A second label given the finished string is the reference, so the number path is held to
        // whatever the text path does, tags in prefix and suffix included.
        var asText = new SceneObject("Text").AddComponent<UILabel>();
        asText.Text = text;
        var label = new SceneObject("Number").AddComponent<UILabel>();
        label.Text = "something longer before it";
        // Laying out a longer text first gives the number something to replace; leftovers from it
        // would show in the comparison.
        label.LayoutFor(rect);

        label.SetNumber(value, prefix, suffix);
        Assert.Equal(asText.LayoutFor(rect), label.LayoutFor(rect));
        Assert.Equal(text, label.Text);
        // a plain text after a number replaces it, and the same number again is shown again
        label.Text = "other";
        Assert.Equal("other", label.Text);
        // The number equals the last one set, so skipping the work on an unchanged value alone
        // would leave "other" on show.
        label.SetNumber(value, prefix, suffix);
        Assert.Equal(text, label.Text);
        Assert.Equal(asText.LayoutFor(rect), label.LayoutFor(rect));
    }
}
