using Project.Networking;
using Project.Utility;

namespace Project.Managers;

/// <summary>A broadcast move taken into the model: the cards it moves, what it reveals, and the turn it passes.</summary>
public sealed partial class TableModel
{
    /// <summary>
    /// "playerMove": the move of the seat in "turnPointer" as the server accepted it. A move that
    /// names seats the table does not have is refused; one that disagrees with what the model
    /// holds (a mover not on turn, an open card other than the one the move puts there) is taken
    /// in with the server's word winning, and the reason kept.
    /// </summary>
    public ModelOutcome ApplyMove(PlayerMove move)
    {
        ArgumentNullException.ThrowIfNull(move);
        if (Phase == TablePhase.NoTable)
        {
            return Refuse($"move ({move.move}) before any game at this table");
        }

        if (!IsSeat(move.turnPointer) || (move.changeTurn && !move.gameEnd && !IsSeat(move.nextTurn)))
        {
            return Refuse($"move ({move.move}) of seat {move.turnPointer}, next turn {move.nextTurn}, at a table of {SeatCount}");
        }

        string? contradiction = null;
        if (Phase is TablePhase.Play or TablePhase.Called && move.turnPointer != Turn)
        {
            contradiction = $"move ({move.move}) of seat {move.turnPointer}, while seat {Turn} is on turn";
        }

        Turn = move.turnPointer;
        if (move.reshuffle == 1)
        {
            // Only the top card stays on the open pile; the rest went into the closed deck.
            OpenBelow = 0;
        }

        var placed = PlayMove(move);
        TakeOwnHand(move.playerCards);
        if (move.openCard != 0 && move.openCard != OpenTop)
        {
            contradiction ??= placed is > 0
                ? $"move ({move.move}) puts {placed} on the open pile, the server shows {move.openCard}"
                : null;
            OpenTop = move.openCard;
        }

        if (move.gameEnd)
        {
            contradiction ??= EndGame(move);
        }
        else if (move.changeTurn)
        {
            BeginTurn(move.nextTurn, move.closedTopCard);
        }

        return contradiction is null ? Applied() : Contradict(contradiction);
    }

    /// <summary>The cards of one move; returns the card it puts on top of the open pile as this client knows it (0 for none or unknown).</summary>
    private int PlayMove(PlayerMove move)
    {
        var mover = move.turnPointer;
        var reading = MoveCodes.ClassifyOther(move.move);
        switch (reading.Kind)
        {
            case OtherMoveKind.Draw:
                HeldCard = ClosedTop;
                ClosedTop = 0;
                Step = TurnStep.Drawn;
                return 0;
            case OtherMoveKind.Throw when move.move == MoveCodes.PUT_BACK:
                Step = TurnStep.Start;
                return 0;
            case OtherMoveKind.Throw:
                var thrown = HeldCard;
                Push(thrown);
                HeldCard = 0;
                Step = TurnStep.Power;
                Power = mover == OwnSeat ? Math.Max(move.allotPower, 0) : MoveCodes.PowerOfThrownCard(thrown != 0 ? thrown : move.openCard);
                return thrown;
            case OtherMoveKind.None when move.move == MoveCodes.TAKE_OPEN:
                Step = TurnStep.TakenOpen;
                return 0;
            case OtherMoveKind.ExchangeDrawn:
                SetCard(mover, reading.Slot, HeldCard != 0 ? HeldCard : UNKNOWN);
                HeldCard = 0;
                Push(move.openCard);
                return 0;
            case OtherMoveKind.ExchangeOpen:
                SetCard(mover, reading.Slot, OpenTop != 0 ? OpenTop : UNKNOWN);
                OpenTop = move.openCard;
                return 0;
            case OtherMoveKind.KingLook:
                Step = TurnStep.KingLooked;
                return 0;
            case OtherMoveKind.BlindExchange or OtherMoveKind.KingExchange:
                Swap(mover, reading.Slot, reading.Seat, reading.Card);
                Power = 0;
                return 0;
            case OtherMoveKind.Burn:
                return Burn(move, mover, reading);
            case OtherMoveKind.WrongBurn:
                if (reading.AfterDraw)
                {
                    Push(HeldCard);
                    HeldCard = 0;
                }

                penalties[mover] += WRONG_BURN_PENALTY;
                return 0;
            case OtherMoveKind.Call:
                Caller = mover;
                Phase = TablePhase.Called;
                return 0;
            default:
                // A refused power, a look, the keep after a black king's look: the cards stay.
                Power = 0;
                return 0;
        }
    }

    private int Burn(PlayerMove move, int mover, MoveReading<OtherMoveKind> reading)
    {
        if (reading.AfterDraw)
        {
            Push(HeldCard);
            HeldCard = 0;
        }

        var top = 0;
        for (var k = 0; k < reading.BurnSlots.Count; k++)
        {
            var slot = reading.BurnSlots[k];
            var known = Card(mover, slot);
            top = k < move.burnCards.Count ? move.burnCards[k] : known is UNKNOWN ? 0 : known;
            SetCard(mover, slot, EMPTY);
            Push(top);
        }

        return top;
    }

    private void SetCard(int seat, int slot, int card)
    {
        if (IsSeat(seat) && slot is >= 0 and < SLOTS)
        {
            hands[seat][slot] = card;
        }
    }

    private void Swap(int seat, int slot, int otherSeat, int otherSlot)
    {
        if (!IsSeat(seat) || !IsSeat(otherSeat) || slot is < 0 or >= SLOTS || otherSlot is < 0 or >= SLOTS)
        {
            return;
        }

        (hands[seat][slot], hands[otherSeat][otherSlot]) = (hands[otherSeat][otherSlot], hands[seat][slot]);
    }

    /// <summary>The game's end: every hand revealed, the score rows; a revealed card that differs from one known is the contradiction returned.</summary>
    private string? EndGame(PlayerMove move)
    {
        string? contradiction = null;
        for (var seat = 0; seat < hands.Count && seat < move.allPlayersCards.Count; seat++)
        {
            var revealed = move.allPlayersCards[seat];
            for (var slot = 0; slot < SLOTS && slot < revealed.Length; slot++)
            {
                var known = hands[seat][slot];
                if (known > 0 && known != revealed[slot])
                {
                    contradiction ??= $"seat {seat} slot {slot} was known as {known}, the game's end shows {revealed[slot]}";
                }

                hands[seat][slot] = revealed[slot];
            }
        }

        Phase = TablePhase.Over;
        Turn = -1;
        Step = TurnStep.Start;
        HeldCard = 0;
        Power = 0;
        scores.Clear();
        var rows = Enumerable.Range(0, Math.Min(SeatCount, move.finalTotals.Count))
            .Select(seat => new ScoreRow(
                seat,
                names[seat],
                seat < move.allPlayersCards.Count ? [.. move.allPlayersCards[seat]] : [],
                move.finalTotals[seat],
                seat < move.finalPenalties.Count ? move.finalPenalties[seat] : penalties[seat],
                move.winners.Contains(seat)))
            .OrderBy(row => row.Total);
        scores.AddRange(rows);
        for (var seat = 0; seat < penalties.Count && seat < move.finalPenalties.Count; seat++)
        {
            penalties[seat] = move.finalPenalties[seat];
        }

        return contradiction;
    }

    /// <summary>The points of a card in a hand (<see cref="CardCodes.Value"/>); 0 for an unknown or empty slot.</summary>
    public static int Points(int card) => card > 0 ? CardCodes.Value(card) : 0;
}
