/*
 * Covers the string and number extensions and the suit letter table, whose keys run from 0 to 3
 * while suits count from 1.
 */
using Project.Utility;

namespace Tolvo.Client.Tests.frame;

public class MethodExtensionsTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("\"Alice\"", "Alice")]
    [InlineData("\"Al\"ice\"", "Alice")]
    [InlineData("\"\"", "")]
    [InlineData("", "")]
    public void RemoveQuotes_removes_every_double_quote(string text, string expected)
    {
        Assert.Equal(expected, text.RemoveQuotes());
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact floats and therefore true ties: 62.5 thousandths go down to the
    /// even 62, and 187.5 go up to 188.
    /// </summary>
    [Theory]
    [InlineData(0.0625f, 0.062f)]
    [InlineData(0.1875f, 0.188f)]
    [InlineData(-0.0625f, -0.062f)]
    [InlineData(-0.1875f, -0.188f)]
    [InlineData(2.71828f, 2.718f)]
    [InlineData(-2.71828f, -2.718f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void TwoDecimals_rounds_to_thousandths_with_halves_to_even(float value, float expected)
    {
        Assert.Equal(expected, value.TwoDecimals());
    }

    [Fact]
    public void Suit_letters_are_keyed_by_suit_index_minus_one()
    {
        Assert.Equal(["s", "d", "c", "h"], Enumerable.Range(0, 4).Select(i => MethodExtensions.intSuite[i]));
    }
}
