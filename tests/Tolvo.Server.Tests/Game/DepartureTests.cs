using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

public class DepartureTests
{
    private static readonly string[] MatchFields =
        ["leftWhat", "index", "newIndex", "turnPointer", "subState", "playersReadyStatus", "removeTolvo", "turnRecorder", "wlpt", "closedTopCard", "openCard"];

    [Fact]
    public void A_leaver_in_the_ready_phase_is_dropped_and_play_starts_when_the_rest_are_ready()
    {
        var match = TestTable.Dealt(3, [14]);
        match.Ready(1);
        match.Ready(2);

        var messages = match.Leave(0).Messages;

        var left = messages.Where(m => m.Event == "playerLeft").ToList();
        Assert.Equal([0, 1], left.Select(m => m.Seat));
        Assert.All(left, m => Assert.Equal(MatchFields, m.Payload!.Select(f => f.Key)));
        var first = left[0].Payload!;
        Assert.Equal(2, first.Int("leftWhat"));
        Assert.Equal(0, first.Int("index"));
        Assert.Equal(0, first.Int("newIndex"));
        Assert.Equal(1, left[1].Payload!.Int("newIndex"));
        Assert.Equal(2, first.Int("subState"));
        Assert.Equal([1, 1], first.Ints("playersReadyStatus"));
        Assert.Equal(0, first.Int("turnPointer"));
        Assert.Equal(2, messages.Count(m => m.Event == "startPlay"));
        Assert.Equal(["P1", "P2"], match.PlayerNames);
        Assert.Equal(TestTable.Hands[1], match.HandOf(0));
    }

    public static TheoryData<int, string[], string, int> OwnTurn => new()
    {
        // drawn card, the leaver's codes so far, turnRecorder, open card after
        { 14, [], "-1", TestTable.Open },
        { 14, ["1"], "-1", TestTable.Open },
        { 14, ["0"], "0", 14 },
        { 9, ["0", "0x"], "0x", 9 },
        { 13, ["0", "0x", "look 2 1", "0x4x21"], "0x4x21", 13 },
    };

    [Theory]
    [MemberData(nameof(OwnTurn))]
    public void The_leavers_turn_under_way_is_completed_and_passes_on(int drawn, string[] codes, string recorded, int open)
    {
        var match = TestTable.Playing(3, drawn, 16);
        foreach (var code in codes)
        {
            if (code.StartsWith("look", StringComparison.Ordinal))
                match.Look(0, 2, 1);
            else
                match.Play(0, code);
        }

        var messages = match.Leave(0).Messages;

        Assert.Equal(2, messages.Count);
        var left = messages.To(1, "playerLeft");
        Assert.Equal(recorded, left.Str("turnRecorder"));
        Assert.True(left.Bool("wlpt"));
        Assert.Equal(0, left.Int("turnPointer"));
        Assert.Equal(open, left.Int("openCard"));
        Assert.Equal(match.ClosedTopCard, left.Int("closedTopCard"));
        Assert.Equal(TestTable.Hands[1], match.HandOf(0));
        Assert.Equal(0, match.TurnPointer);
        foreach (var message in messages)
            LeakCheck.Verify(match, message);
        match.Play(0, "0");
    }

    [Theory]
    [InlineData(new string[0], "-1", true)]
    [InlineData(new[] { "0" }, "0", false)]
    [InlineData(new[] { "1" }, "1", false)]
    public void Another_players_turn_goes_on_when_someone_else_leaves(string[] codes, string recorded, bool topShown)
    {
        var match = TestTable.Playing(3, 14, 16);
        foreach (var code in codes)
            match.Play(0, code);

        var left = match.Leave(2).Messages.To(1, "playerLeft");

        Assert.Equal(recorded, left.Str("turnRecorder"));
        Assert.False(left.Bool("wlpt"));
        Assert.Equal(topShown ? 14 : 0, left.Int("closedTopCard"));
        Assert.Equal(0, match.TurnPointer);
        match.Play(0, codes.Length == 0 ? "0" : codes[0] == "0" ? "0x" : "12");
    }

    [Fact]
    public void Seats_above_the_leaver_move_down_and_the_turn_follows_its_player()
    {
        var match = TestTable.Playing(4, 14, 16, 17);
        match.DrawAndThrow(0, 1);

        var messages = match.Leave(1).Messages;

        Assert.Equal([0, 1, 2], messages.Select(m => m.Payload!.Int("newIndex")));
        Assert.All(messages, m => Assert.Equal(1, m.Payload!.Int("turnPointer")));
        Assert.Equal(TestTable.Hands[2], match.HandOf(1));
        match.Play(1, "0");
    }

