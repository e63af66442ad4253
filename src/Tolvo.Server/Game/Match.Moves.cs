using System.Text.Json;

namespace Tolvo.Server.Game;

public sealed partial class Match
{
    private static readonly int[] NoCards = [];

    /// <summary>A move code from the seat ("playerMove"), with the card numbers it sent and the turn it believes.</summary>
    /// <remarks>
    /// "cardValue" must have the length its code asks for; its numbers are the sender's belief and
    /// are not trusted (the match uses its own cards). Taking the open card shows nothing and
    /// can be undone, so a draw, a burn or a call while holding it puts it back first: a client
    /// restored in the middle of that step sees a fresh turn. "1x" goes back to the mover alone:
    /// other clients replay any two-character code with an "x" as the throw of a drawn card.
    /// A keep code ("0x4x" + P + C + "xx") while a jack's or queen's exchange is pending declines
    /// it: that is what the client's refuse button sends once an own card has been picked first.
    /// </remarks>
    public MatchResult Move(int seat, string move, IReadOnlyList<int> cardValue, int turnPointer)
    {
        var refusal = CheckOnTurn(seat, turnPointer);
        if (refusal is not null)
            return MatchResult.Refuse(refusal);
        if (MoveCode.Parse(move) is not { } code)
            return MatchResult.Refuse("malformed move code");
        // A move sent before its sender heard of a departure names other seats by their old
        // numbers: only one that names none can be taken as meant.
        if (turnPointer != turn && code.OtherSeat >= 0)
            return MatchResult.Refuse("the turn sent is not the turn under way");
        if (cardValue is null || cardValue.Count != code.CardValueCount)
            return MatchResult.Refuse($"move {code.Text} takes {code.CardValueCount} card values");
        refusal = CheckMove(seat, code);
        if (refusal is not null)
            return MatchResult.Refuse(refusal);
        var messages = new List<Outgoing>();
        Apply(seat, code, messages);
        return MatchResult.Of(messages);
    }

    /// <summary>A look at card <paramref name="cardIndex"/> of <paramref name="playerIndex"/> that a power allows ("needCardInfo").</summary>
    /// <remarks>One look per power: asking again for the same card is answered again, another card is refused.</remarks>
    public MatchResult NeedCardInfo(int seat, int playerIndex, int cardIndex)
    {
        var refusal = CheckOnTurn(seat, turn);
        if (refusal is not null)
            return MatchResult.Refuse(refusal);
        if (stage != TurnStage.Power || power is not (9 or 10 or 13))
            return MatchResult.Refuse("no power to look at another player's card");
        refusal = CheckTarget(seat, playerIndex, cardIndex);
        if (refusal is not null)
            return MatchResult.Refuse(refusal);
        if (lookSeat >= 0 && (lookSeat != playerIndex || lookSlot != cardIndex))
            return MatchResult.Refuse("the power allows one look only");
        lookSeat = playerIndex;
        lookSlot = cardIndex;
        var json = payloads.Begin();
        json.WriteNumber("cardValue", hands[playerIndex][cardIndex]);
        json.WriteNumber("playerIndex", playerIndex);
        json.WriteNumber("cardIndex", cardIndex);
        return MatchResult.Of([payloads.End(seat, Events.CardInfo)]);
    }

    private string? CheckOnTurn(int seat, int turnPointer)
    {
        if (!IsSeat(seat))
            return "no such seat";
        if (phase is not (MatchPhase.Play or MatchPhase.LastRound))
            return "no play under way";
        if (seat != turn)
            return "not your turn";
        return turnPointer != turn && turnPointer != turnBeforeDeparture ? "the turn sent is not the turn under way" : null;
    }

