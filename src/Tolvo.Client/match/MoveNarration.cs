using System.Globalization;
using Project.Networking;

namespace Project.Managers;

/// <summary>
/// One move told in a short line ("Bob took the 7 and swapped it with their top-left card") and,
/// where the mover's turn goes on, what they are doing now ("Bob is looking at a card").
/// </summary>
public static class MoveNarration
{
    /// <summary>A told move.</summary>
    /// <param name="Line">The line for the history and the status line; null when the move shows nothing worth telling.</param>
    /// <param name="Doing">What another mover is doing until their next move; null when their step is over.</param>
    public readonly record struct Told(string? Line, string? Doing);

    /// <summary>Tells <paramref name="record"/> as the table stood just before it.</summary>
    /// <param name="record">The broadcast move.</param>
    /// <param name="ownSeat">The local player's server seat.</param>
    /// <param name="names">Names by server seat.</param>
    /// <param name="openBefore">The open card before the move.</param>
    /// <param name="closedBefore">The closed deck's top card before the move (the drawn card, for a throw).</param>
    public static Told Tell(PlayerMove record, int ownSeat, IReadOnlyList<string> names, int openBefore, int closedBefore)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(names);
        var seats = new Seats(ownSeat, names);
        var mover = record.turnPointer;
        var who = seats.Name(mover);
        var their = seats.Their(mover);
        if (record.move == MoveCodes.PUT_BACK)
        {
            // Read as a throw by the replay's grammar (two characters with an "x"), but nothing was thrown.
            return new($"{who} put {CardWords.The(openBefore)} back", null);
        }

        var reading = MoveCodes.ClassifyOther(record.move);
        switch (reading.Kind)
        {
            case OtherMoveKind.Draw:
                return new(who + " drew a card", who + " is looking at the drawn card");
            case OtherMoveKind.Call:
                return new(who + " called Tolvo: one last turn each", null);
            case OtherMoveKind.Throw:
                return Throw(record, who, closedBefore);
            case OtherMoveKind.ExchangeDrawn:
                return new($"{who} put the drawn card in place of {their} {CardWords.Slot(reading.Slot)} card, {CardWords.The(record.openCard)}", null);
            case OtherMoveKind.ExchangeOpen:
                return new($"{who} took {CardWords.The(openBefore)} and swapped it with {their} {CardWords.Slot(reading.Slot)} card", null);
            case OtherMoveKind.LookOwn:
                return new($"{who} looked at {their} {CardWords.Slot(reading.Slot)} card", null);
            case OtherMoveKind.LookOther:
                return new($"{who} looked at {seats.Whose(reading.Seat)} {CardWords.Slot(reading.Card)} card", null);
            case OtherMoveKind.KingLook:
                return new($"{who} looked at {seats.Whose(reading.Seat)} {CardWords.Slot(reading.Card)} card", who + " is deciding whether to swap it");
            case OtherMoveKind.BlindExchange:
            case OtherMoveKind.KingExchange:
                return new($"{who} swapped {their} {CardWords.Slot(reading.Slot)} card with {seats.Whose(reading.Seat)} {CardWords.Slot(reading.Card)} card", null);
            case OtherMoveKind.KingKeep:
                return new(who + " kept every card", null);
            case OtherMoveKind.PowerRefused:
                return new(who + " let the power go", null);
            case OtherMoveKind.Burn:
                return Burn(record, who, reading);
            case OtherMoveKind.WrongBurn:
                return new(seats.Whose(mover, capital: true) + " burn was wrong: +5", null);
        }

        return record.move switch
        {
            MoveCodes.TAKE_OPEN => new($"{who} took {CardWords.The(openBefore)}", $"{who} holds {CardWords.The(openBefore)}"),
            _ => new(null, null),
        };
    }

    private static Told Throw(PlayerMove record, string who, int thrown)
    {
        var line = $"{who} threw {CardWords.The(thrown)}";
        var power = MoveCodes.PowerOfThrownCard(thrown);
        if (power == 0)
        {
            return new(line, null);
        }

        var use = power switch
        {
            7 or 8 => "a look at one of their own cards",
            9 or 10 => "a look at another player's card",
            11 or 12 => "a blind swap with another player",
            _ => "a look at another player's card, then a swap",
        };
        return new(line + ": " + use, record.changeTurn ? null : who + " is using its power");
    }

    private static Told Burn(PlayerMove record, string who, MoveReading<OtherMoveKind> reading)
    {
        var count = reading.BurnSlots.Count;
        var card = record.burnCards.Count > 0 ? record.burnCards[^1] : 0;
        return reading.AfterDraw
            ? new($"{who} threw the drawn card and burned {CardWords.Several(count, card)} with it", null)
            : new($"{who} burned {CardWords.Several(count, card)}", null);
    }

    /// <summary>Names from the local player's side: "You", "your"; others by name.</summary>
    private readonly record struct Seats(int OwnSeat, IReadOnlyList<string> Names)
    {
        public string Name(int seat) =>
            seat == OwnSeat ? "You" : seat >= 0 && seat < Names.Count ? Project.Utility.ShownName.Of(Names[seat]) : "Seat " + (seat + 1).ToString(CultureInfo.InvariantCulture);

        public string Their(int seat) => seat == OwnSeat ? "your" : "their";

        public string Whose(int seat, bool capital = false) => seat == OwnSeat ? (capital ? "Your" : "your") : Name(seat) + "'s";
    }
}
