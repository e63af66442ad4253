namespace Tolvo.Server.Game;

public sealed partial class Match
{
    /// <summary>A copy of the whole match, to store; the match goes on unchanged.</summary>
    public MatchState Save() => new()
    {
        Names = [.. names],
        Hands = [.. hands.Select(hand => (int[])hand.Clone())],
        Penalties = [.. penalties],
        Ready = [.. ready],
        WantsAgain = [.. wantsAgain],
        Winners = [.. winners],
        Closed = [.. closed],
        Open = [.. open],
        Phase = phase,
        GamesDealt = gamesDealt,
        TurnsStarted = turnsStarted,
        FirstPlayer = firstPlayer,
        Turn = turn,
        Caller = caller,
        Stage = (int)stage,
        Drawn = drawn,
        Power = power,
        LookSeat = lookSeat,
        LookSlot = lookSlot,
    };

    /// <summary>
    /// The match <paramref name="state"/> describes, going on exactly where it was saved; later
    /// deals use <paramref name="shuffler"/>. A state that no match can be in (stored data that was
    /// damaged or written by something else) is refused with <see cref="InvalidDataException"/>.
    /// </summary>
    public static Match Load(MatchState state, IShuffler shuffler)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(shuffler);
        Check(state);
        var match = new Match(state.Names, shuffler)
        {
            phase = state.Phase,
            gamesDealt = state.GamesDealt,
            turnsStarted = state.TurnsStarted,
            firstPlayer = state.FirstPlayer,
            turn = state.Turn,
            caller = state.Caller,
            stage = (TurnStage)state.Stage,
            drawn = state.Drawn,
            power = state.Power,
            lookSeat = state.LookSeat,
            lookSlot = state.LookSlot,
        };
        match.hands.AddRange(state.Hands.Select(hand => (int[])hand.Clone()));
        match.penalties.AddRange(state.Penalties);
        match.ready.AddRange(state.Ready);
        match.wantsAgain.AddRange(state.WantsAgain);
        match.winners.AddRange(state.Winners);
        match.closed.AddRange(state.Closed);
        match.open.AddRange(state.Open);
        return match;
    }

    private Match(IReadOnlyList<string> playerNames, IShuffler shuffler)
    {
        names = [.. playerNames];
        this.shuffler = shuffler;
    }

    private static void Check(MatchState state)
    {
        var seats = state.Names?.Count ?? 0;
        static bool IsCard(int card) => card is >= 0 and <= Cards.PackSize;
        // Seats a departure may leave behind in a field the core no longer reads are still seats of a table.
        static bool SeatOrNone(int seat) => seat is >= -1 and < 4;
        var sound = seats is >= 1 and <= 4
            && state.Names!.TrueForAll(name => name is not null)
            && state.Hands?.Count == seats && state.Hands.TrueForAll(hand => hand?.Length == Cards.HandSize && hand.All(IsCard))
            && state.Penalties?.Count == seats && state.Ready?.Count == seats && state.WantsAgain?.Count == seats
            && state.Winners is not null && state.Winners.TrueForAll(seat => seat is >= 0 and < 4)
            && state.Closed is not null && state.Closed.TrueForAll(card => card is >= 1 and <= Cards.PackSize)
            && state.Open is not null && state.Open.TrueForAll(card => card is >= 1 and <= Cards.PackSize)
            && Enum.IsDefined(state.Phase) && Enum.IsDefined((TurnStage)state.Stage)
            && state.GamesDealt >= 0 && state.TurnsStarted >= 0 && state.FirstPlayer >= 0 && state.FirstPlayer < seats
            && state.Turn >= 0 && state.Turn < seats && SeatOrNone(state.Caller)
            && IsCard(state.Drawn) && state.Power is >= 0 and <= 14
            && SeatOrNone(state.LookSeat) && state.LookSlot is >= -1 and < Cards.HandSize;
        if (!sound)
            throw new InvalidDataException("the stored match is not one a match can be in");
    }
}