    private string? CheckMove(int seat, MoveCode code)
    {
        var atStart = stage is TurnStage.Start or TurnStage.Taken;
        var hand = hands[seat];
        return code.Kind switch
        {
            MoveKind.Draw => !atStart ? "a draw opens the turn" : closed.Count == 0 ? "the closed deck is empty" : null,
            MoveKind.Take or MoveKind.Burn => !atStart ? "this move opens the turn" : CheckOwnSlots(hand, code),
            MoveKind.Call => !atStart ? "a call opens the turn" : caller >= 0 ? "somebody has already called" : null,
            MoveKind.PutBack => stage != TurnStage.Taken ? "no open card taken" : null,
            MoveKind.ExchangeTaken => stage != TurnStage.Taken ? "no open card taken" : CheckOwnSlots(hand, code),
            MoveKind.Throw => stage != TurnStage.Drawn ? "no drawn card to throw" : null,
            MoveKind.ExchangeDrawn or MoveKind.DrawBurn => stage != TurnStage.Drawn ? "no drawn card" : CheckOwnSlots(hand, code),
            MoveKind.Refuse => stage != TurnStage.Power ? "no power to refuse" : null,
            MoveKind.LookOwn => !HasPower(7, 8) ? "no power to look at an own card" : CheckOwnSlots(hand, code),
            MoveKind.LookOther => !HasPower(9, 10) ? "no power to look at another player's card" : CheckLooked(code),
            MoveKind.BlindSwap => !HasPower(11, 12) ? "no power to exchange" : CheckTarget(seat, code.OtherSeat, code.OtherSlot) ?? CheckOwnSlots(hand, code),
            MoveKind.KingLook => !HasPower(13, 13) ? "no black-king power" : CheckLooked(code),
            MoveKind.KingSwap => stage != TurnStage.KingLooked ? "no black-king look made" : CheckLooked(code) ?? CheckOwnSlots(hand, code),
            MoveKind.KingKeep => stage == TurnStage.KingLooked ? CheckLooked(code)
                : HasPower(11, 12) ? null : "no black-king look made",
            _ => "unknown move",
        };
    }

    private bool HasPower(int low, int high) => stage == TurnStage.Power && power >= low && power <= high;

    private string? CheckLooked(MoveCode code) =>
        code.OtherSeat == lookSeat && code.OtherSlot == lookSlot ? null : "that card was not looked at";

    private static string? CheckOwnSlots(int[] hand, MoveCode code)
    {
        foreach (var slot in code.OwnSlots)
        {
            if (hand[slot] == 0)
                return $"own slot {slot} is empty";
        }
        return null;
    }

    private string? CheckTarget(int seat, int target, int slot)
    {
        if (target < 0 || target >= names.Count || slot is < 0 or >= Cards.HandSize)
            return "no such card";
        if (target == seat)
            return "the card must be another player's";
        if (target == caller)
            return "the caller's cards cannot be touched";
        return hands[target][slot] == 0 ? "that slot is empty" : null;
    }

    private void Apply(int seat, MoveCode code, List<Outgoing> messages)
    {
        var hand = hands[seat];
        var move = new MoveBroadcast(seat, code.Text);
        switch (code.Kind)
        {
            case MoveKind.Draw:
                stage = TurnStage.Drawn;
                drawn = closed[^1];
                closed.RemoveAt(closed.Count - 1);
                move.Reshuffle = closed.Count == 0 && Reshuffle();
                break;
            case MoveKind.Take:
                stage = TurnStage.Taken;
                break;
            case MoveKind.PutBack:
                stage = TurnStage.Start;
                move.MoverOnly = true;
                break;
            case MoveKind.ExchangeTaken:
                (hand[code.OwnSlot], open[^1]) = (open[^1], hand[code.OwnSlot]);
                move.EndsTurn = true;
                break;
            case MoveKind.ExchangeDrawn:
                open.Add(hand[code.OwnSlot]);
                hand[code.OwnSlot] = drawn;
                move.EndsTurn = true;
                break;
            case MoveKind.Throw:
                open.Add(drawn);
                power = Cards.Power(drawn);
                move.AllotPower = power;
                move.EndsTurn = power == 0;
                stage = TurnStage.Power;
                break;
            case MoveKind.DrawBurn:
                open.Add(drawn);
                Burn(seat, code, Cards.Value(drawn), move);
                break;
            case MoveKind.Burn:
                Burn(seat, code, Cards.Value(OpenTop), move);
                break;
            case MoveKind.BlindSwap or MoveKind.KingSwap:
                var other = hands[code.OtherSeat];
                (hand[code.OwnSlot], other[code.OtherSlot]) = (other[code.OtherSlot], hand[code.OwnSlot]);
                move.EndsTurn = true;
                break;
            case MoveKind.KingLook:
                stage = TurnStage.KingLooked;
                break;
            case MoveKind.Call:
                caller = seat;
                phase = MatchPhase.LastRound;
                move.EndsTurn = true;
                break;
            default:
                // Refuse, LookOwn, LookOther, KingKeep: the power is spent, the cards stay.
                move.EndsTurn = true;
                break;
        }
        if (move.EndsTurn)
            move.GameEnds = PassTurn();
        EmitMove(move, messages);
    }

