using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>The powers that reach another player's cards: the looks of a 9, 10 or black king, and the exchanges of a jack, queen or black king.</summary>
public sealed partial class CardManager
{
    private Coroutine? lookFlutter;
    private GameObject? flutteringCard;
    private Color flutteringTint = Color.white;

    /// <summary>Power 11 or 12, an own card touched: one own card and one other card make the exchange.</summary>
    private IEnumerator? BlindExchangeOwnTouched(GameObject own)
    {
        moveCode = "0x3x";
        return PickForExchange(own, TolvoManager.OWN_CARD);
    }

    /// <summary>Power 11 or 12, another player's card touched.</summary>
    private IEnumerator? BlindExchangeOtherTouched(GameObject other) =>
        PickForExchange(other, TolvoManager.OTHERS_CARD);

    /// <summary>
    /// One pick of a blind exchange: a card of the side already picked replaces that pick, the
    /// same card again drops it, and a card of the other side completes the exchange.
    /// </summary>
    private IEnumerator? PickForExchange(GameObject touched, string side)
    {
        if (exchangeCardsSelected.Count == 0)
        {
            PickExchangeCard(touched);
            return null;
        }

        if (exchangeCardsSelected.Count != 1 || selectedCardObjects.Count == 0)
        {
            return null;
        }

        var first = selectedCardObjects[0];
        if (exchangeCardsSelected[0] == touched.name)
        {
            Untint(first);
            exchangeCardsSelected.Clear();
            selectedCardObjects.Clear();
            return null;
        }

        if (first.CompareTag(side))
        {
            Untint(first);
            exchangeCardsSelected.Clear();
            selectedCardObjects.Clear();
        }

        PickExchangeCard(touched);
        if (exchangeCardsSelected.Count != 2)
        {
            return null;
        }

        return side == TolvoManager.OWN_CARD ? CompleteBlindExchange(touched, first) : CompleteBlindExchange(first, touched);
    }

    private void PickExchangeCard(GameObject card)
    {
        Tint(card);
        exchangeCardsSelected.Add(card.name);
        selectedCardObjects.Add(card);
    }

    /// <summary>The own card and the other card glide past each other and trade names, parents and tags.</summary>
    private IEnumerator CompleteBlindExchange(GameObject own, GameObject other)
    {
        if (!TryReadName(other.name, out var seat, out var card, out var localSeat) || SlotOfName(own.name) is not (>= 0 and var s))
        {
            yield break;
        }

        playerTurnLocal = false;
        BeginStep();
        sendMove(MoveCodes.BlindExchange(seat, card, s, OwnCard(s)));
        Untint(own);
        HidePowerPanel();
        Untint(other);
        var arriving = StartCoroutine(Animator(other).changePosition(OwnSlot(s), TolvoManager.EXCHANGE_TIME));
        yield return Animator(own).changePosition(SlotOf(localSeat, card), TolvoManager.EXCHANGE_TIME);
        yield return arriving;
        TradePlaces(own, other, s);
        EndStep();
    }

    /// <summary>Power 14 (a black-king card seen): the seen card and a touched own card change places; the seen card turns face down on its way.</summary>
    private IEnumerator? KingExchange(GameObject own)
    {
        if (exchangeCardsSelected.Count != 1 || selectedCardObjects.Count == 0)
        {
            return null;
        }

        return KingExchangeSteps(own, selectedCardObjects[0]);
    }

    private IEnumerator KingExchangeSteps(GameObject own, GameObject seen)
    {
        if (!TryReadName(exchangeCardsSelected[0], out var seat, out var card, out var localSeat) || SlotOfName(own.name) is not (>= 0 and var s))
        {
            yield break;
        }

        playerTurnLocal = false;
        HidePowerPanel();
        BeginStep();
        sendMove(MoveCodes.KingExchange(seat, card, s, OwnCard(s)));
        var arriving = StartCoroutine(Animator(seen).changePositionOpenWithCard(OwnSlot(s), TolvoManager.EXCHANGE_TIME, Back, 1, false));
        yield return Animator(own).changePosition(SlotOf(localSeat, card), TolvoManager.EXCHANGE_TIME);
        yield return arriving;
        TradePlaces(own, seen, s);
        EndStep();
        SetRefuseLabel(SKIP_LABEL);
    }

    /// <summary>The own card (from slot <paramref name="s"/>) takes the other card's place and name, and the other card the own slot.</summary>
    private void TradePlaces(GameObject own, GameObject other, int s)
    {
        var otherParent = other.transform.parent;
        var otherName = other.name;
        var ownName = own.name;
        TolvoManager.LayInSlot(own.transform, otherParent!);
        own.name = otherName;
        own.tag = TolvoManager.OTHERS_CARD;
        TolvoManager.LayInSlot(other.transform, OwnSlot(s));
        other.name = ownName;
        other.tag = TolvoManager.OWN_CARD;
    }

    /// <summary>Power 9 or 10: asks the server for another player's card; it flutters until the value comes.</summary>
    private void AskForLook(GameObject other)
    {
        if (alreadyRequested == 1 || !TryReadName(other.name, out var seat, out var card, out _))
        {
            return;
        }

        alreadyRequested = 1;
        moveCode = "0x2x" + other.name[..2];
        selectedCardObjects.Add(other);
        StartLookFlutter(other);
        RequestCardValue(seat, card);
        playerTurnLocal = false;
        shouldClear = false;
        HidePowerPanel();
    }

    /// <summary>Power 13: asks for another player's card, to exchange it or keep everything once seen.</summary>
    private void AskForKingLook(GameObject other)
    {
        if (alreadyRequested == 1 || !TryReadName(other.name, out var seat, out var card, out _))
        {
            return;
        }

        alreadyRequested = 1;
        playerTurnLocal = false;
        moveCode = "0x4x" + other.name[..2];
        selectedCardObjects.Add(other);
        exchangeCardsSelected.Add(other.name);
        StartLookFlutter(other);
        RequestCardValue(seat, card);
        shouldClear = false;
    }

    private void RequestCardValue(int seat, int card) =>
        ServerLink.Send(ref socketReference, Events.NeedCardInfo, new NeedCardInfo { playerIndex = seat, cardIndex = card, cardValue = 0 });

    private void StartLookFlutter(GameObject card)
    {
        flutteringCard = card;
        flutteringTint = card.GetComponent<SpriteRenderer>()?.color ?? Color.white;
        lookFlutter = StartCoroutine(Animator(card).flutterForTime(3));
    }

    /// <summary>Ends the flutter of the card asked about, at the tint it had before rather than half faded.</summary>
    private void StopLookFlutter()
    {
        StopCoroutine(lookFlutter);
        lookFlutter = null;
        if (flutteringCard is not null)
        {
            TolvoManager.SetTint(flutteringCard, flutteringTint);
            flutteringCard = null;
        }
    }
}
