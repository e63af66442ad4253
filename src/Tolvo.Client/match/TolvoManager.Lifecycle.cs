using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>The flow of a match up to its end: the ready phase, the start of play, the passing of the turn and the called-game mark.</summary>
public sealed partial class TolvoManager
{
    public const string READY_TEXT = "Ready To Play";
    public const string WAITING_TEXT = "Waiting for others...";
    public const string TOLVO_MODE = "TolvoMode";

    /// <summary>The ready button.</summary>
    public void OnCardsSeenReadyToPlay()
    {
        var button = readyToPlay?.GetComponent<Button>();
        if (button is { interactable: false })
        {
            // Already sent: the server counts each player's signal once.
            return;
        }

        SendToServer(Events.CardsSeenReadyPlay);
        if (playerZones.Count > 0)
        {
            SeatMarker(playerZones[0]).SetActive(true);
        }

        SetReadyText(WAITING_TEXT);
        if (button is not null)
        {
            button.interactable = false;
        }
    }

    /// <summary>"cardsSeenReadyPlay": a player is ready.</summary>
    public void PlayerCardsSeenReadyPlay(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var seat = PayloadReader.ReadInt(received.data, "index");
        Heard(Model.ApplyReady(seat), "cardsSeenReadyPlay");
        WhenDealt(() => MarkReady(seat));
    }

    internal void MarkReady(int serverSeat)
    {
        if (ZoneOfSeat(serverSeat) is not { } zone)
        {
            Debug.LogErrorFormat("A ready signal for seat {0}, which is not at this table, is dropped.", serverSeat);
            return;
        }

        SeatMarker(zone).SetActive(true);
        StopLooking(zone);
    }

    /// <summary>The seat's player has seen their starting cards: the two slots rest again.</summary>
    private static void StopLooking(Transform zone)
    {
        foreach (var slot in StartingSlots)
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

    /// <summary>"startPlay": the ready phase is over.</summary>
    public void OnStartPlay(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Heard(Model.ApplyStartPlay(), "startPlay");
        WhenDealt(StartPlay);
    }

    private void StartPlay()
    {
        CloseReadyPhase();
        foreach (var slot in StartingSlots)
        {
            FlipOwn(slot, cardBack);
        }

        foreach (var zone in playerZones)
        {
            SeatMarker(zone).SetActive(false);
            // Everyone is ready now, also a player whose signal came before this client was back at the table.
            StopLooking(zone);
        }

        NextTurn(gameStartData.turnPointer, gameStartData.playerIndex);
    }

    /// <summary>Gives the turn to server seat <paramref name="turnPointer"/>; <paramref name="playerIndex"/> is the local player's seat.</summary>
    public void NextTurn(int turnPointer, int playerIndex)
    {
        whoseTurn = turnPointer;
        if (turnPointer == playerIndex)
        {
            InstantiateClosedDeckCard();
            if (tolvoIndex == -1)
            {
                tolvoButton?.SetActive(true);
            }

            CardManager.playerTurnLocal = true;
            CardManager.moveCode = "";
            hasPower = 0;
        }
        else
        {
            tolvoButton?.SetActive(false);
        }

        if (ZoneOfSeat(turnPointer) is { } zone)
        {
            SeatMarker(zone).SetActive(true);
        }
    }

    /// <summary>A power offered through the power panel, with its prompt; below 1 none.</summary>
    internal void GrantPower(int power)
    {
        if (power < 1)
        {
            return;
        }

        hasPower = power;
        powerUI?.SetActive(true);
        var prompt = MoveCodes.PowerPrompt(power);
        var label = powerUI?.transform.Find("PowerInfo")?.GetComponent<Text>();
        if (prompt is not null && label is not null)
        {
            label.text = prompt;
        }
    }

    /// <summary>Shows the called-game mark on the caller's seat.</summary>
    public void TolvoModeAnimation() => SetCalledMark(true);

    /// <summary>The local slots shown at the deal: top-left and bottom-right.</summary>
    internal static readonly int[] StartingSlots = [0, 3];

    internal void SetCalledMark(bool shown)
    {
        if (tolvoIndex >= 0 && ZoneOfSeat(tolvoIndex)?.Find(TOLVO_MODE) is { } mark)
        {
            mark.gameObject.SetActive(shown);
        }
    }

    /// <summary>Turns a card lying in a slot over to <paramref name="face"/>, back to its rest size.</summary>
    internal void Flip(Transform card, Sprite? face)
    {
        if (face is not null)
        {
            Animate(card.gameObject, motion => motion.flipCard(face, 1));
        }
    }

    internal void FlipOwn(int slot, Sprite? face)
    {
        if (SlotCard(0, slot) is { } card)
        {
            Flip(card, face);
        }
    }

    /// <summary>The ready button put away for play, ready for the next game's ready phase.</summary>
    internal void CloseReadyPhase()
    {
        readyToPlay?.SetActive(false);
        if (readyToPlay?.GetComponent<Button>() is { } button)
        {
            button.interactable = true;
        }

        SetReadyText(READY_TEXT);
    }

    internal void SetReadyText(string text)
    {
        if (readyToPlay?.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.text = text;
        }
    }
}
