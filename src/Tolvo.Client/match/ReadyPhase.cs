using Tolvo.Engine;
using Tolvo.Engine.Json;
using Tolvo.Engine.UI;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>
/// The ready phase at the table: the local player's two starting cards shown and the others'
/// slots looking, the ready button and its "Waiting for others...", each seat's ready marker, and
/// its close when play starts.
/// </summary>
internal sealed class ReadyPhase(TolvoManager table)
{
    /// <summary>Shows the local player two of their cards and opens the ready phase.</summary>
    public void Open()
    {
        var own = table.gameStartData.playerCards;
        foreach (var slot in TolvoManager.StartingSlots)
        {
            table.FlipOwn(slot, slot < own.Length ? table.Face(own[slot]) : null);
        }

        table.readyToPlay?.SetActive(true);
        for (var i = 1; i < table.playerZones.Count; i++)
        {
            foreach (var slot in TolvoManager.StartingSlots)
            {
                if (table.playerZones[i].GetChild(slot).GetComponent<Animator>() is { } looking)
                {
                    looking.enabled = true;
                }
            }
        }
    }

    /// <summary>The ready button: the server hears it once, and the button waits for the others.</summary>
    public void Press()
    {
        var button = Button;
        if (button is { interactable: false })
        {
            // Already sent: the server counts each player's signal once.
            return;
        }

        table.SendToServer(Events.CardsSeenReadyPlay);
        if (table.playerZones.Count > 0)
        {
            TolvoManager.SeatMarker(table.playerZones[0]).SetActive(true);
        }

        ShowOwnReady(button);
    }

    /// <summary>Server seat <paramref name="serverSeat"/> is ready: its marker shows and its slots rest.</summary>
    public void MarkReady(int serverSeat)
    {
        if (table.ZoneOfSeat(serverSeat) is not { } zone)
        {
            Debug.LogErrorFormat("A ready signal for seat {0}, which is not at this table, is dropped.", serverSeat);
            return;
        }

        TolvoManager.SeatMarker(zone).SetActive(true);
        StopLooking(zone);
    }

    /// <summary>
    /// The ready phase as the server knows it: who is ready already, the local player included,
    /// when the restore says so (older servers do not).
    /// </summary>
    public void ShowRestored(JsonValue payload)
    {
        var status = TablePayloads.ReadyStatus(payload);
        for (var seat = 0; seat < status.Count && seat < table.gameStartData.noOfPlayers; seat++)
        {
            if (status[seat] != 1)
            {
                continue;
            }

            MarkReady(seat);
            if (seat == table.gameStartData.playerIndex)
            {
                ShowOwnReady(Button);
            }
        }
    }

    /// <summary>During the ready phase: the markers of exactly the players who are ready.</summary>
    public void ShowMarkers(JsonValue payload)
    {
        var status = TablePayloads.ReadyStatus(payload);
        for (var k = 0; k < status.Count && k < table.gameStartData.noOfPlayers; k++)
        {
            table.ShowSeatMarker(k, status[k] == 1);
        }
    }

    /// <summary>Play starts: the starting cards turn face down, every marker goes, and the first turn is given.</summary>
    public void StartPlay()
    {
        Close();
        foreach (var slot in TolvoManager.StartingSlots)
        {
            table.FlipOwn(slot, table.cardBack);
        }

        foreach (var zone in table.playerZones)
        {
            TolvoManager.SeatMarker(zone).SetActive(false);
            // Everyone is ready now, also a player whose signal came before this client was back at the table.
            StopLooking(zone);
        }

        table.NextTurn(table.gameStartData.turnPointer, table.gameStartData.playerIndex);
    }

    /// <summary>The ready button put away for play, ready for the next game's ready phase.</summary>
    public void Close()
    {
        table.readyToPlay?.SetActive(false);
        if (Button is { } button)
        {
            button.interactable = true;
        }

        SetText(TolvoManager.READY_TEXT);
    }

    private Button? Button => table.readyToPlay?.GetComponent<Button>();

    private void ShowOwnReady(Button? button)
    {
        SetText(TolvoManager.WAITING_TEXT);
        if (button is not null)
        {
            button.interactable = false;
        }
    }

    private void SetText(string text)
    {
        if (table.readyToPlay?.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>The seat's player has seen their starting cards: the two slots rest again.</summary>
    private static void StopLooking(Transform zone)
    {
        foreach (var slot in TolvoManager.StartingSlots)
        {
            var place = zone.GetChild(slot);
            if (place.GetComponent<Animator>() is { } looking)
            {
                looking.enabled = false;
            }

            if (place.GetComponent<SpriteRenderer>() is { } outline)
            {
                outline.color = Color.white;
            }
        }
    }
}
