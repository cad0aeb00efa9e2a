/*
 * Checks the texts NumberTexts gives for plain, signed and ratio numbers, including both ends of
 * the int range, and that asking again returns the same string instance. A second test goes past
 * the number of texts it keeps and checks that the answers stay right.
 */
using System.Globalization;
using Plentifax.Engine;

namespace Plentifax.Engine.Tests;

public class NumberTextsTests
{
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(7, "7", "+7")]
    [InlineData(-12, "-12", "-12")]
    [InlineData(int.MaxValue, "2147483647", "+2147483647")]
    [InlineData(int.MinValue, "-2147483648", "-2147483648")]
    public void Counter_texts_read_as_the_number_and_are_made_once(int value, string plain, string signed)
    {
        Assert.Equal(plain, NumberTexts.Of(value));
        Assert.Equal(signed, NumberTexts.Signed(value));
        Assert.Equal(plain + "/" + plain, NumberTexts.Ratio(value, value));
        Assert.Same(NumberTexts.Of(value), NumberTexts.Of(value));
        Assert.Same(NumberTexts.Ratio(value, 40), NumberTexts.Ratio(value, 40));
    }

    [Fact]
    public void Past_the_kept_texts_each_is_still_right()
    {
        // Fill the signed texts up (the test above keeps its plain and ratio texts), then ask for more.
        for (int i = 0; i <= NumberTexts.MaxKept; i++) NumberTexts.Signed(1_000_000 + i);
        // The loop above asks for MaxKept + 1 different values, one more than the limit, so these
        // requests come when the signed texts are full.
        int beyond = 2_000_000;
        Assert.Equal("+" + beyond.ToString(CultureInfo.InvariantCulture), NumberTexts.Signed(beyond));
        Assert.Equal("-5", NumberTexts.Signed(-5));
    }
}
