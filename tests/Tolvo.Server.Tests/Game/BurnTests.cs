namespace Tolvo.Server.Tests.Game;

public class BurnTests
{
    private static readonly int[][] Hands = [[1, 14, 27, 2], [26, 13, 39, 5]];

    public static TheoryData<int, int, int, string, string, int[], int[]> Burns => new()
    {
        // seat, open card, drawn card (0: no draw), code sent, code broadcast, hand after, burned
        { 0, 40, 0, "xx0", "xx0", [0, 14, 27, 2], [1] },
        { 0, 40, 0, "xx210", "xx210", [0, 0, 0, 2], [27, 14, 1] },
        { 0, 40, 0, "xx3", "xx3x", [1, 14, 27, 2], [] },
        { 0, 40, 0, "xx03", "xx03x", [1, 14, 27, 2], [] },
        { 0, 40, 41, "0xx3", "0xx3", [1, 14, 27, 0], [2] },
        { 0, 40, 41, "0xx0", "0xx0x", [1, 14, 27, 2], [] },
        { 0, 40, 52, "0xx10", "0xx10x", [1, 14, 27, 2], [] },
        { 1, 52, 0, "xx0", "xx0", [0, 13, 39, 5], [26] },
        { 1, 52, 0, "xx1", "xx1x", [26, 13, 39, 5], [] },
        { 1, 40, 0, "xx0", "xx0x", [26, 13, 39, 5], [] },
        { 1, 40, 0, "xx12", "xx12x", [26, 13, 39, 5], [] },
        { 1, 40, 0, "xx3", "xx3x", [26, 13, 39, 5], [] },
    };

    [Theory]
    [MemberData(nameof(Burns))]
    public void A_burn_is_right_only_when_every_card_matches_and_a_wrong_one_costs_five(
        int seat, int open, int drawn, string code, string broadcast, int[] hand, int[] burned)
    {
        var match = TestTable.Ready(TestTable.Dealt(2, drawn == 0 ? [] : [drawn], first: seat, hands: Hands, open: open));
        if (drawn != 0)
            match.Play(seat, "0");
        var openBefore = match.OpenDeck.Count + (drawn == 0 ? 0 : 1);

        var messages = match.Play(seat, code);

        var other = messages.To(1 - seat);
        Assert.Equal(broadcast, other.Str("move"));
        Assert.Equal(burned, other.Ints("burnCards"));
        Assert.True(other.Bool("changeTurn"));
        Assert.Equal(hand, match.HandOf(seat));
        Assert.Equal(burned.Length == 0 ? 5 : 0, match.PenaltyOf(seat));
        Assert.Equal(openBefore + burned.Length, match.OpenDeck.Count);
        if (drawn != 0)
            Assert.Equal(drawn, match.OpenDeck[openBefore - 1]);
    }

    [Fact]
    public void Penalties_add_up_over_wrong_burns()
    {
        var match = TestTable.Ready(TestTable.Dealt(2, [42, 43, 44], hands: Hands, open: 40));
        match.Play(0, "xx3");
        match.DrawAndThrow(1);
        match.Play(0, "0");
        match.Play(0, "0xx1");

        Assert.Equal(10, match.PenaltyOf(0));
    }
}
