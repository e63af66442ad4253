using Project.Networking;

namespace Project.Managers;

/// <summary>
/// The status line's text for a reading of the table: on the local player's turn what they may do
/// in this step, the power they hold and what to tap; on another player's turn whose it is and
/// what they are doing; the ready phase and the end.
/// </summary>
public static class StatusText
{
    public const string DEALING = "Dealing the cards…";
    public const string REMEMBER = "Remember these two cards, then press Ready";
    public const string OPENING = "Your turn: draw, take the open card, burn or call";
    public const string OPENING_CALLED = "Your last turn: draw, take the open card or burn";
    public const string BURN_PICKING = "Pick the cards that match the open card, then Burn";
    public const string DRAWN = "Throw it, or pick your cards to exchange or burn";
    public const string TAKEN = "Pick one of your cards to swap with it, or put it back";
    public const string OWN_LOOK = "Pick one of your cards to look at";
    public const string OTHER_LOOK = "Pick another player's card to look at";
    public const string KING_LOOK = "Look at another player's card, then swap or keep";
    public const string KING_SEEN = "Pick one of yours to swap with it, or Don't Need";
    public const string OWN_MOVE = "Your move is being played";
    public const string REVEAL = "Every card is turned over: the lowest total wins";

    /// <summary>The text for <paramref name="table"/>; empty when there is nothing to say.</summary>
    public static string For(TableReading table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return table.Phase switch
        {
            StatusPhase.Dealing => DEALING,
            StatusPhase.Ready => ReadyText(table),
            StatusPhase.Play => table.OwnTurn ? OwnTurnText(table) : OthersTurnText(table),
            StatusPhase.Over => REVEAL,
            _ => "",
        };
    }

    private static string ReadyText(TableReading table)
    {
        if (!table.OwnReady)
        {
            return REMEMBER;
        }

        var waiting = Enumerable.Range(0, table.Names.Count).Where(seat => seat != table.OwnSeat && !table.ReadySeats.Contains(seat)).ToList();
        return waiting.Count == 0 ? "Everyone is ready" : "Waiting for " + Join(waiting.Select(table.NameOf)) + " to look at their cards";
    }

    private static string OwnTurnText(TableReading table)
    {
        if (table.Power > 0 && table.Step.StartsWith(MoveCodes.THROW, StringComparison.Ordinal))
        {
            return PowerText(table);
        }

        if (!table.MayTouch)
        {
            return table.Caller == table.OwnSeat ? CALLED : OWN_MOVE;
        }

        return table.Step switch
        {
            "" => table.Caller >= 0 ? table.NameOf(table.Caller) + " called. " + OPENING_CALLED : OPENING,
            CardManager.BURN_SELECTION => BURN_PICKING,
            MoveCodes.DRAW => DRAWN,
            MoveCodes.TAKE_OPEN => TAKEN,
            _ => OWN_MOVE,
        };
    }

    /// <summary>What to tap for the power held now.</summary>
    private static string PowerText(TableReading table) => table.Power switch
    {
        7 or 8 => OWN_LOOK,
        9 or 10 => OTHER_LOOK,
        11 or 12 => "Pick one of your cards and one of " + Opponents(table) + " to swap",
        TolvoManager.KING_POWER => KING_LOOK,
        TolvoManager.SEEN_KING_POWER => KING_SEEN,
        _ => OWN_MOVE,
    };

    private static string OthersTurnText(TableReading table)
    {
        var mover = table.NameOf(table.Turn);
        var doing = table.OthersDoing ?? (table.Turn == table.Caller ? mover + " called: one last turn each" : mover + "'s turn");
        return table.Caller >= 0 && table.Caller != table.Turn ? table.NameOf(table.Caller) + " called. " + doing : doing;
    }

    private const string CALLED = "You called Tolvo: everyone else gets one more turn";

    /// <summary>"one of Bob's" beside two players; "another player's" at a larger table.</summary>
    private static string Opponents(TableReading table)
    {
        var others = Enumerable.Range(0, table.Names.Count).Where(seat => seat != table.OwnSeat && seat != table.Caller).ToList();
        return others.Count == 1 ? table.NameOf(others[0]) + "'s" : "another player's";
    }

    /// <summary>"Bob", "Bob and Chen", "Bob, Chen and Dana".</summary>
    public static string Join(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var list = names.ToList();
        return list.Count switch
        {
            0 => "",
            1 => list[0],
            _ => string.Join(", ", list.Take(list.Count - 1)) + " and " + list[^1],
        };
    }
}
