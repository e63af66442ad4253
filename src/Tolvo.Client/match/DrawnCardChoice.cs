using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.Engine.Component;

namespace Project.Managers;

/// <summary>The Throw, Exchange, Burn and refuse buttons.</summary>
internal sealed class DrawnCardChoice(CardManager selection)
{
    private const int THROW_CHILD = 0;
    private const int EXCHANGE_CHILD = 1;
    private const int BURN_CHILD = 2;

    /// <summary>Throw: the drawn card goes face up onto the open deck.</summary>
    public void OnThrow() => selection.StartCoroutine(OnThrowSequence());

    public IEnumerator OnThrowSequence()
    {
        var drawn = DrawnCard();
        if (CardManager.moveCode != MoveCodes.DRAW || drawn is null)
        {
            yield break;
        }

        CardManager.playerTurnLocal = false;
        CardManager.moveCode += "x";
        selection.BeginStep();
        selection.sendMove(MoveCodes.Throw(selection.Dealt.closedTopCard));
        selection.throwBurnButton?.SetActive(false);
        yield return CardManager.Animator(drawn).changePositionScale(selection.tolvoManager!.openDeckPosition!.transform, selection.cardScale, 1.0f, true);

        selection.tolvoManager.ReassignOpenDeck(drawn);

        // The drawn card itself goes, not whatever the table holds as its closed card by now: the
        // next player may already have drawn while this card was still on its way.
        selection.tolvoManager.ForgetDrawnCard(drawn);
        Destroy(drawn);
        selection.selectedCardObjects.Clear();
        selection.ownCardsSelected.Clear();
        selection.EndStep();

        // The answer may grant a power, used with further touches.
        CardManager.playerTurnLocal = true;
    }

    /// <summary>Exchange: the drawn card takes the place of the first own card chosen, which goes face up onto the open deck.</summary>
    public void OnExchange() => selection.StartCoroutine(OnExchangeSequence());

    public IEnumerator OnExchangeSequence()
    {
        var drawn = DrawnCard();
        var own = selection.ownCardsSelected.Count == 0 ? null : selection.selectedCardObjects.Find(card => card.name == selection.ownCardsSelected[0]);
        var s = own is null ? -1 : CardManager.SlotOfName(own.name);
        if (CardManager.moveCode != MoveCodes.DRAW || drawn is null || own is null || s < 0)
        {
            yield break;
        }

        var ownCard = selection.OwnCard(s);
        CardManager.moveCode += own.name[1];
        selection.throwBurnButton?.SetActive(false);
        CardManager.playerTurnLocal = false;
        selection.BeginStep();
        selection.sendMove(MoveCodes.ExchangeDrawn(s, selection.Dealt.closedTopCard, ownCard));
        if (selection.tolvoManager!.exchangeSound is not null)
        {
            selection.tolvoManager.scriptAudioSource?.PlayOneShot(selection.tolvoManager.exchangeSound);
        }

        var slot = selection.OwnSlot(s);
        var arriving = selection.StartCoroutine(CardManager.Animator(drawn).changePositionScaleOpen(slot, selection.cardScale, TolvoManager.FLIGHT_TIME, selection.Back, selection.cardScale, false));

        // Only the first chosen card is exchanged; the others stay where they are, no longer chosen.
        UntintOwnSelection();
        yield return CardManager.Animator(own).changePositionOpenWithCard(selection.tolvoManager.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, selection.Face(ownCard), 1, true);

        // The drawn card goes into the slot only once its flip has ended, or it would end at the width meant for no parent.
        yield return arriving;

        var name = own.name;
        own.transform.SetParent(null, true);
        selection.tolvoManager.ReassignOpenDeck(own);
        Destroy(own);
        drawn.transform.SetParent(slot, true);
        drawn.name = name;
        drawn.tag = TolvoManager.OWN_CARD;
        selection.EndStep();
        SetChoiceButtons(ownChosen: false);
        selection.clearFields();
    }

