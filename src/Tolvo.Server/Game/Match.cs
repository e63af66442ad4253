using System.Text.Json.Nodes;

namespace Tolvo.Server.Game;

/// <summary>
/// One table's match: the deal, the ready phase, every move, powers, burns, the call and the
/// last round, scoring, playing again, departures and the restore of a seat. Pure and
/// deterministic: no clock, no sockets, no statics; randomness only through the shuffler.
/// Every command is untrusted: a refused command returns its reason and leaves the match
/// exactly as it was. Seats are 0 to <see cref="PlayerCount"/> − 1; when a player leaves, the
/// seats above the leaver move down by one.
/// </summary>
public sealed partial class Match
{
    /// <summary>A match for these players (two to four), the first game opened by <paramref name="firstPlayer"/>.</summary>
    public Match(IReadOnlyList<string> playerNames, int firstPlayer, IShuffler shuffler)
    {
        throw new NotImplementedException();
    }

    /// <summary>Players at the table now.</summary>
    public int PlayerCount => throw new NotImplementedException();

    /// <summary>Where the match stands.</summary>
    public MatchPhase Phase => throw new NotImplementedException();

    /// <summary>Names by current seat.</summary>
    public IReadOnlyList<string> PlayerNames => throw new NotImplementedException();

    /// <summary>The seat whose turn it is (in the ready phase: the seat that will open).</summary>
    public int TurnPointer => throw new NotImplementedException();

    /// <summary>Seats that won the last finished game (or the one who stayed), empty before.</summary>
    public IReadOnlyList<int> Winners => throw new NotImplementedException();

    /// <summary>Deals the first game: "startGame" with "restart" 0 to every seat.</summary>
    public MatchResult Start() => throw new NotImplementedException();

    /// <summary>The seat has seen its starting cards ("cardsSeenReadyPlay"); "startPlay" follows once all are.</summary>
    public MatchResult Ready(int seat) => throw new NotImplementedException();

    /// <summary>A move code from the seat ("playerMove"), with the card numbers it sent and the turn it believes.</summary>
    public MatchResult Move(int seat, string move, IReadOnlyList<int> cardValue, int turnPointer) =>
        throw new NotImplementedException();

    /// <summary>A look at card <paramref name="cardIndex"/> of <paramref name="playerIndex"/> that a power allows ("needCardInfo").</summary>
    public MatchResult NeedCardInfo(int seat, int playerIndex, int cardIndex) => throw new NotImplementedException();

    /// <summary>The seat asks for another game; once all have, "startGame" with "restart" 1.</summary>
    public MatchResult PlayAgain(int seat) => throw new NotImplementedException();

    /// <summary>The seat leaves for good: "playerLeft" ("leftWhat" 2) to every other seat, renumbered.</summary>
    public MatchResult Leave(int seat) => throw new NotImplementedException();

    /// <summary>The "rag" payload that puts this seat back at the table after a reconnection.</summary>
    public JsonObject Restore(int seat) => throw new NotImplementedException();
}
