using Project.Networking;

namespace Project.Managers;

/// <summary>
/// The table as the scene shows it now, which trails <see cref="TableModel"/>: the model takes in
/// every event as it arrives, while the scene catches up move by move, and the seating it finds
/// cards by and the numbers it draws faces and move codes from change only when the scene gets
/// there (a new or restored table, a turn's hand-over, a throw, a renumbering after a departure).
/// Plain data: no scene objects, no clock.
/// </summary>
public sealed class ShownTable
{
    /// <summary>The seating, the decks' tops and the own cards as shown; the table's <c>gameStartData</c>.</summary>
    public GameStartData Data { get; } = new();

    /// <summary>The local seat of server seat <paramref name="serverSeat"/> at a table of <paramref name="seats"/>: the local player sits at 0.</summary>
    public int LocalSeat(int serverSeat, int seats) => SeatRing.Local(serverSeat, Data.playerIndex, seats);

    /// <summary>The local seat of server seat <paramref name="serverSeat"/> at the table as shown.</summary>
    public int LocalSeat(int serverSeat) => LocalSeat(serverSeat, Data.noOfPlayers);

    /// <summary>The server seat of local seat <paramref name="localSeat"/>.</summary>
    public int ServerSeat(int localSeat) => SeatRing.Server(localSeat, Data.playerIndex, Data.noOfPlayers);

    /// <summary>The own card number in slot <paramref name="slot"/>; 0 when none is known there.</summary>
    public int OwnCard(int slot) => slot >= 0 && slot < Data.playerCards.Length ? Data.playerCards[slot] : 0;

    /// <summary>The seating, decks and own cards of a start or restore payload, copied: the payload's arrays stay its own.</summary>
    public void Seat(GameStartData game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Data.playerIndex = game.playerIndex;
        Data.noOfPlayers = game.noOfPlayers;
        Data.turnPointer = game.turnPointer;
        Data.closedTopCard = game.closedTopCard;
        Data.openCard = game.openCard;
        Data.playerCards = [.. game.playerCards];
        Data.playerNames = [.. game.playerNames];
    }

    /// <summary>The decks' tops once a drawn card lies on the open pile, or as a finished turn left them.</summary>
    public void Decks(int closedTopCard, int openCard)
    {
        Data.closedTopCard = closedTopCard;
        Data.openCard = openCard;
    }

    /// <summary>The decks' tops and the own cards the turn's hand-over carries.</summary>
    public void HandOver(int closedTopCard, int openCard, int[] playerCards)
    {
        ArgumentNullException.ThrowIfNull(playerCards);
        Decks(closedTopCard, openCard);
        Data.playerCards = [.. playerCards];
    }

    /// <summary>
    /// The seating without <paramref name="leaver"/>: one seat fewer, the names above it moved down,
    /// the local player at <paramref name="newIndex"/> and the turn at <paramref name="turnPointer"/>,
    /// as the server numbers them now.
    /// </summary>
    public void RemoveSeat(int leaver, int newIndex, int turnPointer)
    {
        Data.playerIndex = newIndex;
        Data.playerNames = [.. Data.playerNames.Where((_, seat) => seat != leaver)];
        Data.noOfPlayers--;
        Data.turnPointer = turnPointer;
    }

    /// <summary>A server seat after <paramref name="leaver"/> has gone; the leaver's own number and −1 stay.</summary>
    public static int Renumbered(int seat, int leaver) => seat > leaver ? seat - 1 : seat;
}
