/*
 * Tests TableModel with plain data and no scene: events go in through the Apply methods and the
 * resulting seats, cards, piles and turn are read back. InPlay builds a started game, and Start
 * and Move build payloads with defaults that a test overrides where it matters. Seats are server
 * seats unless a test speaks of local ones, and slots count from 0. The outcome tells whether an
 * event was applied, refused without effect, or contradicted what the model knew, in which case
 * the server's data is taken over all the same.
 */
using Project.Managers;
using Project.Networking;

namespace Tolvo.Client.Tests.match.model;

/// <summary>The table's model on its own: each event's effect on seats, cards, piles and the turn, and what it refuses.</summary>
public class TableModelTests
{
    /// <summary>A three-player game, local player at server seat 1, seat 0 on turn, closed top 20, open card 5.</summary>
    private static TableModel InPlay(int playerIndex = 1, int noOfPlayers = 3, int turn = 0, int closedTop = 20, int open = 5)
    {
        var model = new TableModel();
        // The seating must come before the start of play. Asserting both outcomes here makes a bad
        // setup fail at once and not as a puzzling result later in a test.
        Assert.Equal(ModelOutcome.Applied, model.ApplyStart(Start(playerIndex, noOfPlayers, turn, closedTop, open)));
        Assert.Equal(ModelOutcome.Applied, model.ApplyStartPlay());
        return model;
    }

    private static GameStartData Start(int playerIndex, int noOfPlayers, int turn = 0, int closedTop = 20, int open = 5) => new()
    {
        playerIndex = playerIndex,
        noOfPlayers = noOfPlayers,
        turnPointer = turn,
        closedTopCard = closedTop,
        openCard = open,
        playerCards = [1, 2, 3, 4],
        playerNames = [.. Enumerable.Range(0, noOfPlayers).Select(i => "P" + i)],
    };

    /// <summary>
    /// The own cards default to the hand dealt by Start, so a move that does not concern the local
    /// player leaves that hand as it was.
    /// </summary>
    private static PlayerMove Move(string code, int mover, bool changeTurn = false, int nextTurn = 0, int open = 0, int closedTop = 0, int[]? own = null, int[]? burned = null, int power = 0) => new()
    {
        move = code,
        turnPointer = mover,
        changeTurn = changeTurn,
        nextTurn = nextTurn,
        openCard = open,
        closedTopCard = closedTop,
        playerCards = own ?? [1, 2, 3, 4],
        burnCards = [.. burned ?? []],
        allotPower = power,
        othersMove = true,
    };

    [Theory]
    [InlineData(1, 3, 0, 1)]
    [InlineData(1, 3, 1, 2)]
    [InlineData(1, 3, 2, 0)]
    [InlineData(2, 4, 1, 3)]
    public void Seats_are_seen_from_the_local_player(int playerIndex, int noOfPlayers, int localSeat, int serverSeat)
    {
        var model = InPlay(playerIndex, noOfPlayers);

        // The server seat is the local player's seat plus the local seat, wrapped at the table
        // size: local seat 1 seen from seat 2 of four is 3, and local seat 2 seen from seat 1 of
        // three is 0. LocalSeat must undo this exactly.
        Assert.Equal(serverSeat, model.ServerSeat(localSeat));
        Assert.Equal(localSeat, model.LocalSeat(serverSeat));
        Assert.Equal("P" + serverSeat, model.NameOf(serverSeat));
    }

    [Fact]
    public void A_new_game_knows_the_own_cards_and_nobody_elses()
    {
        var model = InPlay();

        Assert.Equal([1, 2, 3, 4], Enumerable.Range(0, 4).Select(slot => model.Card(1, slot)));
        Assert.All(Enumerable.Range(0, 4), slot => Assert.Equal(TableModel.UNKNOWN, model.Card(0, slot)));
        Assert.Equal((TablePhase.Play, 0, TurnStep.Start, 5, 20), (model.Phase, model.Turn, model.Step, model.OpenTop, model.ClosedTop));
    }

