using System.Collections;
using System.Numerics;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The moves of the turn under way, replayed after a restore: a card drawn, thrown, and a black-king look.</summary>
public sealed partial class TolvoManager
{
    /// <summary>Replays one recorded move code of the turn under way; other codes are skipped.</summary>
    /// <remarks>The restore's <c>closedTopCard</c> is the card drawn in that turn: its face and its power.</remarks>
    public IEnumerator HandleTurnRecorder(string pastTurn, bool ownTurn)
    {
        var reading = MoveCodes.ClassifyRecorded(pastTurn);
        if (reading.Kind == RecordedMoveKind.None)
        {
            Debug.LogFormat("Recorded move ({0}) is not restored", pastTurn);
            yield break;
        }

        if (ownTurn)
        {
            tolvoButton?.SetActive(false);
            yield return OwnRecordedMove(reading.Kind);
        }
        else
        {
            yield return OthersRecordedMove(reading);
        }
    }

    private IEnumerator OwnRecordedMove(RecordedMoveKind kind)
    {
        var selection = Selection;
        switch (kind)
        {
            case RecordedMoveKind.DrawnHeld:
                CardManager.moveCode = MoveCodes.DRAW;
                InstantiateClosedDeckCard();
                var drawn = closedDeckCard!;
                yield return Animate(drawn, a => a.cardOpenAndScale(enlargeCardScale, 0.5f, FaceOf(gameStartData.closedTopCard)!, enlargeCardScale));
                if (selection is not null)
                {
                    selection.throwBurnButton?.SetActive(true);
                    selection.selectedCardObjects.Clear();
                    selection.selectedCardObjects.Add(drawn);
                }

                isClosedDeckPresent = false;
                break;
            case RecordedMoveKind.DrawnThrown:
                CardManager.moveCode = MoveCodes.THROW;
                selection?.throwBurnButton?.SetActive(false);
                // The own drawn card counts as taken from the deck once it is held up, so it is looked for by itself.
                if (!GameObject.Exists(closedDeckCard))
                {
                    InstantiateClosedDeckCard();
                }

                var thrown = closedDeckCard!;

                yield return Animate(thrown, a => a.changePositionScale(openDeckPosition!.transform, cardScale, 1f, true));
                ReassignOpenDeck(thrown);
                Destroy(thrown);
                closedDeckCard = null;
                isClosedDeckPresent = false;
                if (selection is not null)
                {
                    // The code stays "0x": refusing the power still needs it.
                    selection.selectedCardObjects.Clear();
                    selection.ownCardsSelected.Clear();
                    selection.exchangeCardsSelected.Clear();
                }

                CardManager.playerTurnLocal = true;
                OfferPowerOf(gameStartData.closedTopCard);
                break;
            default:
                // The black-king look: the seen card's value is not in the restore, so the power stays to use.
                break;
        }
    }

    private IEnumerator OthersRecordedMove(MoveReading<RecordedMoveKind> reading)
    {
        if (reading.Kind == RecordedMoveKind.DrawnHeld)
        {
            InstantiateClosedDeckCard();
            yield return Animate(closedDeckCard!, a => a.cardScale(enlargeCardScale, 1f));
            ShowLookingMark();
            yield break;
        }

        // A look follows the throw in the record; only a card still held has to be thrown first.
        if (reading.Kind == RecordedMoveKind.DrawnThrown || HeldDrawnCard() is not null)
        {
            yield return ThrowDrawnCardFaceUp();
        }

        if (reading.Kind == RecordedMoveKind.KingLook && CardAt(reading.Seat, reading.Card) is { } looked)
        {
            yield return Animate(looked, a => a.highlightForTime(1f));
        }
    }

    /// <summary>Another player's drawn card goes face up onto the open deck.</summary>
    private IEnumerator ThrowDrawnCardFaceUp()
    {
        Destroy(glassesBlinking);
        glassesBlinking = null;
        if (HeldDrawnCard() is not { } drawn)
        {
            InstantiateClosedDeckCard();
            drawn = closedDeckCard!;
        }

        yield return Animate(drawn, a => a.changePositionScaleOpen(openDeckPosition!.transform, cardScale, 0.5f, FaceOf(gameStartData.closedTopCard)!, cardScale, true));
        ReassignOpenDeck(drawn);
        Destroy(drawn);
        closedDeckCard = null;
        isClosedDeckPresent = false;
    }

    /// <summary>The drawable closed card, if one lies on the table now.</summary>
    private GameObject? HeldDrawnCard() =>
        isClosedDeckPresent && GameObject.Exists(closedDeckCard) ? closedDeckCard : null;

    private void ShowLookingMark()
    {
        if (glassesTemplate is null)
        {
            return;
        }

        Destroy(glassesBlinking);
        glassesBlinking = Instantiate(glassesTemplate, new Vector3(closedDeckVector.X, closedDeckVector.Y, closedDeckVector.Z - 1));
    }

    /// <summary>The power of a thrown card offered to the local player, with its notice.</summary>
    private void OfferPowerOf(int thrownCard) => GrantPower(MoveCodes.PowerOfThrownCard(thrownCard));

    /// <summary>The card in slot <paramref name="slot"/> of server seat <paramref name="seat"/>, if there is one.</summary>
    private GameObject? CardAt(int seat, int slot)
    {
        var zone = ZoneOfSeat(seat);
        if (zone is null || slot < 0 || slot > 3 || zone.GetChild(slot).childCount == 0)
        {
            return null;
        }

        return zone.GetChild(slot).GetChild(0).gameObject;
    }

}