    /// <summary>Burn (both Burn buttons): the chosen own cards, in the order chosen, onto the open card or the thrown drawn card.</summary>
    public void OnBurn()
    {
        var afterDraw = CardManager.moveCode == MoveCodes.DRAW;
        var slots = selection.ownCardsSelected.Select(CardManager.SlotOfName).ToList();
        if ((!afterDraw && CardManager.moveCode != CardManager.BURN_SELECTION) || slots.Count is 0 or > 4 || slots.Contains(-1))
        {
            return;
        }

        CardManager.moveCode += "xx";
        CardManager.playerTurnLocal = false;
        var burn = afterDraw ? MoveCodes.ThrowAndBurn(slots, selection.Dealt.playerCards) : MoveCodes.Burn(slots, selection.Dealt.playerCards);
        selection.throwBurnButton?.SetActive(false);
        selection.burnButton?.SetActive(false);
        selection.sendMove(burn);

        // The cards stay where they are until the answer shows whether the burn was right.
        UntintOwnSelection();
        SetChoiceButtons(ownChosen: false);
        selection.clearFields();
    }

    /// <summary>
    /// Refuse: gives up a granted power, or after a black-king look keeps every card. Either way
    /// the turn is over for this player.
    /// </summary>
    public void onDenyPower()
    {
        if (selection.alreadyRequested == 1)
        {
            // The card asked for is still on its way; its answer would arrive into a finished turn.
            Debug.Log("power refusal waits for the card asked for");
            return;
        }

        if (TolvoManager.hasPower == TolvoManager.SEEN_KING_POWER && CardManager.moveCode.StartsWith("0x4x", StringComparison.Ordinal) &&
            selection.exchangeCardsSelected.Count == 1 && CardManager.TryReadName(selection.exchangeCardsSelected[0], out var seat, out var card, out _))
        {
            selection.SetRefuseLabel(CardManager.SKIP_LABEL);
            selection.sendMove(MoveCodes.KingKeep(seat, card));
            selection.StartCoroutine(OnDenySequence());
            selection.clearFields();
        }
        else
        {
            // Also while a jack's or queen's exchange is half chosen: the code is then "0x3x", and the plain refusal is the one that says what is meant.
            Debug.Log("power refused");
            selection.sendMove(MoveCodes.RefusePower());
            foreach (var chosen in selection.selectedCardObjects)
            {
                CardManager.Untint(chosen);
            }

            selection.exchangeCardsSelected.Clear();
            selection.selectedCardObjects.Clear();
        }

        selection.HidePowerPanel();

        // Nothing is left to choose in this turn; a touch now would act on a power already given up.
        CardManager.playerTurnLocal = false;
    }

    /// <summary>The card seen with a black king turns face down again.</summary>
    public IEnumerator OnDenySequence()
    {
        if (selection.selectedCardObjects.Count == 0)
        {
            yield break;
        }

        yield return CardManager.Animator(selection.selectedCardObjects[0]).flipCard(selection.Back, 1);
    }

    /// <summary>Throw with no own card chosen; Exchange and Burn with one or more.</summary>
    public void SetChoiceButtons(bool ownChosen)
    {
        SetInteractable(THROW_CHILD, !ownChosen);
        SetInteractable(EXCHANGE_CHILD, ownChosen);
        SetInteractable(BURN_CHILD, ownChosen);
    }

    private void SetInteractable(int child, bool interactable)
    {
        if (selection.throwBurnButton is not null && child < selection.throwBurnButton.transform.childCount &&
            selection.throwBurnButton.transform.GetChild(child).GetComponent<Button>() is { } button)
        {
            button.interactable = interactable;
        }
    }

    /// <summary>The drawn card being held: the selected card of the closed deck.</summary>
    private GameObject? DrawnCard() =>
        selection.selectedCardObjects.Find(card => GameObject.Exists(card) && card.CompareTag(TolvoManager.CLOSED_DECK));

    private void UntintOwnSelection()
    {
        foreach (var chosen in selection.selectedCardObjects)
        {
            if (selection.ownCardsSelected.Contains(chosen.name))
            {
                CardManager.Untint(chosen);
            }
        }
    }
}
