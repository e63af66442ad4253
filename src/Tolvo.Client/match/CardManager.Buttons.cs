using System.Collections;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>The Throw, Exchange, Burn and refuse buttons.</summary>
public sealed partial class CardManager
{
    private const int THROW_CHILD = 0;
    private const int EXCHANGE_CHILD = 1;
    private const int BURN_CHILD = 2;

    /// <summary>Throw: the drawn card goes face up onto the open deck.</summary>
    public void OnThrow() => StartCoroutine(OnThrowSequence());

    public IEnumerator OnThrowSequence()
    {
        var drawn = DrawnCard();
        if (moveCode != MoveCodes.DRAW || drawn is null)
        {
            yield break;
        }

        playerTurnLocal = false;
        moveCode += "x";
        BeginStep();
        sendMove(MoveCodes.Throw(Dealt.closedTopCard));
        throwBurnButton?.SetActive(false);
        yield return Animator(drawn).changePositionScale(tolvoManager!.openDeckPosition!.transform, cardScale, 1.0f, true);

        tolvoManager.ReassignOpenDeck(drawn);

        // The drawn card itself goes, not whatever the table holds as its closed card by now: the
        // next player may already have drawn while this card was still on its way.
        tolvoManager.ForgetDrawnCard(drawn);
        Destroy(drawn);
        selectedCardObjects.Clear();
        ownCardsSelected.Clear();
        EndStep();

        // The answer may grant a power, used with further touches.
        playerTurnLocal = true;
    }

    /// <summary>Exchange: the drawn card takes the place of the first own card chosen, which goes face up onto the open deck.</summary>
    public void OnExchange() => StartCoroutine(OnExchangeSequence());

    public IEnumerator OnExchangeSequence()
    {
        var drawn = DrawnCard();
        var own = ownCardsSelected.Count == 0 ? null : selectedCardObjects.Find(card => card.name == ownCardsSelected[0]);
        var s = own is null ? -1 : SlotOfName(own.name);
        if (moveCode != MoveCodes.DRAW || drawn is null || own is null || s < 0)
        {
            yield break;
        }

        var ownCard = OwnCard(s);
        moveCode += own.name[1];
        throwBurnButton?.SetActive(false);
        playerTurnLocal = false;
        BeginStep();
        sendMove(MoveCodes.ExchangeDrawn(s, Dealt.closedTopCard, ownCard));
        if (tolvoManager!.exchangeSound is not null)
        {
            tolvoManager.scriptAudioSource?.PlayOneShot(tolvoManager.exchangeSound);
        }

        var slot = OwnSlot(s);
        var arriving = StartCoroutine(Animator(drawn).changePositionScaleOpen(slot, cardScale, TolvoManager.FLIGHT_TIME, Back, cardScale, false));

        // Only the first chosen card is exchanged; the others stay where they are, no longer chosen.
        UntintOwnSelection();
        yield return Animator(own).changePositionOpenWithCard(tolvoManager.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, Face(ownCard), 1, true);

        // The drawn card goes into the slot only once its flip has ended, or it would end at the width meant for no parent.
        yield return arriving;

        var name = own.name;
        own.transform.SetParent(null, true);
        tolvoManager.ReassignOpenDeck(own);
        Destroy(own);
        drawn.transform.SetParent(slot, true);
        drawn.name = name;
        drawn.tag = TolvoManager.OWN_CARD;
        EndStep();
        SetChoiceButtons(ownChosen: false);
        clearFields();
    }

    /// <summary>Burn (both Burn buttons): the chosen own cards, in the order chosen, onto the open card or the thrown drawn card.</summary>
    public void OnBurn()
    {
        var afterDraw = moveCode == MoveCodes.DRAW;
        var slots = ownCardsSelected.Select(SlotOfName).ToList();
        if ((!afterDraw && moveCode != BURN_SELECTION) || slots.Count is 0 or > 4 || slots.Contains(-1))
        {
            return;
        }

        moveCode += "xx";
        playerTurnLocal = false;
        var burn = afterDraw ? MoveCodes.ThrowAndBurn(slots, Dealt.playerCards) : MoveCodes.Burn(slots, Dealt.playerCards);
        throwBurnButton?.SetActive(false);
        burnButton?.SetActive(false);
        sendMove(burn);

        // The cards stay where they are until the answer shows whether the burn was right.
        UntintOwnSelection();
        SetChoiceButtons(ownChosen: false);
        clearFields();
    }

    /// <summary>
    /// Refuse: gives up a granted power, or after a black-king look keeps every card. Either way
    /// the turn is over for this player.
    /// </summary>
    public void onDenyPower()
    {
        if (alreadyRequested == 1)
        {
            // The card asked for is still on its way; its answer would arrive into a finished turn.
            Debug.Log("power refusal waits for the card asked for");
            return;
        }

        if (TolvoManager.hasPower == TolvoManager.SEEN_KING_POWER && moveCode.StartsWith("0x4x", StringComparison.Ordinal) &&
            exchangeCardsSelected.Count == 1 && TryReadName(exchangeCardsSelected[0], out var seat, out var card, out _))
        {
            SetRefuseLabel(SKIP_LABEL);
            sendMove(MoveCodes.KingKeep(seat, card));
            StartCoroutine(OnDenySequence());
            clearFields();
        }
        else
        {
            // Also while a jack's or queen's exchange is half chosen: the code is then "0x3x", and the plain refusal is the one that says what is meant.
            Debug.Log("power refused");
            sendMove(MoveCodes.RefusePower());
            foreach (var chosen in selectedCardObjects)
            {
                Untint(chosen);
            }

            exchangeCardsSelected.Clear();
            selectedCardObjects.Clear();
        }

        HidePowerPanel();

        // Nothing is left to choose in this turn; a touch now would act on a power already given up.
        playerTurnLocal = false;
    }

    /// <summary>The card seen with a black king turns face down again.</summary>
    public IEnumerator OnDenySequence()
    {
        if (selectedCardObjects.Count == 0)
        {
            yield break;
        }

        yield return Animator(selectedCardObjects[0]).flipCard(Back, 1);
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
        if (throwBurnButton is not null && child < throwBurnButton.transform.childCount &&
            throwBurnButton.transform.GetChild(child).GetComponent<Button>() is { } button)
        {
            button.interactable = interactable;
        }
    }

    /// <summary>The drawn card being held: the selected card of the closed deck.</summary>
    private GameObject? DrawnCard() =>
        selectedCardObjects.Find(card => GameObject.Exists(card) && card.CompareTag(TolvoManager.CLOSED_DECK));

    private void UntintOwnSelection()
    {
        foreach (var chosen in selectedCardObjects)
        {
            if (ownCardsSelected.Contains(chosen.name))
            {
                Untint(chosen);
            }
        }
    }
}
