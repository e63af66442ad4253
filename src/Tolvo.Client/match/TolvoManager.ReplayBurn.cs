using System.Collections;
using System.Numerics;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>Burns of either replay: the burned cards onto the open deck, or a wrong burn's round trip.</summary>
public sealed partial class TolvoManager
{
    /// <summary>Seconds the wrong-burn mark stays on show.</summary>
    private const float WRONG_BURN_MARK_TIME = 3f;

    /// <summary>A wrong burn: the cards go to the open card face down and back to their slots.</summary>
    public IEnumerator OnWrongBurn(PlayerMove playerMove, string move) => OnWrongBurn(playerMove, move, null);

    /// <summary>A wrong burn, with the drawn card that was thrown with it when the caller holds it already.</summary>
    private IEnumerator OnWrongBurn(PlayerMove playerMove, string move, GameObject? drawnCard)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        var reading = MoveCodes.ClassifyOther(move);
        if (reading.AfterDraw)
        {
            Debug.Log("wrong burn with 0 - reassigning and destroy");
            var drawn = drawnCard ?? closedDeckCard;
            if (GameObject.Exists(drawn))
            {
                ReassignOpenDeck(drawn!);
                ForgetDrawnCard(drawn!);
                Destroy(drawn);
            }
        }

        var mover = PlayerLocalIndex(playerMove.turnPointer);
        var cards = new List<(Transform Card, Transform Place)>(reading.BurnSlots.Count);
        foreach (var slot in reading.BurnSlots)
        {
            var card = PlayerCard(playerMove.turnPointer, slot);
            var place = Slot(mover, slot);
            if (card is null || place is null)
            {
                ReplayStopped(move, "card " + CardName(playerMove.turnPointer, slot, mover));
                yield break;
            }

            cards.Add((card.transform, place));
        }

        var pile = (GameObject.Exists(openDeck) ? openDeck : openDeckPosition)?.transform;
        if (cards.Count == 0 || pile is null)
        {
            ReplayStopped(move, cards.Count == 0 ? "a burned card" : "the open deck");
            yield break;
        }

        Coroutine? last = null;
        foreach (var (card, _) in cards)
        {
            last = StartCoroutine(TakeCardToPosition(card, pile, FLIGHT_TIME));
        }

        yield return last;
        if (wrongBurnSound is not null)
        {
            scriptAudioSource?.PlayOneShot(wrongBurnSound);
        }

        var mark = wrongBurnTemplate is null ? null : Instantiate(wrongBurnTemplate, Vector3.Zero);
        foreach (var (card, place) in cards)
        {
            StartCoroutine(TakeCardToPosition(card, place, FLIGHT_TIME));
        }

        yield return new WaitForSeconds(WRONG_BURN_MARK_TIME);
        Destroy(mark);
    }

    /// <summary>
    /// A right burn: the mover's cards in <paramref name="slots"/> fly onto the open deck at once and
    /// turn face up; the last ends as the open card. <paramref name="cardNumber"/> gives the face of
    /// the k-th burned card, from slot s.
    /// </summary>
    private IEnumerator Burn(string move, int moverSeat, IReadOnlyList<int> slots, GameObject? drawn, Func<int, int, int> cardNumber)
    {
        var changedCards = new List<GameObject>(slots.Count);
        foreach (var slot in slots)
        {
            var card = PlayerCard(moverSeat, slot);
            if (card is null)
            {
                ReplayStopped(move, "card " + CardName(moverSeat, slot, PlayerLocalIndex(moverSeat)));
                yield break;
            }

            changedCards.Add(card);
        }

        Coroutine? last = null;
        for (var k = 0; k < changedCards.Count; k++)
        {
            var card = changedCards[k];
            SetTint(card, Color.white);
            var face = Face(cardNumber(k, slots[k]));
            last = Animate(card, a => a.changePositionOpenWithCard(openDeckPosition!.transform, FLIGHT_TIME, face, 1, true));
        }

        yield return last;
        RebuildOpenDeck(changedCards, drawn);
    }

    /// <summary>The burned cards become the open deck: the last on top, the one before it (or the thrown drawn card, or the former open card) below.</summary>
    private void RebuildOpenDeck(List<GameObject> changedCards, GameObject? drawn)
    {
        if (changedCards.Count == 0)
        {
            return;
        }

        if (changedCards.Count == 1)
        {
            Destroy(openDeckBelow);
            if (drawn is not null)
            {
                ForgetDrawnCard(drawn);
                openDeckBelow = GameObject.Exists(drawn) ? PileCard(drawn, OPEN_DECK_BELOW) : null;
                Destroy(openDeck);
            }
            else
            {
                openDeckBelow = openDeck;
                if (openDeckBelow is not null)
                {
                    openDeckBelow.name = OPEN_DECK_BELOW;
                    openDeckBelow.tag = OPEN_DECK;
                }
            }
        }
        else
        {
            if (drawn is not null)
            {
                ForgetDrawnCard(drawn);
                Destroy(drawn);
            }

            Destroy(openDeckBelow);

            // Only the top two of the burned cards stay visible on the pile.
            for (var i = 0; i < changedCards.Count - 2; i++)
            {
                Destroy(changedCards[i]);
            }

            openDeckBelow = PileCard(changedCards[^2], OPEN_DECK_BELOW);
            Destroy(openDeck);
        }

        openDeck = PileCard(changedCards[^1], OPEN_DECK);
        changedCards.Clear();
    }

    /// <summary>A copy of <paramref name="card"/> at the scene root, as a card of the open pile; the card itself goes.</summary>
    private static GameObject PileCard(GameObject card, string name)
    {
        card.transform.SetParent(null, true);
        var copy = Instantiate(card);
        copy.tag = OPEN_DECK;
        copy.name = name;
        Destroy(card);
        return copy;
    }
}
