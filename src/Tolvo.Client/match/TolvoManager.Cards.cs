using System.Collections;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace Project.Managers;

/// <summary>Small helpers over the table's cards, zones and timings that every part of the table, and the card selection, uses.</summary>
public sealed partial class TolvoManager
{
    /// <summary>Seconds of a flight between a slot and the open deck.</summary>
    internal const float FLIGHT_TIME = 1.5f;

    /// <summary>Seconds the cards of a blind or black-king exchange take to cross.</summary>
    internal const float EXCHANGE_TIME = 2f;

    /// <summary>Seconds of one half of the pulse that shows the others a 7's, 8's, 9's or 10's look (it lasts twice as long).</summary>
    internal const float LOOK_PULSE = 2.2f;

    /// <summary>Seconds of one half of the pulse that shows the others a black king's look.</summary>
    internal const float KING_LOOK_PULSE = 2f;

    /// <summary>A black king's look is shown at least this long before the mover's next step cuts it short.</summary>
    internal const float KING_LOOK_AT_LEAST = 1f;

    /// <summary>The black king's power, and the same once its look has been made (never sent).</summary>
    internal const int KING_POWER = 13;
    internal const int SEEN_KING_POWER = 14;

    private const int SEAT_MARKER = 4;

    /// <summary>Depth of a card in its slot: a hair in front of the slot's outline.</summary>
    internal const float SEATED_DEPTH = -0.001f;

    /// <summary>
    /// Lays a card into a slot, exactly on it and a hair in front of its outline. Level with the
    /// outline, the order in which things were made decides which is drawn on top, and a card made
    /// before another zone's slots (one that came over in an exchange) would lie under that zone's
    /// outline, paler and blurrier than its neighbours until the table was next rebuilt.
    /// </summary>
    internal static void LayInSlot(Transform card, Transform slot)
    {
        card.SetParent(slot, true);
        card.localPosition = new System.Numerics.Vector3(0, 0, SEATED_DEPTH);
    }

    /// <summary>Starts one of the card's animations under the table; null when the card cannot animate.</summary>
    internal Coroutine? Animate(GameObject card, Func<CardAnimator, IEnumerator> animation)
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
    internal Sprite Face(int cardNumber)
    {
        if (TryFace(cardNumber, out var face))
        {
            return face;
        }

        Debug.LogWarning($"No face for card number {cardNumber}; shown face down.");
        return cardBack!;
    }

    /// <summary>The face of card number <paramref name="cardNumber"/>, when it names a card.</summary>
    internal bool TryFace(int cardNumber, out Sprite face)
    {
        var known = CardCodes.IsCard(cardNumber) && cardNumber <= cardFaces.Length;
        face = known ? cardFaces[cardNumber - 1] : null!;
        return known;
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

    /// <summary>Slot <paramref name="slot"/> of the zone at local seat <paramref name="localSeat"/>, or null for a place the table does not have.</summary>
    internal Transform? Slot(int localSeat, int slot) =>
        localSeat >= 0 && localSeat < playerZones.Count && slot >= 0 && slot < 4 && slot < playerZones[localSeat].childCount
            ? playerZones[localSeat].GetChild(slot)
            : null;

    /// <summary>The card object lying in a slot of a local seat's zone, or null for an empty slot.</summary>
    public Transform? SlotCard(int localSeat, int slot) =>
        Slot(localSeat, slot) is { childCount: > 0 } place ? place.GetChild(0) : null;

    /// <summary>The card of server seat <paramref name="serverSeat"/>'s slot, found by its name, as replays find cards.</summary>
    internal GameObject? PlayerCard(int serverSeat, int slot) =>
        GameObject.Find(CardName(serverSeat, slot, PlayerLocalIndex(serverSeat)));

    internal static GameObject SeatMarker(Transform zone) => zone.GetChild(SEAT_MARKER).gameObject;

    /// <summary>Shows or hides the seat marker of server seat <paramref name="seat"/>, if the table holds it.</summary>
    internal void ShowSeatMarker(int seat, bool shown)
    {
        if (ZoneOfSeat(seat) is { } zone)
        {
            SeatMarker(zone).SetActive(shown);
        }
    }

    /// <summary>Tints a card; white is untinted.</summary>
    internal static void SetTint(GameObject card, Color tint)
    {
        if (GameObject.Exists(card) && card.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = tint;
        }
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
