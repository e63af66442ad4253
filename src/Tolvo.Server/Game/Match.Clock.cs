namespace Tolvo.Server.Game;

public sealed partial class Match
{
    /// <summary>Turns begun since the match started; a new number means a new turn for the clock.</summary>
    public int TurnsStarted => turnsStarted;

    /// <summary>Games dealt so far; a new number means a new ready phase for the clock.</summary>
    public int GamesDealt => gamesDealt;

    /// <summary>True when the seat has seen its starting cards in this game's ready phase.</summary>
    public bool IsReady(int seat) => IsSeat(seat) && ready[seat];

    /// <summary>
    /// The plainest step that carries the seat's turn on, as a move code and its card values, or
    /// null when it is not the seat's turn: a draw (which puts a taken open card back), the throw
    /// of a drawn card, the refusal of a granted power, keeping everything after a black-king look.
    /// None of them needs a card the seat has not seen.
    /// </summary>
    public (string Move, int[] CardValue)? PlainStep(int seat)
    {
        if (CheckOnTurn(seat, turn) is not null)
            return null;
        return stage switch
        {
            TurnStage.Start or TurnStage.Taken => ("0", [-1]),
            TurnStage.Drawn => ("0x", [-1]),
            TurnStage.Power => ("0x0", []),
            _ => (KingLookCode() + "xx", []),
        };
    }

    /// <summary>
    /// The step that ends a look the seat has already made with a power but not yet followed by
    /// its move, or null when no such look is pending: the look's own move after a 9's or 10's
    /// look or a black king's, keeping everything once a black king's card is shown. A client put
    /// back in the middle of such a turn cannot know which card it looked at.
    /// </summary>
    public (string Move, int[] CardValue)? MadeLookStep(int seat)
    {
        if (CheckOnTurn(seat, turn) is not null)
            return null;
        if (stage == TurnStage.KingLooked)
            return (KingLookCode() + "xx", []);
        if (stage != TurnStage.Power || lookSeat < 0)
            return null;
        var seen = hands[lookSeat][lookSlot];
        return power == 13 ? (KingLookCode(), [seen]) : (MoveGrammar.LookOther(lookSeat, lookSlot), [seen]);
    }
}
