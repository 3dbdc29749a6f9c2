/*
 * Checks the two pure helpers behind the cheat panel's number fields, with no engine or store: one
 * reads the typed text, the other limits what is added to a balance.
 */
using Floeshot.Game.Flow;
using Floeshot.Game.Screens;
using Floeshot.Platform;
using Harbex;
using Xunit;

namespace Floeshot.Game.Tests.Flow;

public class CheatInputTests
{
    [Theory]
    [InlineData("0", true, 0)]
    [InlineData("150", true, 150)]
    [InlineData("007", true, 7)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]   // does not fit an int
    [InlineData("", false, 0)]
    [InlineData("-5", false, 0)]
    [InlineData("+5", false, 0)]
    [InlineData(" 5", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("١٢", false, 0)]          // digits of another script are not decimal digits here
    public void Only_a_run_of_decimal_digits_that_fits_an_int_is_read(string text, bool read, int number)
    {
        Assert.Equal(read, CheatModule.TryReadNumber(text, out int n));
        // Refused text must also leave the out value at 0.
        Assert.Equal(number, n);
    }

    [Theory]
    [InlineData(50, 100, 150)]
    [InlineData(0, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-20, 5, -15)]
    public void Added_fish_never_wrap_the_balance_around(int balance, int add, int total)
    {
        // ClampedAddition returns the amount that may be added, not the sum. For a balance of
        // int.MaxValue - 10 and 100 more it gives 10, so the addition here cannot overflow.
        Assert.Equal(total, balance + CheatModule.ClampedAddition(balance, add));
    }
}
