using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>The value of another player's card that a power looks at: its arrival, and showing it.</summary>
internal sealed class CardLook(CardManager selection)
{
    /// <summary>"cardInfo": the value of the card asked about.</summary>
    public void OnCardInfo(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Debug.Log("Card value recieved");
        var value = PayloadReader.ReadInt(received.data, "cardValue");
        if (selection.alreadyRequested != 1 || selection.selectedCardObjects.Count == 0)
        {
            Debug.LogWarning($"A card value nobody asked for ({value}) is dropped");
            return;
        }

        if (!CardCodes.IsCard(value))
        {
            // The server answers a request once: waiting on would hold the turn for ever.
            Debug.LogErrorFormat("Card value {0} is no card; the look is offered again", value);
            GiveLookBack();
            return;
        }

        if (CardManager.TryReadName(selection.selectedCardObjects[0].name, out var seat, out var slot, out _) && selection.tolvoManager is { } table)
        {
            table.HeardCardInfo(seat, slot, value);
        }

        CardManager.playerTurnLocal = true;
        selection.Powers.StopLookFlutter();
        selection.opponentCardValue = value;
        selection.needToShowOppCard = 1;
        selection.StartCoroutine(OnCardsInfoSequence(value));
    }

    /// <summary>The request is forgotten and the power offered again: the player asks once more or refuses.</summary>
    public void GiveLookBack()
    {
        selection.Powers.StopLookFlutter();
        foreach (var chosen in selection.selectedCardObjects)
        {
            CardManager.Untint(chosen);
        }

        selection.exchangeCardsSelected.Clear();
        selection.selectedCardObjects.Clear();
        CardManager.moveCode = MoveCodes.THROW;
        selection.alreadyRequested = 0;
        selection.shouldClear = true;
        CardManager.playerTurnLocal = true;
        selection.powerUI?.SetActive(true);
    }

    /// <summary>
    /// Sends the look code with the value and shows the card: a black king's card stays face up
    /// for the exchange or the refusal; a 9's or 10's shows for three seconds.
    /// </summary>
    public IEnumerator OnCardsInfoSequence(int cardValue)
    {
        selection.onCardsInfoSequenceWorking = 1;
        selection.needToShowOppCard = 0;
        var seen = selection.selectedCardObjects.Count > 0 ? selection.selectedCardObjects[0] : null;
        if (TolvoManager.hasPower == TolvoManager.KING_POWER)
        {
            TolvoManager.hasPower = TolvoManager.SEEN_KING_POWER;
            selection.sendMove(CardManager.moveCode, [cardValue]);
            selection.SetRefuseLabel(CardManager.DONT_NEED_LABEL);
            if (seen is not null)
            {
                yield return CardManager.Animator(seen).flipCard(selection.Face(cardValue), 1);
            }

            selection.alreadyRequested = 0;
            selection.shouldClear = true;
        }
        else
        {
            CardManager.playerTurnLocal = false;
            selection.sendMove(CardManager.moveCode, [cardValue]);
            if (seen is not null)
            {
                // A step as long as the others' replay of the look (see LookAtOwn).
                selection.BeginStep(CardManager.LOOK_SHOWN);
                yield return CardManager.Animator(seen).openAndClose(selection.Face(cardValue), 3, 1);
            }

            selection.shouldClear = true;
            selection.clearFields();
            selection.alreadyRequested = 0;
        }

        selection.onCardsInfoSequenceWorking = 0;
    }

    /// <summary>The fallback that shows a received value when its showing did not start on arrival.</summary>
    public IEnumerator CardsInfoTurnStarter()
    {
        selection.needToShowOppCard = 0;
        yield return new WaitForSeconds(0.2f);

        // Once shown, the look is over (nothing is requested any more): showing it again would send its code twice.
        while (selection.onCardsInfoSequenceWorking == 0 && selection.alreadyRequested == 1)
        {
            selection.StartCoroutine(OnCardsInfoSequence(selection.opponentCardValue));
            yield return new WaitForSeconds(0.2f);
        }
    }
}
