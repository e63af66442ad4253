using Tolvo.Engine.Json;
using static Project.Networking.PayloadReader;

namespace Project.Networking;

/// <summary>
/// Builds records from whole payloads. Each reader returns a complete record or throws
/// <see cref="PayloadException"/>; it never hands out a half-filled one.
/// </summary>
public static class MessageReader
{
    /// <summary>A "playerMove" broadcast; at game end each final total includes that player's penalty.</summary>
    public static PlayerMove ReadPlayerMove(JsonValue payload)
    {
        var record = new PlayerMove
        {
            turnPointer = ReadInt(payload, "turnPointer"),
            changeTurn = ReadBool(payload, "changeTurn"),
            move = ReadString(payload, "move"),
            isTolvo = ReadInt(payload, "isTolvo"),
            nextTurn = ReadInt(payload, "nextTurn"),
            gameEnd = ReadBool(payload, "gameEnd"),
            closedTopCard = ReadInt(payload, "closedTopCard"),
            openCard = ReadInt(payload, "openCard"),
            allotPower = ReadInt(payload, "allotPower"),
            othersMove = ReadBool(payload, "othersMove"),
            playerCards = ReadIntArray(payload, "playerCards", 4),
            reshuffle = ReadInt(payload, "reshuffle"),
        };
        if (record.gameEnd)
        {
            record.winners = ReadIntListOrEmpty(payload, "winners");
            var seats = ArrayField(payload, "allPlayersCards", 0).Count;
            record.allPlayersCards = ReadCardRows(payload, "allPlayersCards", seats);
            var totals = ReadIntArray(payload, "finalTotals", seats);
            var penalties = ReadIntArray(payload, "finalPenalty", seats);
            for (var i = 0; i < seats; i++)
            {
                record.finalTotals.Add(totals[i] + penalties[i]);
                record.finalPenalties.Add(penalties[i]);
            }
        }
        record.burnCards = ReadIntListOrEmpty(payload, "burnCards");
        return record;
    }

    /// <summary>A "startGame" payload, "restart" included.</summary>
    public static GameStartData ReadGameStart(JsonValue payload)
    {
        var restart = ReadInt(payload, "restart");
        var record = ReadSeating(payload);
        record.restart = restart;
        return record;
    }

    /// <summary>
    /// The table of a "rag" restore whose "subState" is not 3: the seating, cards and decks, and
    /// the presence flags of every seat. The recorded moves and the caller's seat are left to the
    /// restore, which reads them only in some phases.
    /// </summary>
    public static (GameStartData Game, Reassign Reassign) ReadRestoredGame(JsonValue payload)
    {
        var game = ReadSeating(payload);
        var reassign = new Reassign { allPlayersCards = ReadCardRows(payload, "allPlayersCards", game.noOfPlayers) };
        return (game, reassign);
    }

    private static GameStartData ReadSeating(JsonValue payload)
    {
        var record = new GameStartData
        {
            playerIndex = ReadInt(payload, "playerIndex"),
            noOfPlayers = ReadCount(payload, "noOfPlayers"),
            turnPointer = ReadInt(payload, "turnPointer"),
            closedTopCard = ReadInt(payload, "closedTopCard"),
            openCard = ReadInt(payload, "openCard"),
            playerCards = ReadIntArray(payload, "playerCards", 4),
        };
        record.playerNames = ReadStringArray(payload, "playerNames", record.noOfPlayers);
        return record;
    }
}
