using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>The flow of a match up to its end: the ready phase (<see cref="ReadyPhase"/>), the passing of the turn, the power offered and the called-game mark.</summary>
public sealed partial class TolvoManager
{
    public const string READY_TEXT = "Ready To Play";
    public const string WAITING_TEXT = "Waiting for others...";
    public const string TOLVO_MODE = "TolvoMode";

    private ReadyPhase? readyPhase;

    internal ReadyPhase Ready => readyPhase ??= new ReadyPhase(this);

    /// <summary>The ready button.</summary>
    public void OnCardsSeenReadyToPlay() => Ready.Press();

    /// <summary>"cardsSeenReadyPlay": a player is ready.</summary>
    public void PlayerCardsSeenReadyPlay(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        var seat = PayloadReader.ReadInt(received.data, "index");
        Heard(Model.ApplyReady(seat), "cardsSeenReadyPlay");
        WhenDealt(() => Ready.MarkReady(seat));
    }

    /// <summary>"startPlay": the ready phase is over.</summary>
    public void OnStartPlay(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Heard(Model.ApplyStartPlay(), "startPlay");
        WhenDealt(Ready.StartPlay);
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
}
