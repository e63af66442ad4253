using System.Collections;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The value of another player's card that a power looks at: its arrival, and showing it.</summary>
public sealed partial class CardManager
{
    /// <summary>"cardInfo": the value of the card asked about.</summary>
    public void OnCardInfo(SocketIOEvent received)
    {
        ArgumentNullException.ThrowIfNull(received);
        Debug.Log("Card value recieved");
        var value = PayloadReader.ReadInt(received.data, "cardValue");
        if (alreadyRequested != 1 || selectedCardObjects.Count == 0)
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

        if (TryReadName(selectedCardObjects[0].name, out var seat, out var slot, out _) && tolvoManager is { } table)
        {
            table.HeardCardInfo(seat, slot, value);
        }

        playerTurnLocal = true;
        StopLookFlutter();
        opponentCardValue = value;
        needToShowOppCard = 1;
        StartCoroutine(OnCardsInfoSequence(value));
    }

    /// <summary>The request is forgotten and the power offered again: the player asks once more or refuses.</summary>
    internal void GiveLookBack()
    {
        StopLookFlutter();
        foreach (var chosen in selectedCardObjects)
        {
            Untint(chosen);
        }

        exchangeCardsSelected.Clear();
        selectedCardObjects.Clear();
        moveCode = MoveCodes.THROW;
        alreadyRequested = 0;
        shouldClear = true;
        playerTurnLocal = true;
        powerUI?.SetActive(true);
    }

    /// <summary>
    /// Sends the look code with the value and shows the card: a black king's card stays face up
    /// for the exchange or the refusal; a 9's or 10's shows for three seconds.
    /// </summary>
    public IEnumerator OnCardsInfoSequence(int cardValue)
    {
        onCardsInfoSequenceWorking = 1;
        needToShowOppCard = 0;
        var seen = selectedCardObjects.Count > 0 ? selectedCardObjects[0] : null;
        if (TolvoManager.hasPower == TolvoManager.KING_POWER)
        {
            TolvoManager.hasPower = TolvoManager.SEEN_KING_POWER;
            sendMove(moveCode, [cardValue]);
            SetRefuseLabel(DONT_NEED_LABEL);
            if (seen is not null)
            {
                yield return Animator(seen).flipCard(Face(cardValue), 1);
            }

            alreadyRequested = 0;
            shouldClear = true;
        }
        else
        {
            playerTurnLocal = false;
            sendMove(moveCode, [cardValue]);
            if (seen is not null)
            {
                // A step as long as the others' replay of the look (see LookAtOwn).
                BeginStep(LOOK_SHOWN);
                yield return Animator(seen).openAndClose(Face(cardValue), 3, 1);
            }

            shouldClear = true;
            clearFields();
            alreadyRequested = 0;
        }

        onCardsInfoSequenceWorking = 0;
    }

    /// <summary>The fallback that shows a received value when its showing did not start on arrival.</summary>
    public IEnumerator CardsInfoTurnStarter()
    {
        needToShowOppCard = 0;
        yield return new WaitForSeconds(0.2f);

        // Once shown, the look is over (nothing is requested any more): showing it again would send its code twice.
        while (onCardsInfoSequenceWorking == 0 && alreadyRequested == 1)
        {
            StartCoroutine(OnCardsInfoSequence(opponentCardValue));
            yield return new WaitForSeconds(0.2f);
        }
    }
}
