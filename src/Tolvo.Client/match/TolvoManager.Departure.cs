using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>Players leaving the match for good: the end of a two-player game, or the table renumbered without the leaver.</summary>
public sealed partial class TolvoManager
{
    /// <summary>"playerLeft" with "leftWhat" 2: a player has left the match.</summary>
    public void OnPlayerLeft(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);

        // A payload that lacks a field the departure reads aborts here, before any seat is renumbered,
        // not half-way with the turn given to nobody.
        var departure = TablePayloads.ReadDeparture(received.data, gameStartData.noOfPlayers, gameOver is { activeSelf: true }, tolvoIndex);
        if (IsSeat(departure.Leaver, gameStartData.noOfPlayers))
        {
            // A seat the table does not have is dropped, and told, by the departure itself.
            Heard(Model.ApplyDeparture(departure), "playerLeft");
        }
        StartCoroutine(OnPlayerLeftSequence(received));
    }

    /// <summary>The departure: the quit dialog when one player is left, else the table without the leaver.</summary>
    public IEnumerator OnPlayerLeftSequence(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var payload = received.data;
        var leaver = ReadInt(payload, "index");
        if (!IsSeat(leaver, gameStartData.noOfPlayers))
        {
            Debug.LogErrorFormat("Departure of seat {0} dropped: the table of {1} has no such seat", leaver, gameStartData.noOfPlayers);
            yield break;
        }

        if (gameStartData.noOfPlayers <= 2)
        {
            ShowOpponentQuit();
            yield break;
        }

        Sequencer.DepartureArrived();
        var restoreBefore = Sequencer.RestoreGeneration;
        try
        {
            // No move sent before the departure may be replayed against renumbered seats, nor a seat
            // renumbered under a rebuild or the deal. Moves sent after it wait for it.
            while (!Sequencer.DepartureMayRun(TableBuilt()))
            {
                yield return new WaitForFixedUpdate();
            }

            if (Sequencer.RestoreGeneration != restoreBefore)
            {
                // The restore came from the server after the departure: its table is already without the leaver.
                Debug.LogFormat("Departure of seat {0} left to the restore that followed it", leaver);
                yield break;
            }

            var newIndex = ReadInt(payload, "newIndex");
            var turnPointer = ReadInt(payload, "turnPointer");
            var seatsLeft = gameStartData.noOfPlayers - 1;
            if (!IsSeat(newIndex, seatsLeft) || !IsSeat(turnPointer, seatsLeft))
            {
                Debug.LogErrorFormat("Departure dropped: seat {0} and turn {1} do not fit a table of {2}", newIndex, turnPointer, seatsLeft);
                yield break;
            }

            // Read before the renumbering: the leaver's number, on turn, may pass to the local
            // player, whose code of the turn before is still there.
            var localTurnBegun = whoseTurn == gameStartData.playerIndex && CardManager.moveCode.Length > 0;
            new SeatRemoval(this).Remove(leaver, newIndex, turnPointer);

            // Still under way: the moves sent after it would otherwise rebuild the open pile while
            // the leaver's drawn card is thrown onto it.
            yield return FinishDeparture(payload, leaver, localTurnBegun);
        }
        finally
        {
            Sequencer.DepartureEnded();
            Marks.ReleaseHeld();
        }
    }

    /// <summary>The table after the departure: the ready markers, or the turn passed or going on.</summary>
    /// <param name="localTurnBegun">The local player was on turn before the renumbering and had begun it.</param>
    private IEnumerator FinishDeparture(JsonValue payload, int leaver, bool localTurnBegun)
    {
        if (ReadInt(payload, "subState") == SUB_STATE_READY)
        {
            ShowReadyMarkers(payload);
            yield break;
        }

        // Over on the server even while this table still shows the last move or the reveal: no turn is left to give.
        if (ReadInt(payload, "subState") == SUB_STATE_GAME_OVER || gameOver is { activeSelf: true })
        {
            yield break;
        }

        if (tolvoIndex >= 0 && ReadInt(payload, "removeTolvo") == 1)
        {
            tolvoIndex = -1;
        }

        var recorded = ReadString(payload, "turnRecorder");
        if (recorded == MoveCodes.NO_TURN)
        {
            if (localTurnBegun && gameStartData.turnPointer == gameStartData.playerIndex)
            {
                // The departure waited for the moves queued before it, and the local player has
                // begun the turn since: giving it again would forget the step under way.
                ShowSeatMarker(whoseTurn, true);
                yield break;
            }

            NextTurn(gameStartData.turnPointer, gameStartData.playerIndex);
            yield break;
        }

        if (!ReadBool(payload, "wlpt"))
        {
            // The turn under way goes on; its marker may have been put away with the renumbering.
            ShowSeatMarker(gameStartData.turnPointer, true);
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
            yield return Recorded.ThrowDrawnCardFaceUp(closedTopCard, openCard);
        }

        gameStartData.closedTopCard = closedTopCard;
        gameStartData.openCard = openCard;
        NextTurn(gameStartData.turnPointer, gameStartData.playerIndex);
    }

    /// <summary>Two players: the match is over for the one left, whose only way on is to quit.</summary>
    private void ShowOpponentQuit()
    {
        // Cards under the dialog would still answer touches, and a look asked for still be sent, to a match that has ended.
        ResetTurnOnTable();
        Quit.ShowOpponentQuit();
    }

    /// <summary>During the ready phase: the markers of exactly the players who are ready.</summary>
    private void ShowReadyMarkers(JsonValue payload)
    {
        var status = TablePayloads.ReadyStatus(payload);
        for (var k = 0; k < status.Count && k < gameStartData.noOfPlayers; k++)
        {
            ShowSeatMarker(k, status[k] == 1);
        }
    }

    /// <summary>Every zone of the table is made and the deal has laid the open card.</summary>
    private bool TableBuilt() =>
        gameStartData.noOfPlayers > 0 && playerZones.Count >= gameStartData.noOfPlayers && GameObject.Exists(openDeck);
}
