using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

public class CallAndEndTests
{
    [Fact]
    public void After_a_call_every_other_player_has_one_turn_and_the_last_move_ends_the_game()
    {
        var match = TestTable.Playing(4, 14, 16, 17);

        var call = match.Play(0, "2");
        Assert.All(call, m => Assert.Equal(0, m.Payload!.Int("isTolvo")));
        Assert.True(call.To(0).Bool("changeTurn"));
        Assert.Equal(MatchPhase.LastRound, match.Phase);
        match.Play(1, "0");
        Assert.False(match.Play(1, "0x").To(0).Bool("gameEnd"));
        match.Play(2, "0");
        match.Play(2, "02");
        match.Play(3, "0");

        var end = match.Play(3, "0x");

        Assert.Equal(MatchPhase.Over, match.Phase);
        var payload = end.To(1);
        Assert.True(payload.Bool("gameEnd"));
        var cards = payload["allPlayersCards"]!.AsArray().Select(h => h!.AsArray().Select(c => c!.GetValue<int>()).ToArray()).ToArray();
        Assert.Equal([TestTable.Hands[0], TestTable.Hands[1], [10, 23, 16, 49], TestTable.Hands[3]], cards);
        Assert.Equal([10, 22, 33, 6], payload.Ints("finalTotals"));
        Assert.Equal([0, 0, 0, 0], payload.Ints("finalPenalty"));
        Assert.Equal([3], payload.Ints("winners"));
        Assert.Equal([3], match.Winners);
    }

    public static TheoryData<int[][], bool, int[]> Endings => new()
    {
        // hands, seat 0 burns wrongly once, winners
        { [[1, 2, 3, 4], [5, 6, 18, 19]], false, [0] },
        { [[1, 2, 3, 4], [14, 15, 16, 17]], false, [0, 1] },
        { [[1, 2, 3, 4], [14, 15, 16, 19]], true, [1] },
        { [[1, 2, 3, 4], [27, 28, 52, 38]], true, [0, 1] },
        { [[13, 39, 12, 11], [26, 52, 1, 14]], false, [1] },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_lowest_total_with_penalties_wins_and_ties_share_the_win(int[][] hands, bool wrongBurn, int[] winners)
    {
        var match = TestTable.Ready(TestTable.Dealt(2, [42, 43, 44], hands: hands, open: 45));
        if (wrongBurn)
        {
            match.Play(0, "xx0");
            match.DrawAndThrow(1);
        }
        match.Play(0, "2");
        match.Play(1, "0");

        var end = match.Play(1, "0x").To(0);

        Assert.Equal(winners, end.Ints("winners"));
        Assert.Equal(wrongBurn ? 5 : 0, end.Ints("finalPenalty")[0]);
    }

    [Fact]
    public void Nobody_plays_after_the_game_has_ended()
    {
        var match = TestTable.Playing(2, 14, 16);
        match.Play(0, "2");
        match.DrawAndThrow(1);

        Assert.False(match.Move(1, "0", [-1], 1).Accepted);
        Assert.False(match.Move(0, "0", [-1], 0).Accepted);
    }
}