    private void Burn(int seat, MoveCode code, int value, MoveBroadcast move)
    {
        var hand = hands[seat];
        move.EndsTurn = true;
        foreach (var slot in code.OwnSlots)
        {
            if (Cards.Value(hand[slot]) != value)
            {
                penalties[seat] += WrongBurnPenalty;
                move.Text += "x";
                return;
            }
        }
        var burned = new int[code.OwnSlots.Count];
        for (var k = 0; k < burned.Length; k++)
        {
            burned[k] = hand[code.OwnSlots[k]];
            open.Add(burned[k]);
            hand[code.OwnSlots[k]] = 0;
        }
        move.BurnCards = burned;
    }

    /// <summary>The open deck under its top card becomes the closed deck; false when there is nothing to take.</summary>
    private bool Reshuffle()
    {
        if (open.Count < 2)
            return false;
        var top = open[^1];
        open.RemoveAt(open.Count - 1);
        shuffler.Shuffle(open);
        for (var i = open.Count - 1; i >= 0; i--)
            closed.Add(open[i]);
        open.Clear();
        open.Add(top);
        return true;
    }

    /// <summary>Ends the turn under way; true when that ended the game (the turn came back to the caller).</summary>
    private bool PassTurn()
    {
        var next = (turn + 1) % names.Count;
        ClearTurn();
        if (phase == MatchPhase.LastRound && next == caller)
        {
            EndGame();
            return true;
        }
        turn = next;
        turnsStarted++;
        return false;
    }

    private void EndGame()
    {
        phase = MatchPhase.Over;
        var totals = Totals();
        var best = int.MaxValue;
        for (var seat = 0; seat < totals.Length; seat++)
            best = Math.Min(best, totals[seat] + penalties[seat]);
        winners.Clear();
        for (var seat = 0; seat < totals.Length; seat++)
        {
            if (totals[seat] + penalties[seat] == best)
                winners.Add(seat);
        }
        for (var seat = 0; seat < wantsAgain.Count; seat++)
            wantsAgain[seat] = false;
    }

    private int[] Totals()
    {
        var totals = new int[names.Count];
        for (var seat = 0; seat < totals.Length; seat++)
        {
            foreach (var card in hands[seat])
                totals[seat] += card == 0 ? 0 : Cards.Value(card);
        }
        return totals;
    }

    private void EmitMove(MoveBroadcast move, List<Outgoing> messages)
    {
        var passes = move.EndsTurn && !move.GameEnds;
        var totals = move.GameEnds ? Totals() : null;
        for (var seat = 0; seat < names.Count; seat++)
        {
            if (move.MoverOnly && seat != move.Mover)
                continue;
            var json = payloads.Begin();
            json.WriteNumber("turnPointer", move.Mover);
            json.WriteBoolean("changeTurn", move.EndsTurn);
            json.WriteString("move", move.Text);
            json.WriteNumber("isTolvo", caller);
            json.WriteNumber("nextTurn", move.EndsTurn ? turn : move.Mover);
            json.WriteBoolean("gameEnd", move.GameEnds);
            json.WriteNumber("closedTopCard", passes ? ClosedTop : 0);
            json.WriteNumber("openCard", OpenTop);
            json.WriteNumber("allotPower", move.AllotPower);
            json.WriteBoolean("othersMove", seat != move.Mover);
            PayloadWriter.Ints(json, "playerCards", hands[seat]);
            json.WriteNumber("reshuffle", move.Reshuffle ? 1 : 0);
            PayloadWriter.Ints(json, "burnCards", move.BurnCards);
            if (move.GameEnds)
                WriteGameEnd(json, totals!);
            messages.Add(payloads.End(seat, Events.PlayerMove));
        }
    }

    private void WriteGameEnd(Utf8JsonWriter json, int[] totals)
    {
        json.WriteStartArray("allPlayersCards");
        foreach (var hand in hands)
        {
            json.WriteStartArray();
            foreach (var card in hand)
                json.WriteNumberValue(card);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        PayloadWriter.Ints(json, "finalTotals", totals);
        PayloadWriter.Ints(json, "finalPenalty", penalties);
        PayloadWriter.Ints(json, "winners", winners);
    }

    /// <summary>The facts of one accepted move that its broadcast carries.</summary>
    private sealed class MoveBroadcast(int mover, string text)
    {
        public int Mover { get; } = mover;

        public string Text { get; set; } = text;

        public bool EndsTurn { get; set; }

        public bool GameEnds { get; set; }

        public bool MoverOnly { get; set; }

        public bool Reshuffle { get; set; }

        public int AllotPower { get; set; }

        public IReadOnlyList<int> BurnCards { get; set; } = NoCards;
    }
}
