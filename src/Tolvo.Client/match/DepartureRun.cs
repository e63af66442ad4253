using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>
/// A player leaving the match for good ("playerLeft"): the end of a two-player game, or the table
/// renumbered without the leaver once the moves sent before the departure have been shown, and the
/// leaver's turn finished as the server finished it.
/// </summary>
internal sealed class DepartureRun(TolvoManager table)
{
    /// <summary>The departure: the quit dialog when one player is left, else the table without the leaver.</summary>
    public IEnumerator Run(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var payload = received.data;
        var leaver = ReadInt(payload, "index");
        if (!TolvoManager.IsSeat(leaver, table.gameStartData.noOfPlayers))
        {
            Debug.LogErrorFormat("Departure of seat {0} dropped: the table of {1} has no such seat", leaver, table.gameStartData.noOfPlayers);
            yield break;
        }

        if (table.gameStartData.noOfPlayers <= 2)
        {
            ShowOpponentQuit();
            yield break;
        }

        table.Sequencer.DepartureArrived();
        var restoreBefore = table.Sequencer.RestoreGeneration;
        try
        {
            // No move sent before the departure may be replayed against renumbered seats, nor a seat
            // renumbered under a rebuild or the deal. Moves sent after it wait for it.
            while (!table.Sequencer.DepartureMayRun(TableBuilt()))
            {
                yield return new WaitForFixedUpdate();
            }

            if (table.Sequencer.RestoreGeneration != restoreBefore)
            {
                // The restore came from the server after the departure: its table is already without the leaver.
                Debug.LogFormat("Departure of seat {0} left to the restore that followed it", leaver);
                yield break;
            }

            var newIndex = ReadInt(payload, "newIndex");
            var turnPointer = ReadInt(payload, "turnPointer");
            var seatsLeft = table.gameStartData.noOfPlayers - 1;
            if (!TolvoManager.IsSeat(newIndex, seatsLeft) || !TolvoManager.IsSeat(turnPointer, seatsLeft))
            {
                Debug.LogErrorFormat("Departure dropped: seat {0} and turn {1} do not fit a table of {2}", newIndex, turnPointer, seatsLeft);
                yield break;
            }

            // Read before the renumbering: the leaver's number, on turn, may pass to the local
            // player, whose code of the turn before is still there.
            var localTurnBegun = TolvoManager.whoseTurn == table.gameStartData.playerIndex && CardManager.moveCode.Length > 0;
            table.Trust.Renumbering(table.gameStartData.playerIndex, newIndex);
            new SeatRemoval(table).Remove(leaver, newIndex, turnPointer);

            // Still under way: the moves sent after it would otherwise rebuild the open pile while
            // the leaver's drawn card is thrown onto it.
            yield return FinishDeparture(payload, leaver, localTurnBegun);
        }
        finally
        {
            table.Sequencer.DepartureEnded();
            table.Marks.ReleaseHeld();
        }
    }

    /// <summary>The table after the departure: the ready markers, or the turn passed or going on.</summary>
    /// <param name="localTurnBegun">The local player was on turn before the renumbering and had begun it.</param>
    private IEnumerator FinishDeparture(JsonValue payload, int leaver, bool localTurnBegun)
    {
        if (ReadInt(payload, "subState") == TolvoManager.SUB_STATE_READY)
        {
            table.Ready.ShowMarkers(payload);
            yield break;
        }

        // Over on the server even while this table still shows the last move or the reveal: no turn is left to give.
        if (ReadInt(payload, "subState") == TolvoManager.SUB_STATE_GAME_OVER || table.gameOver is { activeSelf: true })
        {
            yield break;
        }

        if (TolvoManager.tolvoIndex >= 0 && ReadInt(payload, "removeTolvo") == 1)
        {
            TolvoManager.tolvoIndex = -1;
        }

        var recorded = ReadString(payload, "turnRecorder");
        if (recorded == MoveCodes.NO_TURN)
        {
            if (localTurnBegun && table.gameStartData.turnPointer == table.gameStartData.playerIndex)
            {
                // The departure waited for the moves queued before it, and the local player has
                // begun the turn since: giving it again would forget the step under way.
                table.ShowSeatMarker(TolvoManager.whoseTurn, true);
                yield break;
            }

            table.NextTurn(table.gameStartData.turnPointer, table.gameStartData.playerIndex);
            yield break;
        }

        if (!ReadBool(payload, "wlpt"))
        {
            // The turn under way goes on; its marker may have been put away with the renumbering.
            table.ShowSeatMarker(table.gameStartData.turnPointer, true);
            yield break;
        }

        var kind = MoveCodes.ClassifyRecorded(recorded).Kind;
        if (kind == RecordedMoveKind.None)
        {
            Debug.LogFormat("The turn of seat {0} ended with ({1}): the turn is not passed", leaver, recorded);
            yield break;
        }

        // The server completed the leaver's turn: a drawn card still held was thrown.
        var closedTopCard = ReadInt(payload, "closedTopCard");
        var openCard = ReadInt(payload, "openCard");
        if (kind == RecordedMoveKind.DrawnHeld)
        {
            yield return table.Recorded.ThrowDrawnCardFaceUp(closedTopCard, openCard);
        }

        table.Shown.Decks(closedTopCard, openCard);
        table.NextTurn(table.gameStartData.turnPointer, table.gameStartData.playerIndex);
    }

    /// <summary>Two players: the match is over for the one left, whose only way on is to quit.</summary>
    private void ShowOpponentQuit()
    {
        // Cards under the dialog would still answer touches, and a look asked for still be sent, to a match that has ended.
        table.ResetTurnOnTable();
        table.Quit.ShowOpponentQuit();
    }

    /// <summary>Every zone of the table is made and the deal has laid the open card.</summary>
    private bool TableBuilt() =>
        table.gameStartData.noOfPlayers > 0 && table.playerZones.Count >= table.gameStartData.noOfPlayers && GameObject.Exists(table.openDeck);
}
