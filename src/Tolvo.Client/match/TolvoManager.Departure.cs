using System.Collections;
using System.Globalization;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Engine.UI;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>Players leaving the match for good: the end of a two-player game, or the table renumbered without the leaver.</summary>
public sealed partial class TolvoManager
{
    public const string OPPONENT_QUIT_MESSAGE = "Aargh! Your opponent has quit the game.";

    /// <summary>The tint of a leaver's zone: 200/255 grey.</summary>
    public static readonly Color LeaverTint = new(0.78431374f, 0.78431374f, 0.78431374f, 1);

    private const int SEAT_MARKER_CHILD = 4;

    private int departuresWaiting;

    /// <summary>"playerLeft" with "leftWhat" 2: a player has left the match.</summary>
    public void OnPlayerLeft(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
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

        departuresWaiting++;
        try
        {
            // No move may be replayed against renumbered seats, nor a seat renumbered under a rebuild or the deal.
            while (moveQueue.Count > 0 || restoresRunning > 0 || !TableBuilt())
            {
                yield return new WaitForFixedUpdate();
            }

            RemoveSeat(leaver, ReadInt(payload, "newIndex"), ReadInt(payload, "turnPointer"));
        }
        finally
        {
            departuresWaiting--;
            ReleaseHeldMarks();
        }

        yield return FinishDeparture(payload, leaver);
    }

    /// <summary>The table after the departure: the ready markers, or the turn passed or going on.</summary>
    private IEnumerator FinishDeparture(JsonValue payload, int leaver)
    {
        if (ReadInt(payload, "subState") == SUB_STATE_READY)
        {
            ShowReadyMarkers(payload);
            yield break;
        }

        if (gameOver is not null && gameOver.activeSelf)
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

        if (kind == RecordedMoveKind.DrawnHeld)
        {
            yield return ThrowDrawnCardFaceUp();
        }

        gameStartData.closedTopCard = ReadInt(payload, "closedTopCard");
        gameStartData.openCard = ReadInt(payload, "openCard");
        NextTurn(gameStartData.turnPointer, gameStartData.playerIndex);
    }

    /// <summary>Two players: the match is over for the one left, whose only way on is to quit.</summary>
    private void ShowOpponentQuit()
    {
        // Cards under the dialog would still answer touches and send moves to a match that has ended.
        CardManager.playerTurnLocal = false;
        blurBackground?.SetActive(true);
        if (quitModal is null)
        {
            return;
        }

        quitModal.SetActive(true);
        var dialog = quitModal.transform;
        SetLabel(dialog.GetChild(0), OPPONENT_QUIT_MESSAGE);
        var buttons = dialog.GetChild(1);
        buttons.GetChild(0).gameObject.SetActive(false);
        SetLabel(buttons.GetChild(1).GetChild(0), "Quit");
        dialog.GetChild(2).gameObject.SetActive(false);
    }

    /// <summary>Removes the leaver's zone and renumbers every seat above it, with its cards.</summary>
    private void RemoveSeat(int leaver, int newIndex, int turnPointer)
    {
        Toast.Show(this, toastTemplate, "", Toast.DURATION);
        var oldCount = gameStartData.noOfPlayers;
        var newCount = oldCount - 1;
        gameStartData.playerIndex = newIndex;
        gameStartData.playerNames = [.. gameStartData.playerNames.Where((_, seat) => seat != leaver)];
        var renames = new List<(GameObject Card, string Name)>();
        var leaverSeat = -1;
        for (var g = 0; g < playerZones.Count; g++)
        {
            var zone = playerZones[g];
            if (!int.TryParse(zone.gameObject.name, NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            {
                continue;
            }

            if (h == leaver)
            {
                var tint = zone.GetComponent<SpriteRenderer>();
                if (tint is not null)
                {
                    tint.color = LeaverTint;
                }

                Destroy(zone.gameObject);
                leaverSeat = g;
                continue;
            }

            var seat = h > leaver ? h - 1 : h;
            if (h > leaver)
            {
                zone.gameObject.name = seat.ToString(CultureInfo.InvariantCulture);
                zone.GetChild(SEAT_MARKER_CHILD).gameObject.SetActive(false);
            }

            // Seats below the leaver keep their number but may move to another local seat.
            CollectRenames(h, g, seat, PlayerLocalIndex(seat, newCount), renames);
        }

        // Every card is found under its old name before any is renamed: a new name can be another card's old one.
        var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (card, name) in renames)
        {
            renamed[card.name] = name;
            card.name = name;
        }

        if (leaverSeat >= 0)
        {
            playerZones.RemoveAt(leaverSeat);
        }

        gameStartData.noOfPlayers = newCount;
        gameStartData.turnPointer = turnPointer;
        whoseTurn = Renumbered(whoseTurn, leaver);
        // A caller who leaves takes the call along; their number now belongs to another player.
        tolvoIndex = tolvoIndex == leaver ? -1 : Renumbered(tolvoIndex, leaver);
        RenumberConnectionMarks(leaver);
        RenameSelected(renamed);
    }

    /// <summary>Lists the cards of one seat whose name changes: the seat's number or its local seat moved.</summary>
    private static void CollectRenames(int oldSeat, int oldLocal, int seat, int local, List<(GameObject Card, string Name)> renames)
    {
        if (oldSeat == seat && oldLocal == local)
        {
            return;
        }

        for (var slot = 0; slot < 4; slot++)
        {
            if (GameObject.Find(CardName(oldSeat, slot, oldLocal)) is { } card)
            {
                renames.Add((card, CardName(seat, slot, local)));
            }
        }
    }

    /// <summary>The card selection names cards too; a selection under way keeps pointing at the same cards.</summary>
    private void RenameSelected(Dictionary<string, string> renamed)
    {
        if (renamed.Count == 0 || Selection is not { } selection)
        {
            return;
        }

        foreach (var names in new[] { selection.ownCardsSelected, selection.exchangeCardsSelected })
        {
            for (var i = 0; i < names.Count; i++)
            {
                if (renamed.TryGetValue(names[i], out var current))
                {
                    names[i] = current;
                }
            }
        }
    }

    /// <summary>A server seat after <paramref name="leaver"/> has gone; the leaver's own number and −1 stay.</summary>
    private static int Renumbered(int seat, int leaver) => seat > leaver ? seat - 1 : seat;

    /// <summary>During the ready phase: the markers of exactly the players who are ready.</summary>
    private void ShowReadyMarkers(JsonValue payload)
    {
        var status = payload.GetField("playersReadyStatus");
        if (status is null || !status.IsArray)
        {
            return;
        }

        var seats = Math.Min(status.Count, gameStartData.noOfPlayers);
        for (var k = 0; k < seats; k++)
        {
            ShowSeatMarker(k, status[k].TryGetNumber(out var ready) && (int)ready == 1);
        }
    }

    private void ShowSeatMarker(int seat, bool shown)
    {
        var zone = ZoneOfSeat(seat);
        if (zone is not null && zone.childCount > SEAT_MARKER_CHILD)
        {
            zone.GetChild(SEAT_MARKER_CHILD).gameObject.SetActive(shown);
        }
    }

    /// <summary>Every zone of the table is made and the deal has laid the open card.</summary>
    private bool TableBuilt() =>
        gameStartData.noOfPlayers > 0 && playerZones.Count >= gameStartData.noOfPlayers && GameObject.Exists(openDeck);
}
