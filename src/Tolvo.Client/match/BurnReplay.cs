using System.Collections;
using System.Numerics;
using Project.Networking;
using Tolvo.Engine;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>Burns of either replay: the burned cards onto the open deck, or a wrong burn's round trip.</summary>
internal sealed class BurnReplay(TolvoManager table)
{
    /// <summary>Seconds the wrong-burn mark stays on show.</summary>
    private const float WRONG_BURN_MARK_TIME = 3f;

    /// <summary>A wrong burn, with the drawn card that was thrown with it when the caller holds it already.</summary>
    public IEnumerator OnWrongBurn(PlayerMove playerMove, string move, GameObject? drawnCard)
    {
        ArgumentNullException.ThrowIfNull(playerMove);
        var reading = MoveCodes.ClassifyOther(move);
        if (reading.AfterDraw)
        {
            Debug.Log("wrong burn with 0 - reassigning and destroy");
            var drawn = drawnCard ?? table.closedDeckCard;
            if (GameObject.Exists(drawn))
            {
                table.ReassignOpenDeck(drawn!);
                table.ForgetDrawnCard(drawn!);
                Destroy(drawn);
            }
        }

        var mover = table.PlayerLocalIndex(playerMove.turnPointer);
        var cards = new List<(Transform Card, Transform Place)>(reading.BurnSlots.Count);
        foreach (var slot in reading.BurnSlots)
        {
            var card = table.PlayerCard(playerMove.turnPointer, slot);
            var place = table.Slot(mover, slot);
            if (card is null || place is null)
            {
                TolvoManager.ReplayStopped(move, "card " + TolvoManager.CardName(playerMove.turnPointer, slot, mover));
                yield break;
            }

            cards.Add((card.transform, place));
        }

        var pile = (GameObject.Exists(table.openDeck) ? table.openDeck : table.openDeckPosition)?.transform;
        if (cards.Count == 0 || pile is null)
        {
            TolvoManager.ReplayStopped(move, cards.Count == 0 ? "a burned card" : "the open deck");
            yield break;
        }

        Coroutine? last = null;
        foreach (var (card, _) in cards)
        {
            last = table.StartCoroutine(table.TakeCardToPosition(card, pile, TolvoManager.FLIGHT_TIME));
        }

        yield return last;
        if (table.wrongBurnSound is not null)
        {
            table.scriptAudioSource?.PlayOneShot(table.wrongBurnSound);
        }

        var mark = table.wrongBurnTemplate is null ? null : Instantiate(table.wrongBurnTemplate, Vector3.Zero);
        foreach (var (card, place) in cards)
        {
            table.StartCoroutine(table.TakeCardToPosition(card, place, TolvoManager.FLIGHT_TIME));
        }

        yield return new WaitForSeconds(WRONG_BURN_MARK_TIME);
        Destroy(mark);
    }

    /// <summary>
    /// A right burn: the mover's cards in <paramref name="slots"/> fly onto the open deck at once and
    /// turn face up; the last ends as the open card. <paramref name="cardNumber"/> gives the face of
    /// the k-th burned card, from slot s.
    /// </summary>
    public IEnumerator Burn(string move, int moverSeat, IReadOnlyList<int> slots, GameObject? drawn, Func<int, int, int> cardNumber)
    {
        var changedCards = new List<GameObject>(slots.Count);
        foreach (var slot in slots)
        {
            var card = table.PlayerCard(moverSeat, slot);
            if (card is null)
            {
                TolvoManager.ReplayStopped(move, "card " + TolvoManager.CardName(moverSeat, slot, table.PlayerLocalIndex(moverSeat)));
                yield break;
            }

            changedCards.Add(card);
        }

        Coroutine? last = null;
        for (var k = 0; k < changedCards.Count; k++)
        {
            var card = changedCards[k];
            TolvoManager.SetTint(card, Color.white);
            var face = table.Face(cardNumber(k, slots[k]));
            last = table.Animate(card, a => a.changePositionOpenWithCard(table.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, face, 1, true));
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
            Destroy(table.openDeckBelow);
            if (drawn is not null)
            {
                table.ForgetDrawnCard(drawn);
                table.openDeckBelow = GameObject.Exists(drawn) ? PileCard(drawn, TolvoManager.OPEN_DECK_BELOW) : null;
                Destroy(table.openDeck);
            }
            else
            {
                table.openDeckBelow = table.openDeck;
                if (table.openDeckBelow is not null)
                {
                    table.openDeckBelow.name = TolvoManager.OPEN_DECK_BELOW;
                    table.openDeckBelow.tag = TolvoManager.OPEN_DECK;
                }
            }
        }
        else
        {
            if (drawn is not null)
            {
                table.ForgetDrawnCard(drawn);
                Destroy(drawn);
            }

            Destroy(table.openDeckBelow);

            // Only the top two of the burned cards stay visible on the pile.
            for (var i = 0; i < changedCards.Count - 2; i++)
            {
                Destroy(changedCards[i]);
            }

            table.openDeckBelow = PileCard(changedCards[^2], TolvoManager.OPEN_DECK_BELOW);
            Destroy(table.openDeck);
        }

        table.openDeck = PileCard(changedCards[^1], TolvoManager.OPEN_DECK);
        changedCards.Clear();
    }

    /// <summary>A copy of <paramref name="card"/> at the scene root, as a card of the open pile; the card itself goes.</summary>
    private static GameObject PileCard(GameObject card, string name)
    {
        card.transform.SetParent(null, true);
        var copy = Instantiate(card);
        copy.tag = TolvoManager.OPEN_DECK;
        copy.name = name;
        Destroy(card);
        return copy;
    }
}
