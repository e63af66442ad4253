/*
 * Pins the numbering of the 52 cards: thirteen consecutive numbers for each suit in the order s,
 * d, c, h. Card 27, for example, splits into suit 3 and rank 1 and has face index 26.
 */
using Project.Utility;

namespace Tolvo.Client.Tests.frame;

public class CardCodesTests
{
    [Theory]
    [InlineData(1, 1, 1, "s")]
    [InlineData(13, 1, 13, "s")]
    [InlineData(14, 2, 1, "d")]
    [InlineData(26, 2, 13, "d")]
    [InlineData(27, 3, 1, "c")]
    [InlineData(39, 3, 13, "c")]
    [InlineData(40, 4, 1, "h")]
    [InlineData(52, 4, 13, "h")]
    public void Card_numbers_give_suit_and_rank(int number, int suit, int rank, string letter)
    {
        Assert.Equal([suit, rank], MethodExtensions.CardConvert(number));
        Assert.Equal(letter, CardCodes.SuitLetter(number));
        Assert.Equal(number - 1, CardCodes.FaceIndex(number));
    }

    [Theory]
    [InlineData(26, 0)]
    [InlineData(52, 0)]
    [InlineData(13, 13)]
    [InlineData(39, 13)]
    [InlineData(40, 1)]
    [InlineData(7, 7)]
    [InlineData(0, 0)]
    [InlineData(53, 0)]
    public void Values_follow_the_rank_but_red_kings_are_worth_nothing(int number, int value)
    {
        // Cards 26 and 52 are rank 13 of suits 2 and 4 and give 0, while 13 and 39 keep 13.
        Assert.Equal(value, CardCodes.Value(number));
    }

    [Fact]
    public void Value_table_agrees_with_the_rule_for_every_card()
    {
        Assert.Equal(52, CardCodes.cardValues.Count);
        // For n = 14 the rule gives (13 % 13) + 1 = 1, read at index 13.
        for (var n = 1; n <= 52; n++)
            Assert.Equal(n is 26 or 52 ? 0 : ((n - 1) % 13) + 1, CardCodes.cardValues[n - 1]);
    }
}
