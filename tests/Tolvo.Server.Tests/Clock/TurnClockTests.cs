/*
 * Tests how the turn clock finishes a phase or turn whose player doesn't act, and when a seat
 * counts as away. Each test drives a `ClockedTable`: `Person` acts for a seat, `Advance` moves the
 * time, and `SentTo` reads what a seat was sent. Most tests start from `Dealt`, which leaves the
 * match in its ready phase, or from `Playing`, which also readies every seat so that seat 0 is on
 * turn. The cards passed to them stack the closed deck, so the tests know which cards come up.
 */
using Tolvo.Server.Game;
using Tolvo.Server.Tests.Game;

namespace Tolvo.Server.Tests.Clock;

public sealed class TurnClockTests
{
    /// <summary>
    /// The step used to stand just before a deadline and then land exactly on it.
    /// </summary>
    private static readonly TimeSpan Moment = TimeSpan.FromMilliseconds(1);

    [Fact]
    public void The_ready_phase_runs_out_for_everyone_who_is_not_ready()
    {
        var table = Dealt(3, 14);
        table.Person(1, m => m.Ready(1));

        table.Advance(ClockedTable.ReadyTime - Moment);
        Assert.Equal(MatchPhase.Ready, table.Match.Phase);
        table.Advance(Moment);

        Assert.Equal(MatchPhase.Play, table.Match.Phase);
        // Seat 1 readied itself, so it comes first; the clock then readies the remaining seats, 0
        // before 2.
        Assert.Equal([1, 0, 2], table.SentTo(0, "cardsSeenReadyPlay").Select(m => m.Payload!.Int("index")));
        var countdown = table.SentTo(2, "turnClock").Last().Payload!;
        Assert.Equal((0, 45, 45), (countdown.Int("index"), countdown.Int("seconds"), countdown.Int("total")));
    }

    /// <summary>
    /// Each case leaves seat 0 at a different step of its turn. With 9, 11 or 13 drawn, the throw
    /// "0x" does not end the turn; if it did, the clock would time seat 1 instead and the pointer
    /// would come back to 0.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 14)]
    [InlineData(new[] { "1" }, 14)]
    [InlineData(new[] { "0" }, 14)]
    [InlineData(new[] { "0", "0x" }, 9)]
    [InlineData(new[] { "0", "0x" }, 11)]
    [InlineData(new[] { "0", "0x", "0x4x10" }, 13)]
    public void A_turn_that_runs_out_is_finished_without_changing_the_hand(string[] done, int drawn)
    {
        var table = Playing(2, drawn);
        foreach (var code in done)
        {
            if (code.StartsWith("0x4x", StringComparison.Ordinal))
                table.Person(0, m => m.NeedCardInfo(0, 1, 0));
            table.Person(0, m => m.Move(0, code, code == "0x0" ? [] : [-1], 0));
        }
        // Taken after the person's own steps, so the comparison covers only what the clock does.
        var hand = table.Match.HandOf(0);

        table.Advance(ClockedTable.TurnTime);

        Assert.Equal(1, table.Match.TurnPointer);
        Assert.Equal(hand, table.Match.HandOf(0));
        Assert.Equal(0, table.Match.PenaltyOf(0));
        var last = table.SentTo(1, "playerMove").Last().Payload!;
        Assert.True(last.Bool("changeTurn"));
        Assert.Equal(1, last.Int("nextTurn"));
        Assert.Equal(1, table.SentTo(1, "turnClock").Last().Payload!.Int("index"));
    }

    [Fact]
    public void A_move_in_the_last_moment_wins_and_the_clock_then_times_the_next_turn()
    {
        var table = Playing(2, 14, 16);
        table.Advance(ClockedTable.TurnTime - Moment);
        table.Person(0, m => m.Move(0, "0", [14], 0));
        table.Person(0, m => m.Move(0, "00", [14, 1], 0));

        table.Advance(Moment);

        Assert.Equal(1, table.Match.TurnPointer);
        Assert.Equal(14, table.Match.HandOf(0)[0]);
        // Just the person's two moves: the deadline of the finished turn added none of its own.
        Assert.Equal(2, table.SentTo(1, "playerMove").Count());
        // Seat 1's turn began one moment ago, when the second move ended seat 0's, so a full turn
        // less that moment remains.
        Assert.Equal(table.Now + ClockedTable.TurnTime - Moment, table.Clock.Deadline);
    }

    [Fact]
    public void A_move_that_comes_after_the_clock_played_is_refused_as_out_of_turn()
    {
        var table = Playing(2, 14, 16);
        table.Advance(ClockedTable.TurnTime);
        // Taken after the clock's play, so a difference could come only from the late move.
        var before = table.Match.Fingerprint();

        var late = table.Person(0, m => m.Move(0, "0", [14], 0));

        Assert.Equal("not your turn", late.Refusal);
        Assert.Equal(before, table.Match.Fingerprint());
    }

    [Fact]
    public void A_clock_that_draws_the_last_closed_card_reshuffles_for_everyone()
    {
        var table = Playing(2);
        // Plays the match's own suggested steps until one closed card is left and the next step is
        // a draw. Both conditions are needed: with one card left, a seat may still be in the
        // middle of its turn.
        while (table.Match.ClosedCount > 1 || table.Match.PlainStep(table.Match.TurnPointer)!.Value.Move != "0")
        {
            var seat = table.Match.TurnPointer;
            var (move, values) = table.Match.PlainStep(seat)!.Value;
            table.Person(seat, m => m.Move(seat, move, values, seat));
        }
        var idle = table.Match.TurnPointer;

        table.Advance(ClockedTable.TurnTime);

        var draw = table.SentTo(1 - idle, "playerMove").Last(m => m.Payload!.Str("move") == "0").Payload!;
        Assert.Equal(1, draw.Int("reshuffle"));
        Assert.Equal(1 - idle, table.Match.TurnPointer);
        Assert.True(table.Match.ClosedCount > 0);
    }