    /// <summary>Seat 0 plays one step; closed top 20 and open card 5 before it.</summary>
    [Theory]
    [InlineData("0", TurnStep.Drawn, 20, 5, 0, -1)]
    [InlineData("1", TurnStep.TakenOpen, 0, 5, 0, -1)]
    [InlineData("01", TurnStep.Start, 0, 7, 5, 20)]
    [InlineData("11", TurnStep.Start, 0, 7, 0, 5)]
    public void A_step_moves_the_cards_it_names(string code, TurnStep step, int held, int openTop, int openBelow, int slotOne)
    {
        var model = InPlay();
        // A two-character code is the second half of a turn, so the draw or take has to be applied
        // first to put a card in hand.
        if (code.Length == 2)
        {
            // The exchange follows the draw or the take; the card from slot 1 is a 7.
            model.ApplyMove(Move(code[0] == '0' ? "0" : "1", 0));
            model.ApplyMove(Move(code, 0, changeTurn: true, nextTurn: 1, open: 7, closedTop: 30));
        }
        else
        {
            model.ApplyMove(Move(code, 0));
        }

        // For 01 the drawn 20 goes into slot 1 and the 7 lands on the 5. For 11 the 5 itself was
        // taken into slot 1, so the 7 lies on an empty place and the card below is 0. A single
        // step leaves slot 1 unknown and only changes what is held.
        Assert.Equal((step, held, openTop, slotOne), (model.Step, model.HeldCard, model.OpenTop, model.Card(0, 1)));
        if (code.Length == 2)
        {
            // The new closed top cannot be worked out from the cards known before; it comes from
            // the payload's 30.
            Assert.Equal((openBelow, 1, 30), (model.OpenBelow, model.Turn, model.ClosedTop));
        }
    }

    [Theory]
    [InlineData(9, 0, 9)]
    [InlineData(13, 0, 13)]
    [InlineData(26, 0, 0)]
    [InlineData(4, 0, 0)]
    public void A_thrown_card_lands_on_the_open_pile_and_grants_its_power(int drawn, int mover, int power)
    {
        // Making the tested card the closed top means seat 0 draws exactly the card it then
        // throws.
        var model = InPlay(closedTop: drawn);
        model.ApplyMove(Move("0", mover));

        var outcome = model.ApplyMove(Move("0x", mover, open: drawn));

        Assert.Equal(ModelOutcome.Applied, outcome);
        // The step becomes Power even for 26 and 4, which grant none; only the power value tells
        // them apart. The old open card 5 moves to the place below.
        Assert.Equal((drawn, 5, 0, power, TurnStep.Power), (model.OpenTop, model.OpenBelow, model.HeldCard, model.Power, model.Step));
    }

    [Fact]
    public void A_blind_exchange_trades_what_is_known_of_the_two_slots()
    {
        var model = InPlay(turn: 1);
        model.ApplyMove(Move("0", 1));
        model.ApplyMove(Move("0x", 1, open: 20));

        // The local player (seat 1) gives slot 2 (a 3) for seat 0's slot 1, whose card the server now sends as own.
        model.ApplyMove(Move("0x3x01x2", 1, changeTurn: true, nextTurn: 2, own: [1, 2, 44, 4]));

        // The 3 is known because it was the local player's own card, and that knowledge travels
        // with it to seat 0. What came back was unknown to the model, so 44 can only be learned
        // from the own cards in the payload.
        Assert.Equal(3, model.Card(0, 1));
        Assert.Equal(44, model.Card(1, 2));
        Assert.Equal(2, model.Turn);
    }

