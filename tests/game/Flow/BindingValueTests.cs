/*
 * Checks the observable values the game binds to: a set stores first, then raises ValueChanged,
 * without comparing old and new.
 */
using Floeshot.Game.Flow;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class BindingValueTests
{
    [Fact]
    public void Every_set_raises_even_with_the_same_value()
    {
        var b = new BindingInt();
        var heard = new List<int>();
        b.ValueChanged += heard.Add;
        b.Value = 0;
        b.Value = 5;
        b.Value = 5;
        Assert.Equal(new[] { 0, 5, 5 }, heard);
        int plain = b;
        Assert.Equal(5, plain);
        Assert.Equal("5", b.ToString());
    }

    [Fact]
    public void Subscribers_see_the_new_value_stored_and_ones_added_meanwhile_wait_for_the_next_set()
    {
        var b = new BindingFloat();
        var late = new List<float>();
        float seenInside = -1;
        b.ValueChanged += v =>
        {
            seenInside = b.Value;
            // Each raise subscribes late.Add once more. The first set adds one handler, which must
            // not run yet; the second calls that one and adds another, so late holds a single 2.
            b.ValueChanged += late.Add;
        };
        b.Value = 1.5f;
        Assert.Equal(1.5f, seenInside);
        Assert.Empty(late);
        b.Value = 2f;
        Assert.Equal(new[] { 2f }, late);
    }

    [Fact]
    public void A_fresh_string_value_is_empty_and_prints_as_empty_text()
    {
        var s = new BindingString();
        // The value stays null; only the printed text turns it into an empty string.
        Assert.Null(s.Value);
        Assert.Equal("", s.ToString());
        s.Value = "fish";
        Assert.Equal("fish", (string)s);
    }
}
