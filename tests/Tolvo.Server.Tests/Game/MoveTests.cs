using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

public class MoveTests
{
    private static readonly int[] Seat0 = TestTable.Hands[0];
    private static readonly int[] Seat1 = TestTable.Hands[1];

    [Fact]
    public void A_draw_then_a_plain_throw_passes_the_turn_and_reveals_the_next_top_only_then()
    {
        var match = TestTable.Playing(2, 14, 16);

        var draw = match.Play(0, "0");
        Assert.False(draw.To(0).Bool("changeTurn"));
        Assert.Equal(0, draw.To(1).Int("closedTopCard"));
        Assert.False(draw.To(0).Bool("othersMove"));
        Assert.True(draw.To(1).Bool("othersMove"));

        var toss = match.Play(0, "0x");
        var seen = toss.To(1);
        Assert.True(seen.Bool("changeTurn"));
        Assert.Equal(1, seen.Int("nextTurn"));
        Assert.Equal(14, seen.Int("openCard"));
        Assert.Equal(16, seen.Int("closedTopCard"));
        Assert.Equal(0, seen.Int("allotPower"));
        Assert.Equal("0x", seen.Str("move"));
        Assert.Equal(Seat1, seen.Ints("playerCards"));
        Assert.Equal(1, match.TurnPointer);
    }

    [Theory]
    [InlineData(new[] { "0", "02" }, new[] { 1, 2, 14, 4 }, 3)]
    [InlineData(new[] { "1", "12" }, new[] { 1, 2, TestTable.Open, 4 }, 3)]
    [InlineData(new[] { "1", "1x", "0", "00" }, new[] { 14, 2, 3, 4 }, 1)]
    [InlineData(new[] { "1", "0", "0x" }, new[] { 1, 2, 3, 4 }, 14)]
    public void Exchanges_put_the_new_card_in_the_slot_and_the_old_one_on_the_open_deck(string[] steps, int[] hand, int openTop)
    {
        var match = TestTable.Playing(2, 14);
        IReadOnlyList<Outgoing> last = [];
        foreach (var step in steps)
            last = match.Play(0, step);

        Assert.Equal(hand, match.HandOf(0));
        Assert.Equal(openTop, match.OpenTopCard);
        Assert.Equal(hand, last.To(0).Ints("playerCards"));
        Assert.True(last.To(1).Bool("changeTurn"));
    }

    [Fact]
    public void Taking_the_open_card_is_broadcast_but_putting_it_back_goes_to_the_mover_alone()
    {
        var match = TestTable.Playing(2, 14);
        Assert.Equal(2, match.Play(0, "1").Count);

        var back = match.Play(0, "1x");

        Assert.Equal(0, Assert.Single(back).Seat);
        Assert.False(back.To(0).Bool("changeTurn"));
        Assert.Equal(TestTable.Open, match.OpenTopCard);
    }

    public static TheoryData<int, string[], int[], int[]> Powers => new()
    {
        { 7, ["0", "0x", "0x1x2"], Seat0, Seat1 },
        { 8, ["0", "0x", "0x1x0"], Seat0, Seat1 },
        { 9, ["0", "0x", "look 1 2", "0x2x12"], Seat0, Seat1 },
        { 10, ["0", "0x", "0x0"], Seat0, Seat1 },
        { 11, ["0", "0x", "0x3x12x0"], [18, 2, 3, 4], [5, 6, 1, 19] },
        { 12, ["0", "0x", "0x3x10x3"], [1, 2, 3, 5], [4, 6, 18, 19] },
        { 13, ["0", "0x", "look 1 3", "0x4x13", "0x4x13x1"], [1, 19, 3, 4], [5, 6, 18, 2] },
        { 39, ["0", "0x", "look 1 0", "0x4x10", "0x4x10xx"], Seat0, Seat1 },
        { 12, ["0", "0x", "0x4x02xx"], Seat0, Seat1 },
        { 26, ["0", "0x"], Seat0, Seat1 },
        { 52, ["0", "0x"], Seat0, Seat1 },
    };

    [Theory]
    [MemberData(nameof(Powers))]
    public void A_thrown_drawn_card_grants_its_power_and_the_turn_passes_once_it_is_used(int drawn, string[] steps, int[] hand0, int[] hand1)
    {
        var match = TestTable.Playing(2, drawn);
        IReadOnlyList<Outgoing> last = [];
        foreach (var step in steps)
        {
            if (step.StartsWith("look", StringComparison.Ordinal))
            {
                var parts = step.Split(' ');
                var answer = match.Look(0, int.Parse(parts[1]), int.Parse(parts[2])).To(0, "cardInfo");
                Assert.Equal(TestTable.Hands[int.Parse(parts[1])][int.Parse(parts[2])], answer.Int("cardValue"));
                continue;
            }
            last = match.Play(0, step);
            if (step == "0x")
                Assert.Equal(Cards.Power(drawn), last.To(0).Int("allotPower"));
            Assert.Equal(step == steps[^1], last.To(1).Bool("changeTurn"));
        }

        Assert.Equal(hand0, match.HandOf(0));
        Assert.Equal(hand1, match.HandOf(1));
        Assert.Equal(1, match.TurnPointer);
        Assert.Equal(drawn, match.OpenDeck[^1]);
    }

    [Fact]
    public void A_look_answers_the_requester_alone()
    {
        var match = TestTable.Playing(3, 9);
        match.Play(0, "0");
        match.Play(0, "0x");

        var answer = Assert.Single(match.Look(0, 2, 1));

        Assert.Equal(0, answer.Seat);
        Assert.Equal("cardInfo", answer.Event);
        Assert.Equal(23, answer.Payload!.Int("cardValue"));
        Assert.Single(match.Look(0, 2, 1));
        Assert.False(match.NeedCardInfo(0, 1, 1).Accepted);
    }

    [Fact]
    public void A_blind_exchange_shows_each_side_only_its_own_new_card()
    {
        var match = TestTable.Playing(3, 11);
        match.Play(0, "0");
        match.Play(0, "0x");

        var swap = match.Play(0, "0x3x21x0");

        Assert.Equal([23, 2, 3, 4], swap.To(0).Ints("playerCards"));
        Assert.Equal([10, 1, 36, 49], swap.To(2).Ints("playerCards"));
        Assert.Equal(Seat1, swap.To(1).Ints("playerCards"));
    }

    [Fact]
    public void An_emptied_closed_deck_is_refilled_from_the_open_deck_under_its_top()
    {
        var shuffler = new StackedShuffler([.. TestTable.Hands.Take(2).SelectMany(h => h), TestTable.Open]);
        var match = new Match(["A", "B"], 0, shuffler);
        Deal(match);
        TestTable.Ready(match);
        var reshuffles = 0;
        for (var turn = 0; turn < 60; turn++)
        {
            var seat = match.TurnPointer;
            var draw = match.Play(seat, "0");
            reshuffles += draw.To(seat).Int("reshuffle");
            var toss = match.Play(seat, "0x");
            Assert.Equal(0, toss.To(seat).Int("reshuffle"));
            if (toss.To(seat).Int("allotPower") > 0)
                match.Play(seat, "0x0");
            Assert.Equal(52, match.ClosedCount + match.OpenDeck.Count + 8);
        }

        Assert.Equal(1, reshuffles);
        Assert.Equal(1, shuffler.Reshuffles);
    }

    private static void Deal(Match match) => Assert.True(match.Start().Accepted);
}
