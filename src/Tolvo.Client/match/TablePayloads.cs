using Project.Networking;
using Project.Utility;
using Tolvo.Engine.Json;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>
/// Reading the restore and departure payloads whole, before the table is touched: each field is
/// read under the conditions the table reads it, so a missing one throws
/// <see cref="PayloadException"/> here and never aborts a rebuild or a renumbering half-way.
/// </summary>
public static class TablePayloads
{
    /// <summary>Reads every field the restore will read, in the phases it reads them.</summary>
    public static void CheckRestore(JsonValue payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var subState = ReadInt(payload, "subState");
        if (subState == TolvoManager.SUB_STATE_GAME_OVER)
        {
            _ = ReadIntListOrEmpty(payload, "finalTotals");
            _ = ReadStringList(payload, "playerNames");
            return;
        }

        if (subState is not (TolvoManager.SUB_STATE_PLAY or TolvoManager.SUB_STATE_READY or TolvoManager.SUB_STATE_CALLED))
        {
            return;
        }

        _ = MessageReader.ReadRestoredGame(payload);
        if (subState == TolvoManager.SUB_STATE_CALLED)
        {
            _ = ReadInt(payload, "isTolvo");
        }

        _ = RecordedMoves(payload, subState);
    }

    /// <summary>The restore's moves of the turn under way, in the phases that carry them; none when absent.</summary>
    public static List<string> RecordedMoves(JsonValue payload, int subState)
    {
        ArgumentNullException.ThrowIfNull(payload);
        return subState != TolvoManager.SUB_STATE_READY && payload.GetField("turnRecorder") is not null
            ? [.. ReadStringListOrEmpty(payload, "turnRecorder").Select(static code => code.RemoveQuotes())]
            : [];
    }

    /// <summary>"playersReadyStatus" by seat, when the payload carries it (older servers do not); 0 for an entry that is no number.</summary>
    public static List<int> ReadyStatus(JsonValue payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var ready = new List<int>();
        if (payload.GetField("playersReadyStatus") is { IsArray: true } status)
        {
            for (var seat = 0; seat < status.Count; seat++)
            {
                ready.Add(status[seat].TryGetNumber(out var flag) ? (int)flag : 0);
            }
        }

        return ready;
    }

    /// <summary>A "playerLeft" of a match, read as the table reads it at a table of <paramref name="noOfPlayers"/>.</summary>
    /// <param name="payload">The payload.</param>
    /// <param name="noOfPlayers">Players at the table now.</param>
    /// <param name="scoreTableShown">Whether the score table is up (the turn is then not read).</param>
    /// <param name="caller">The seat that called, −1 for none (a call is withdrawn only if another seat made it).</param>
    public static TableDeparture ReadDeparture(JsonValue payload, int noOfPlayers, bool scoreTableShown, int caller)
    {
        ArgumentNullException.ThrowIfNull(payload);
        var leaver = ReadInt(payload, "index");
        if (leaver < 0 || leaver >= noOfPlayers || noOfPlayers <= 2)
        {
            return new TableDeparture(leaver, 0, 0, 0, [], false, MoveCodes.NO_TURN, false, 0, 0);
        }

        var newIndex = ReadInt(payload, "newIndex");
        var turnPointer = ReadInt(payload, "turnPointer");
        var subState = ReadInt(payload, "subState");
        if (subState == TolvoManager.SUB_STATE_READY || scoreTableShown)
        {
            return new TableDeparture(leaver, newIndex, turnPointer, subState, ReadyStatus(payload), false, MoveCodes.NO_TURN, false, 0, 0);
        }

        var removeTolvo = caller >= 0 && caller != leaver && ReadInt(payload, "removeTolvo") == 1;
        var recorded = ReadString(payload, "turnRecorder");
        var leaversTurn = recorded != MoveCodes.NO_TURN && ReadBool(payload, "wlpt");
        var completed = leaversTurn && MoveCodes.ClassifyRecorded(recorded).Kind != RecordedMoveKind.None;
        return new TableDeparture(
            leaver, newIndex, turnPointer, subState, [], removeTolvo, recorded, leaversTurn,
            completed ? ReadInt(payload, "closedTopCard") : 0,
            completed ? ReadInt(payload, "openCard") : 0);
    }
}