    [Fact]
    public void Moves_of_the_player_on_turn_sent_with_its_number_from_before_a_departure_still_count()
    {
        // Seat 3 is on turn when seat 0 leaves: its moves already under way carry the 3 it had.
        var match = TestTable.Playing(4, 14, 16, 17, 29, 30);
        match.DrawAndThrow(0, 1, 2);
        match.Leave(0);

        Assert.Equal(2, match.TurnPointer);
        Assert.Equal("not your turn", match.Move(1, "0", [-1], 3).Refusal);
        // One that names another seat by its old number cannot be taken as meant.
        Assert.Equal("the turn sent is not the turn under way", match.Move(2, "0x2x10", [-1], 3).Refusal);
        match.Play(2, "0", turnPointer: 3);
        Assert.Equal(0, match.Play(2, "0x", turnPointer: 3).To(0).Int("nextTurn"));

        // Its turn over, the old number is no one's.
        Assert.Equal("the turn sent is not the turn under way", match.Move(0, "0", [-1], 3).Refusal);
        match.Play(0, "0");
    }

    [Fact]
    public void A_caller_who_leaves_withdraws_the_call()
    {
        var match = TestTable.Playing(3, 14, 16, 17);
        match.Play(0, "2");

        var left = match.Leave(0).Messages.To(0, "playerLeft");

        Assert.Equal(1, left.Int("removeTolvo"));
        Assert.Equal(1, left.Int("subState"));
        Assert.Equal(MatchPhase.Play, match.Phase);
        match.DrawAndThrow(0);
        match.Play(1, "2");
        Assert.Equal(MatchPhase.LastRound, match.Phase);
    }

    [Fact]
    public void When_the_completed_turn_reaches_the_caller_the_game_ends()
    {
        var match = TestTable.Playing(3, 14, 16, 17);
        match.Play(0, "2");
        match.DrawAndThrow(1);
        match.Play(2, "0");

        var messages = match.Leave(2).Messages;

        Assert.Equal(["playerLeft", "playerLeft", "playerMove", "playerMove"], messages.Select(m => m.Event));
        var end = messages.To(1);
        Assert.True(end.Bool("gameEnd"));
        Assert.Equal("0x0", end.Str("move"));
        Assert.Equal(0, end.Int("turnPointer"));
        Assert.False(messages.To(0).Bool("othersMove"));
        Assert.Equal([10, 22], end.Ints("finalTotals"));
        Assert.Equal([0], end.Ints("winners"));
        Assert.Equal(MatchPhase.Over, match.Phase);
    }

    [Fact]
    public void A_player_who_leaves_in_the_last_round_off_turn_does_not_end_it_early()
    {
        var match = TestTable.Playing(4, 14, 16, 17);
        match.Play(0, "2");
        match.Leave(3);

        match.DrawAndThrow(1);
        Assert.Equal(MatchPhase.LastRound, match.Phase);
        match.Play(2, "0");
        Assert.True(match.Play(2, "0x").To(0).Bool("gameEnd"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_a_two_player_match_the_one_who_stays_is_told_alone_and_wins(int leaver)
    {
        var match = TestTable.Playing(2, 14);
        match.Play(0, "0");

        var left = Assert.Single(match.Leave(leaver).Messages);

        Assert.Equal(0, left.Seat);
        Assert.Equal("playerLeft", left.Event);
        Assert.Equal(leaver, left.Payload!.Int("index"));
        Assert.Equal(MatchPhase.Abandoned, match.Phase);
        Assert.Equal([0], match.Winners);
        Assert.False(match.Move(0, "0", [-1], 0).Accepted);
        Assert.Equal(3, match.Restore(0).Int("subState"));
        Assert.Empty(match.Leave(0).Messages);
    }

    [Fact]
    public void After_a_game_a_leaver_no_longer_holds_up_the_next_deal()
    {
        var match = TestTable.Playing(3, 14, 16, 17);
        match.Play(0, "2");
        match.DrawAndThrow(1, 2);
        match.PlayAgain(0);
        match.PlayAgain(2);

        var messages = match.Leave(1).Messages;

        Assert.Equal(3, messages.To(0, "playerLeft").Int("subState"));
        Assert.Equal(1, messages.To(1, "startGame").Int("restart"));
        Assert.Equal(MatchPhase.Ready, match.Phase);
    }

    [Fact]
    public void A_look_at_the_leavers_card_is_forgotten()
    {
        var match = TestTable.Playing(3, 9);
        match.DrawAndThrow(0);
        match.Look(0, 1, 1);

        match.Leave(1);

        Assert.False(match.Move(0, "0x2x11", [6], 0).Accepted);
        match.Look(0, 1, 1);
        match.Play(0, "0x2x11");
    }

    [Fact]
    public void A_black_king_look_at_the_leavers_card_gives_the_power_back()
    {
        var match = TestTable.Playing(3, 13);
        match.DrawAndThrow(0);
        match.Look(0, 2, 1);
        match.Play(0, "0x4x21");

        match.Leave(2);

        match.Look(0, 1, 0);
        match.Play(0, "0x4x10");
        Assert.True(match.Play(0, "0x4x10x3").To(1).Bool("changeTurn"));
    }

    [Fact]
    public void Leaving_from_a_seat_that_does_not_exist_is_refused()
    {
        var match = TestTable.Playing(2, 14);
        Assert.False(match.Leave(2).Accepted);
        Assert.False(match.Leave(-1).Accepted);
    }
}