    [Fact]
    public void A_card_looked_at_is_known_until_it_moves()
    {
        var model = InPlay(turn: 1);
        Assert.Equal(ModelOutcome.Applied, model.ApplyCardInfo(2, 3, 41));
        Assert.Equal(41, model.Card(2, 3));

        // A different card for the same slot is reported as a contradiction, but the later word
        // replaces the earlier.
        Assert.Equal(ModelOutcome.Contradicted, model.ApplyCardInfo(2, 3, 40));
        Assert.Equal(40, model.Card(2, 3));
        // Seat 5 does not exist at a table of three, and 53 is refused as a card number although
        // its seat and slot exist.
        Assert.Equal(ModelOutcome.Refused, model.ApplyCardInfo(5, 0, 40));
        Assert.Equal(ModelOutcome.Refused, model.ApplyCardInfo(2, 0, 53));
    }

    [Theory]
    [InlineData("xx13", new[] { 18, 44 }, false, 44, 18)]
    [InlineData("xx1", new[] { 18 }, false, 18, 5)]
    [InlineData("0xx2", new[] { 31 }, true, 31, 20)]
    public void A_right_burn_empties_the_slots_and_tops_the_pile(string code, int[] burned, bool afterDraw, int top, int below)
    {
        var model = InPlay();
        if (afterDraw)
        {
            model.ApplyMove(Move("0", 0));
        }

        model.ApplyMove(Move(code, 0, changeTurn: true, nextTurn: 1, open: top, burned: burned));

        // Burned cards land in the order given, so 18 then 44 leaves 44 on top of 18. A single
        // burn lies on the old open card 5. After a draw, the drawn 20 goes onto the pile first
        // and the burned 31 on top of it.
        Assert.Equal((top, below), (model.OpenTop, model.OpenBelow));
        // The digits of the code are the burned slots, except for the leading 0 of a burn after a
        // draw, which stands for the draw and is skipped.
        foreach (var slot in code.Where(char.IsAsciiDigit).Skip(afterDraw ? 1 : 0).Select(c => c - '0'))
        {
            Assert.False(model.HasCard(0, slot));
        }
    }

    [Theory]
    [InlineData("xx1x", 5)]
    [InlineData("0xx1x", 20)]
    public void A_wrong_burn_keeps_the_cards_and_costs_five(string code, int top)
    {
        var model = InPlay();
        if (code.StartsWith('0'))
        {
            model.ApplyMove(Move("0", 0));
        }

        model.ApplyMove(Move(code, 0, changeTurn: true, nextTurn: 1, open: top));

        Assert.True(model.HasCard(0, 1));
        Assert.Equal(TableModel.WRONG_BURN_PENALTY, model.PenaltyOf(0));
        // Without a draw the pile keeps its 5; after one, the drawn 20 has been thrown onto it
        // even though the burn failed.
        Assert.Equal(top, model.OpenTop);
    }

    [Fact]
    public void A_call_marks_the_caller_and_the_last_round()
    {
        var model = InPlay();

        model.ApplyMove(Move("2", 0, changeTurn: true, nextTurn: 1));

        // The call marks seat 0 as caller and still passes the turn on, so the others get to play.
        Assert.Equal((0, TablePhase.Called, 1), (model.Caller, model.Phase, model.Turn));
    }

    [Theory]
    [InlineData(3, 0, "seat 3 at a table of three")]
    [InlineData(0, 7, "a turn handed to seat 7")]
    public void A_move_naming_seats_the_table_does_not_have_is_refused(int mover, int next, string what)
    {
        var model = InPlay();
        var before = model.Version;

        var outcome = model.ApplyMove(Move("0x", mover, changeTurn: true, nextTurn: next));

        Assert.True(outcome == ModelOutcome.Refused, what);
        // An unchanged version proves that the refusal came before anything was altered. In the
        // second row the mover is valid and only the next seat is wrong, so both have to be
        // checked before the move is applied.
        Assert.Equal(before, model.Version);
        Assert.Equal(0, model.Turn);
    }

