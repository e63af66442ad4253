using System.Collections;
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
            yield return OwnRecordedMove(pastTurn, reading);
        }
        else
        {
            yield return OthersRecordedMove(pastTurn, reading);
        }
    }

    private IEnumerator OwnRecordedMove(string pastTurn, MoveReading<RecordedMoveKind> reading)
    {
        var selection = Selection;
        switch (reading.Kind)
        {
            case RecordedMoveKind.DrawnHeld:
                CardManager.moveCode = MoveCodes.DRAW;
                InstantiateClosedDeckCard();
                var drawn = closedDeckCard!;
                yield return Animate(drawn, a => a.cardOpenAndScale(enlargeCardScale, 0.5f, Face(gameStartData.closedTopCard), enlargeCardScale));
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
                var thrown = DrawnCard();
                yield return Animate(thrown, a => a.changePositionScale(openDeckPosition!.transform, cardScale, 1f, true));
                ReassignOpenDeck(thrown);
                ForgetDrawnCard(thrown);
                Destroy(thrown);
                if (selection is not null)
                {
                    // The code stays "0x": refusing the power still needs it.
                    selection.selectedCardObjects.Clear();
                    selection.ownCardsSelected.Clear();
                    selection.exchangeCardsSelected.Clear();
                }

                CardManager.playerTurnLocal = true;
                GrantPower(MoveCodes.PowerOfThrownCard(gameStartData.closedTopCard));
                break;
            default:
                ResumeKingLook(pastTurn, reading.Seat, reading.Card);
                break;
        }
    }

    /// <summary>
    /// The local player had looked at a card with the black king. The server now takes only the
    /// exchange or the keep, so the selection is put back after the look; the card's value is
    /// not in the restore, so it stays face down.
    /// </summary>
    private void ResumeKingLook(string pastTurn, int seat, int slot)
    {
        var seen = SlotCard(PlayerLocalIndex(seat), slot)?.gameObject;
        if (seen is null || Selection is not { } selection)
        {
            Debug.LogFormat("Recorded look ({0}) names no card on the table", pastTurn);
            return;
        }

        hasPower = SEEN_KING_POWER;
        CardManager.moveCode = pastTurn[..6];
        CardManager.playerTurnLocal = true;
        selection.exchangeCardsSelected.Clear();
        selection.exchangeCardsSelected.Add(seen.name);
        selection.selectedCardObjects.Clear();
        selection.selectedCardObjects.Add(seen);
        selection.alreadyRequested = 0;
        selection.shouldClear = true;
        powerUI?.SetActive(true);
        CardManager.SetRefuseLabel(powerUI, CardManager.DONT_NEED_LABEL);
    }

    private IEnumerator OthersRecordedMove(string pastTurn, MoveReading<RecordedMoveKind> reading)
    {
        if (reading.Kind == RecordedMoveKind.DrawnHeld)
        {
            yield return OtherDraw();
            yield break;
        }

        // A look follows the throw in the record; only a card still held has to be thrown first.
        if (reading.Kind == RecordedMoveKind.DrawnThrown || HeldDrawnCard() is not null)
        {
            yield return ThrowDrawnCardFaceUp(gameStartData.closedTopCard, gameStartData.openCard);
        }

        if (reading.Kind == RecordedMoveKind.KingLook)
        {
            yield return Look(pastTurn, PlayerLocalIndex(reading.Seat), reading.Card, 1f);
        }
    }

    /// <summary>Another player's drawn card goes face up onto the open deck; the decks' tops become those given.</summary>
    private IEnumerator ThrowDrawnCardFaceUp(int closedTopCard, int openCard) =>
        OtherThrow(new PlayerMove { closedTopCard = closedTopCard, openCard = openCard });

    /// <summary>The drawable closed card, if one lies on the table now.</summary>
    private GameObject? HeldDrawnCard() =>
        isClosedDeckPresent && GameObject.Exists(closedDeckCard) ? closedDeckCard : null;
}
