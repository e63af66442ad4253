using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>The moves of the turn under way, replayed after a restore: a card drawn, thrown, and a black-king look.</summary>
internal sealed class RecordedTurnReplay(TolvoManager table)
{
    /// <summary>Replays one recorded move code of the turn under way; other codes are skipped.</summary>
    /// <remarks>The restore's <c>closedTopCard</c> is the card drawn in that turn: its face and its power.</remarks>
    public IEnumerator Replay(string pastTurn, bool ownTurn)
    {
        var reading = MoveCodes.ClassifyRecorded(pastTurn);
        if (reading.Kind == RecordedMoveKind.None)
        {
            Debug.LogFormat("Recorded move ({0}) is not restored", pastTurn);
            yield break;
        }

        if (ownTurn)
        {
            table.tolvoButton?.SetActive(false);
            yield return OwnRecordedMove(pastTurn, reading);
        }
        else
        {
            yield return OthersRecordedMove(pastTurn, reading);
        }
    }

    private IEnumerator OwnRecordedMove(string pastTurn, MoveReading<RecordedMoveKind> reading)
    {
        var selection = table.Selection;
        switch (reading.Kind)
        {
            case RecordedMoveKind.DrawnHeld:
                CardManager.moveCode = MoveCodes.DRAW;
                table.InstantiateClosedDeckCard();
                var drawn = table.closedDeckCard!;
                yield return table.Animate(drawn, a => a.cardOpenAndScale(table.enlargeCardScale, 0.5f, table.Face(table.gameStartData.closedTopCard), table.enlargeCardScale));
                if (selection is not null)
                {
                    selection.throwBurnButton?.SetActive(true);
                    selection.selectedCardObjects.Clear();
                    selection.selectedCardObjects.Add(drawn);
                }

                table.isClosedDeckPresent = false;
                break;
            case RecordedMoveKind.DrawnThrown:
                CardManager.moveCode = MoveCodes.THROW;
                selection?.throwBurnButton?.SetActive(false);
                var thrown = table.DrawnCard();
                yield return table.Animate(thrown, a => a.changePositionScale(table.openDeckPosition!.transform, table.cardScale, 1f, true));
                table.ReassignOpenDeck(thrown);
                table.ForgetDrawnCard(thrown);
                Destroy(thrown);
                if (selection is not null)
                {
                    // The code stays "0x": refusing the power still needs it.
                    selection.selectedCardObjects.Clear();
                    selection.ownCardsSelected.Clear();
                    selection.exchangeCardsSelected.Clear();
                }

                CardManager.playerTurnLocal = true;
                table.GrantPower(MoveCodes.PowerOfThrownCard(table.gameStartData.closedTopCard));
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
        var seen = table.SlotCard(table.PlayerLocalIndex(seat), slot)?.gameObject;
        if (seen is null || table.Selection is not { } selection)
        {
            Debug.LogFormat("Recorded look ({0}) names no card on the table", pastTurn);
            return;
        }

        TolvoManager.hasPower = TolvoManager.SEEN_KING_POWER;
        CardManager.moveCode = pastTurn[..6];
        CardManager.playerTurnLocal = true;
        selection.exchangeCardsSelected.Clear();
        selection.exchangeCardsSelected.Add(seen.name);
        selection.selectedCardObjects.Clear();
        selection.selectedCardObjects.Add(seen);
        selection.alreadyRequested = 0;
        selection.shouldClear = true;
        table.powerUI?.SetActive(true);
        CardManager.SetRefuseLabel(table.powerUI, CardManager.DONT_NEED_LABEL);
    }

    private IEnumerator OthersRecordedMove(string pastTurn, MoveReading<RecordedMoveKind> reading)
    {
        if (reading.Kind == RecordedMoveKind.DrawnHeld)
        {
            yield return table.Others.OtherDraw();
            yield break;
        }

        // A look follows the throw in the record; only a card still held has to be thrown first.
        if (reading.Kind == RecordedMoveKind.DrawnThrown || HeldDrawnCard() is not null)
        {
            yield return ThrowDrawnCardFaceUp(table.gameStartData.closedTopCard, table.gameStartData.openCard);
        }

        if (reading.Kind == RecordedMoveKind.KingLook)
        {
            yield return table.Others.Look(pastTurn, table.PlayerLocalIndex(reading.Seat), reading.Card, 1f);
        }
    }

    /// <summary>Another player's drawn card goes face up onto the open deck; the decks' tops become those given.</summary>
    public IEnumerator ThrowDrawnCardFaceUp(int closedTopCard, int openCard) =>
        table.Others.OtherThrow(new PlayerMove { closedTopCard = closedTopCard, openCard = openCard });

    /// <summary>The drawable closed card, if one lies on the table now.</summary>
    private GameObject? HeldDrawnCard() =>
        table.isClosedDeckPresent && GameObject.Exists(table.closedDeckCard) ? table.closedDeckCard : null;
}