    [Fact]
    public void A_move_of_a_seat_not_on_turn_is_told_and_the_server_word_wins()
    {
        var model = InPlay();

        var outcome = model.ApplyMove(Move("0", 2));

        Assert.Equal(ModelOutcome.Contradicted, outcome);
        Assert.Contains("seat 0 is on turn", model.LastReason, StringComparison.Ordinal);
        // The move is carried out in spite of the contradiction, and the turn jumps to the seat
        // that made it.
        Assert.Equal(2, model.Turn);
    }

    [Fact]
    public void The_game_end_reveals_every_hand_and_orders_the_score_rows()
    {
        var model = InPlay();
        var end = Move("0x", 0, changeTurn: true);
        end.gameEnd = true;
        // The hands are listed by server seat. A 0 marks an empty slot, so seat 2 ends with one
        // card, a 13.
        end.allPlayersCards = [[1, 2, 3, 4], [1, 2, 3, 4], [13, 0, 0, 0]];
        end.finalTotals = [10, 15, 13];
        end.finalPenalties = [0, 5, 0];
        end.winners = [0];

        model.ApplyMove(end);

        Assert.Equal(TablePhase.Over, model.Phase);
        // Rows run from the lowest total up: 10, 13, 15 belong to seats 0, 2 and 1.
        Assert.Equal([0, 2, 1], model.Scores.Select(row => row.Seat));
        Assert.Equal((15, 5, false), (model.Scores[2].Total, model.Scores[2].Penalty, model.Scores[2].Winner));
        Assert.True(model.Scores[0].Winner);
        Assert.Equal(13, model.Card(2, 0));
        Assert.False(model.HasCard(2, 1));
    }

    [Fact]
    public void A_game_end_that_shows_another_card_than_one_known_is_a_contradiction()
    {
        var model = InPlay();
        // A card of another player has to be known beforehand, since an unknown slot gives the
        // reveal nothing to contradict.
        model.ApplyCardInfo(0, 0, 40);
        var end = Move("0x", 0, changeTurn: true);
        end.gameEnd = true;
        end.allPlayersCards = [[41, 2, 3, 4], [1, 2, 3, 4], [5, 6, 7, 8]];
        end.finalTotals = [10, 10, 26];

        Assert.Equal(ModelOutcome.Contradicted, model.ApplyMove(end));
        // The revealed card wins over the one remembered.
        Assert.Equal(41, model.Card(0, 0));
    }

