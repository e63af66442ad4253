using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Protocol;

namespace Project.Managers;

/// <summary>The powers that reach another player's cards: the looks of a 9, 10 or black king, and the exchanges of a jack, queen or black king.</summary>
internal sealed class PowerPicks(CardManager selection)
{
    private Coroutine? lookFlutter;
    private GameObject? flutteringCard;
    private Color flutteringTint = Color.white;

    /// <summary>Power 11 or 12, an own card touched: one own card and one other card make the exchange.</summary>
    public IEnumerator? BlindExchangeOwnTouched(GameObject own)
    {
        CardManager.moveCode = "0x3x";
        return PickForExchange(own, TolvoManager.OWN_CARD);
    }

    /// <summary>Power 11 or 12, another player's card touched.</summary>
    public IEnumerator? BlindExchangeOtherTouched(GameObject other) =>
        PickForExchange(other, TolvoManager.OTHERS_CARD);

    /// <summary>
    /// One pick of a blind exchange: a card of the side already picked replaces that pick, the
    /// same card again drops it, and a card of the other side completes the exchange.
    /// </summary>
    private IEnumerator? PickForExchange(GameObject touched, string side)
    {
        if (selection.exchangeCardsSelected.Count == 0)
        {
            PickExchangeCard(touched);
            return null;
        }

        if (selection.exchangeCardsSelected.Count != 1 || selection.selectedCardObjects.Count == 0)
        {
            return null;
        }

        var first = selection.selectedCardObjects[0];
        if (selection.exchangeCardsSelected[0] == touched.name)
        {
            CardManager.Untint(first);
            selection.exchangeCardsSelected.Clear();
            selection.selectedCardObjects.Clear();
            return null;
        }

        if (first.CompareTag(side))
        {
            CardManager.Untint(first);
            selection.exchangeCardsSelected.Clear();
            selection.selectedCardObjects.Clear();
        }

        PickExchangeCard(touched);
        if (selection.exchangeCardsSelected.Count != 2)
        {
            return null;
        }

        return side == TolvoManager.OWN_CARD ? CompleteBlindExchange(touched, first) : CompleteBlindExchange(first, touched);
    }

    private void PickExchangeCard(GameObject card)
    {
        CardManager.Tint(card);
        selection.exchangeCardsSelected.Add(card.name);
        selection.selectedCardObjects.Add(card);
    }

    /// <summary>The own card and the other card glide past each other and trade names, parents and tags.</summary>
    private IEnumerator CompleteBlindExchange(GameObject own, GameObject other)
    {
        if (!CardManager.TryReadName(other.name, out var seat, out var card, out var localSeat) || CardManager.SlotOfName(own.name) is not (>= 0 and var s))
        {
            yield break;
        }

        CardManager.playerTurnLocal = false;
        selection.BeginStep();
        selection.sendMove(MoveCodes.BlindExchange(seat, card, s, selection.OwnCard(s)));
        CardManager.Untint(own);
        selection.HidePowerPanel();
        CardManager.Untint(other);
        var arriving = selection.StartCoroutine(CardManager.Animator(other).changePosition(selection.OwnSlot(s), TolvoManager.EXCHANGE_TIME));
        yield return CardManager.Animator(own).changePosition(selection.SlotOf(localSeat, card), TolvoManager.EXCHANGE_TIME);
        yield return arriving;
        TradePlaces(own, other, s);
        selection.EndStep();
    }

    /// <summary>Power 14 (a black-king card seen): the seen card and a touched own card change places; the seen card turns face down on its way.</summary>
    public IEnumerator? KingExchange(GameObject own)
    {
        if (selection.exchangeCardsSelected.Count != 1 || selection.selectedCardObjects.Count == 0)
        {
            return null;
        }

        return KingExchangeSteps(own, selection.selectedCardObjects[0]);
    }

    private IEnumerator KingExchangeSteps(GameObject own, GameObject seen)
    {
        if (!CardManager.TryReadName(selection.exchangeCardsSelected[0], out var seat, out var card, out var localSeat) || CardManager.SlotOfName(own.name) is not (>= 0 and var s))
        {
            yield break;
        }

        CardManager.playerTurnLocal = false;
        selection.HidePowerPanel();
        selection.BeginStep();
        selection.sendMove(MoveCodes.KingExchange(seat, card, s, selection.OwnCard(s)));
        var arriving = selection.StartCoroutine(CardManager.Animator(seen).changePositionOpenWithCard(selection.OwnSlot(s), TolvoManager.EXCHANGE_TIME, selection.Back, 1, false));
        yield return CardManager.Animator(own).changePosition(selection.SlotOf(localSeat, card), TolvoManager.EXCHANGE_TIME);
        yield return arriving;
        TradePlaces(own, seen, s);
        selection.EndStep();
        selection.SetRefuseLabel(CardManager.SKIP_LABEL);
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
        TolvoManager.LayInSlot(other.transform, selection.OwnSlot(s));
        other.name = ownName;
        other.tag = TolvoManager.OWN_CARD;
    }

    /// <summary>Power 9 or 10: asks the server for another player's card; it flutters until the value comes.</summary>
    public void AskForLook(GameObject other)
    {
        if (selection.alreadyRequested == 1 || !CardManager.TryReadName(other.name, out var seat, out var card, out _))
        {
            return;
        }

        selection.alreadyRequested = 1;
        CardManager.moveCode = "0x2x" + other.name[..2];
        selection.selectedCardObjects.Add(other);
        StartLookFlutter(other);
        RequestCardValue(seat, card);
        CardManager.playerTurnLocal = false;
        selection.shouldClear = false;
        selection.HidePowerPanel();
    }

    /// <summary>Power 13: asks for another player's card, to exchange it or keep everything once seen.</summary>
    public void AskForKingLook(GameObject other)
    {
        if (selection.alreadyRequested == 1 || !CardManager.TryReadName(other.name, out var seat, out var card, out _))
        {
            return;
        }

        selection.alreadyRequested = 1;
        CardManager.playerTurnLocal = false;
        CardManager.moveCode = "0x4x" + other.name[..2];
        selection.selectedCardObjects.Add(other);
        selection.exchangeCardsSelected.Add(other.name);
        StartLookFlutter(other);
        RequestCardValue(seat, card);
        selection.shouldClear = false;
    }

    private void RequestCardValue(int seat, int card) =>
        ServerLink.Send(ref selection.socketReference, Events.NeedCardInfo, new NeedCardInfo { playerIndex = seat, cardIndex = card, cardValue = 0 });

    private void StartLookFlutter(GameObject card)
    {
        flutteringCard = card;
        flutteringTint = card.GetComponent<SpriteRenderer>()?.color ?? Color.white;
        lookFlutter = selection.StartCoroutine(CardManager.Animator(card).flutterForTime(3));
    }

    /// <summary>Ends the flutter of the card asked about, at the tint it had before rather than half faded.</summary>
    public void StopLookFlutter()
    {
        selection.StopCoroutine(lookFlutter);
        lookFlutter = null;
        if (flutteringCard is not null)
        {
            TolvoManager.SetTint(flutteringCard, flutteringTint);
            flutteringCard = null;
        }
    }
}