    [Fact]
    public void Two_turns_in_a_row_played_by_the_clock_make_the_seat_away_until_its_person_acts()
    {
        var table = Playing(2, 14, 15, 16, 17, 20, 21);
        table.Advance(ClockedTable.TurnTime);
        DrawAndThrow(table, 1);
        // One turn run out is not enough; the second in a row makes the seat away.
        Assert.False(table.Clock.IsAway(0));

        table.Advance(ClockedTable.TurnTime);

        Assert.True(table.Clock.IsAway(0));
        var mark = Assert.Single(table.SentTo(1, "playerAway")).Payload!;
        Assert.Equal((0, true), (mark.Int("index"), mark.Bool("away")));
        // Away, the seat is played at the computer player's pace, with no wait for the clock.
        DrawAndThrow(table, 1);
        table.RunMinds();
        Assert.Equal(1, table.Match.TurnPointer);

        // Asking for card information while seat 1 is on turn is enough to end the absence; no
        // move is needed.
        table.Person(0, m => m.NeedCardInfo(0, 1, 0));

        Assert.False(table.Clock.IsAway(0));
        Assert.False(table.SentTo(1, "playerAway").Last().Payload!.Bool("away"));
    }

    [Fact]
    public void A_person_who_plays_a_turn_between_clock_played_turns_is_not_away()
    {
        var table = Playing(2, 14, 15, 16, 17, 20, 21);
        table.Advance(ClockedTable.TurnTime);
        DrawAndThrow(table, 1);
        // Seat 0's own turn breaks the run, so the timeouts on either side of it do not add up to
        // two in a row.
        DrawAndThrow(table, 0);
        DrawAndThrow(table, 1);

        table.Advance(ClockedTable.TurnTime);

        Assert.Equal(1, table.Match.TurnPointer);
        Assert.False(table.Clock.IsAway(0));
        Assert.Empty(table.SentTo(1, "playerAway"));
    }

    [Fact]
    public void A_line_that_stays_down_through_a_turn_makes_the_seat_away_and_coming_back_ends_it()
    {
        var table = Playing(3, 14, 15, 16, 17);
        // The line drops during the turn already counted in `TurnsStarted`. Seat 2 therefore stays
        // present after the draw, which is still that turn, and becomes away once the throw ends
        // it.
        table.Clock.LineDown(2, table.Match.TurnsStarted);
        table.Person(0, m => m.Move(0, "0", [-1], 0));
        Assert.False(table.Clock.IsAway(2));
        table.Person(0, m => m.Move(0, "0x", [-1], 0));

        Assert.True(table.Clock.IsAway(2));

        var notes = new List<Outgoing>();
        table.Clock.LineUp(2, notes);
        Assert.False(table.Clock.IsAway(2));
        // `LineUp` puts its messages in the caller's list, here three for a table of three.
        Assert.Equal(3, notes.Count(m => m.Event == "playerAway" && !m.Payload!.Bool("away")));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    public void A_match_with_a_person_who_never_acts_reaches_the_score_table(int players, int idle)
    {
        // The seed differs by case (22, 34 and 47) and is fixed, so a failing deal can be
        // repeated.
        var match = new Match([.. Enumerable.Range(0, players).Select(p => $"P{p}")], 0, new SeededShuffler(players * 11 + idle));
        // The second argument lists the seats played without a person, leaving out the idle one,
        // which only the clock can move on at first.
        var table = new ClockedTable(match, [.. Enumerable.Range(0, players).Where(s => s != idle)]);
        table.Apply(match.Start());
        table.RunMinds();

        bool Ended() => table.SentTo(idle, "playerMove").Any(m => m.Payload!.Bool("gameEnd"));
        // The bound of 120 steps makes a stalled match fail the assertion below instead of looping
        // forever.
        for (var minute = 0; minute < 120 && !Ended(); minute++)
            table.Advance(TimeSpan.FromMinutes(1));

        Assert.True(Ended(), "the game never ended");
        Assert.True(table.Clock.IsAway(idle));
        var end = table.SentTo(idle, "playerMove").First(m => m.Payload!.Bool("gameEnd")).Payload!;
        Assert.Equal(players, end.Ints("finalTotals").Length);
    }

    private static ClockedTable Dealt(int players, params int[] closedTop)
    {
        var match = TestTable.Stacked(players, closedTop);
        return new ClockedTable(match).Apply(match.Start());
    }

    private static ClockedTable Playing(int players, params int[] closedTop)
    {
        var table = Dealt(players, closedTop);
        for (var seat = 0; seat < players; seat++)
            table.Person(seat, m => m.Ready(seat));
        return table;
    }

    /// <summary>
    /// Plays a whole turn only if the seat is on turn and the card drawn ends it when thrown, as 14
    /// to 17 do here. After a 9 or 11 the turn would stay open.
    /// </summary>
    private static void DrawAndThrow(ClockedTable table, int seat)
    {
        table.Person(seat, m => m.Move(seat, "0", [-1], seat));
        table.Person(seat, m => m.Move(seat, "0x", [-1], seat));
    }
}