    /// <summary>Four players, the local player at seat 2; seat 1 leaves.</summary>
    [Theory]
    [InlineData("-1", false, 1, TurnStep.Start, 5)]
    [InlineData("0", true, 1, TurnStep.Start, 33)]
    [InlineData("0", false, 1, TurnStep.Drawn, 5)]
    public void A_departure_renumbers_the_seats_and_finishes_the_leavers_turn(string recorded, bool leaversTurn, int turn, TurnStep step, int open)
    {
        var model = InPlay(playerIndex: 2, noOfPlayers: 4, turn: 1);
        // Gives a seat above the leaver a known card, so the test can see it move along when seat
        // 3 becomes seat 2.
        model.ApplyCardInfo(3, 0, 40);
        if (recorded == "0")
        {
            model.ApplyMove(Move("0", 1));
        }

        var outcome = model.ApplyDeparture(new TableDeparture(1, 1, turn, 1, [], false, recorded, leaversTurn, leaversTurn ? 31 : 0, leaversTurn ? 33 : 0));

        Assert.Equal(ModelOutcome.Applied, outcome);
        // When the leaver's turn is finished for them, the step returns to Start and the open card
        // comes from the departure, here 33. When it is not, a recorded draw keeps the table at
        // Drawn and the open 5 stays.
        Assert.Equal((3, 1, turn, step, open), (model.SeatCount, model.OwnSeat, model.Turn, model.Step, model.OpenTop));
        Assert.Equal(["P0", "P2", "P3"], model.Names);
        Assert.Equal(40, model.Card(2, 0));
        // The local player's own hand moves as well, from seat 2 to seat 1, with the 3 still in
        // slot 2.
        Assert.Equal(3, model.Card(1, 2));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, -1)]
    [InlineData(2, 1)]
    public void A_departure_takes_the_callers_number_along(int caller, int after)
    {
        // The caller is put on turn first, so that the call is not taken as a contradiction.
        var model = InPlay(playerIndex: 0, noOfPlayers: 4, turn: caller);
        model.ApplyMove(Move("2", caller, changeTurn: true, nextTurn: (caller + 1) % 4));

        model.ApplyDeparture(new TableDeparture(1, 0, 0, 4, [], false, "-1", false, 0, 0));

        // Seat 1 leaves: a caller at 0 keeps the number, a caller at 2 becomes 1, and if the
        // caller is the one who left there is none, shown as -1, and the phase goes back to Play.
        Assert.Equal(after, model.Caller);
        Assert.Equal(after < 0 ? TablePhase.Play : TablePhase.Called, model.Phase);
    }

    [Fact]
    public void A_departure_of_a_seat_that_is_not_there_is_refused()
    {
        var model = InPlay();

        Assert.Equal(ModelOutcome.Refused, model.ApplyDeparture(new TableDeparture(3, 0, 0, 1, [], false, "-1", false, 0, 0)));
        Assert.Equal(3, model.SeatCount);
    }

    [Fact]
    public void A_restore_rebuilds_from_presence_and_replays_the_turn_so_far()
    {
        var model = InPlay();
        // This knowledge must not survive the restore, which only says where cards lie.
        model.ApplyCardInfo(0, 0, 40);
        // Here 1 and 0 mean a card is or is not in the slot; they are not card numbers.
        var restored = new Reassign { allPlayersCards = [[1, 0, 1, 1], [1, 1, 1, 1], [1, 1, 1, 0]] };

        var outcome = model.ApplyRestore(4, Start(1, 3, turn: 2, closedTop: 9, open: 6), restored, 0, ["0", "0x"], []);

        Assert.Equal(ModelOutcome.Applied, outcome);
        // The two recorded steps are played again for seat 2: it draws the closed top 9 and throws
        // it, which gives power 9 and the Power step. Caller 0 is passed in separately.
        Assert.Equal((TablePhase.Called, 0, 2, TurnStep.Power, 9), (model.Phase, model.Caller, model.Turn, model.Step, model.Power));
        Assert.Equal(TableModel.UNKNOWN, model.Card(0, 0));
        Assert.False(model.HasCard(0, 1));
        Assert.False(model.HasCard(2, 3));
    }

    [Fact]
    public void A_restore_of_the_ready_phase_takes_the_ready_marks()
    {
        var model = new TableModel();

        model.ApplyRestore(2, Start(0, 3), new Reassign(), -1, [], [1, 0, 1]);

        // Ready marks are given by server seat, and a nonzero one means that player has finished
        // looking.
        Assert.Equal(TablePhase.Ready, model.Phase);
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(model.IsReady));
    }

    [Theory]
    [InlineData(5, 1, 0)]
    [InlineData(1, 3, 0)]
    [InlineData(2, 1, 2)]
    public void A_seating_the_table_cannot_hold_is_refused(int noOfPlayers, int playerIndex, int turn)
    {
        var model = new TableModel();

        // The rows cover, in order, too many players, an own seat beyond the table, and a turn
        // pointing at a seat that is not there.
        Assert.Equal(ModelOutcome.Refused, model.ApplyStart(Start(playerIndex, noOfPlayers, turn)));
        Assert.Equal(TablePhase.NoTable, model.Phase);
        // A refused seating leaves no table behind, so even a plain draw is refused afterwards.
        Assert.Equal(ModelOutcome.Refused, model.ApplyMove(Move("0", 0)));
    }
}
