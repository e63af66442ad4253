using System.Collections;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Project.Managers;

/// <summary>Small helpers over the table's cards that every part of the table uses.</summary>
public sealed partial class TolvoManager
{
    /// <summary>Starts one of the card's animations under the table; null when the card cannot animate.</summary>
    private Coroutine? Animate(GameObject card, Func<CardAnimator, IEnumerator> animation)
    {
        var animator = card.GetComponent<CardAnimator>();
        if (animator is null)
        {
            Debug.LogWarning($"Card {card.name} has no animator; shown without motion.");
            return null;
        }

        return StartCoroutine(animation(animator));
    }

    /// <summary>The face of card number <paramref name="cardNumber"/>; the back for a number that names no card.</summary>
    private Sprite Face(int cardNumber)
    {
        if (CardCodes.IsCard(cardNumber) && cardNumber <= cardFaces.Length)
        {
            return cardFaces[cardNumber - 1];
        }

        Debug.LogWarning($"No face for card number {cardNumber}; shown face down.");
        return cardBack!;
    }

    /// <summary>The zone of server seat <paramref name="serverSeat"/>, or null for a seat the table does not hold now.</summary>
    public Transform? ZoneOfSeat(int serverSeat)
    {
        if (serverSeat < 0 || serverSeat >= gameStartData.noOfPlayers)
        {
            return null;
        }

        var local = PlayerLocalIndex(serverSeat);
        return local >= 0 && local < playerZones.Count && GameObject.Exists(playerZones[local].gameObject) ? playerZones[local] : null;
    }

    /// <summary>
    /// A drawn card has left the closed deck for good. The table forgets it as its closed card only
    /// if it still is: the next player's draw may have made a new one in the meantime.
    /// </summary>
    public void ForgetDrawnCard(GameObject drawn)
    {
        if (closedDeckCard == drawn)
        {
            closedDeckCard = null;
            isClosedDeckPresent = false;
        }
    }
}
