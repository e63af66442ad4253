using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The steps of a turn's opening: draw, take and put back, the burn selection, the choice beside a drawn card, and the own-card look.</summary>
public sealed partial class CardManager
{
    private Coroutine? openCardScaling;

    /// <summary>Draw: the closed deck's top card grows and turns face up, then the throw-or-exchange choice opens.</summary>
    private IEnumerator Draw(GameObject drawn)
    {
        var top = Dealt.closedTopCard;
        sendMove(MoveCodes.Draw(top));
        moveCode = MoveCodes.DRAW;
        yield return Animator(drawn).cardOpenAndScale(enlargeCardScale, 0.5f, Face(top), enlargeCardScale);

        // Own cards touched while the card was turning are already listed; the drawn card goes first all the same.
        selectedCardObjects.Remove(drawn);
        selectedCardObjects.Insert(0, drawn);
        throwBurnButton?.SetActive(true);
        SetChoiceButtons(ownCardsSelected.Count > 0);
        tolvoManager!.isClosedDeckPresent = false;
    }

    /// <summary>Take: the open card is held up.</summary>
    private void Take(GameObject touched)
    {
        var open = OpenCard(touched);
        sendMove(MoveCodes.TakeOpen(Dealt.openCard));
        ScaleOpenCard(open, enlargeCardScale, 1.0f);
        moveCode = MoveCodes.TAKE_OPEN;
        selectedCardObjects.Add(open);
    }

    /// <summary>Put back: the held open card shrinks onto the open deck again and the turn starts afresh.</summary>
    private void PutBack(GameObject touched)
    {
        var open = OpenCard(touched);
        sendMove(MoveCodes.PutBack(Dealt.openCard));
        ScaleOpenCard(open, cardScale, 0.5f);
        moveCode = "";
        selectedCardObjects.Clear();
    }

    /// <summary>Grows or shrinks the open card; a quick take and put back must not leave the earlier change running.</summary>
    private void ScaleOpenCard(GameObject open, float scale, float duration)
    {
        StopCoroutine(openCardScaling);
        openCardScaling = StartCoroutine(Animator(open).cardScale(scale, duration));
    }

    private GameObject OpenCard(GameObject touched) =>
        tolvoManager!.openDeck is { } open && GameObject.Exists(open) ? open : touched;

    /// <summary>The first own card chosen at the start of a turn opens a burn selection.</summary>
    private void BeginBurnSelection(GameObject own)
    {
        burnButton?.SetActive(true);
        Tint(own);
        ownCardsSelected.Add(own.name);
        moveCode = BURN_SELECTION;
        selectedCardObjects.Add(own);
    }

    /// <summary>Adds an own card to the burn selection or takes it out; an empty selection closes it.</summary>
    private void ToggleBurnSelection(GameObject own)
    {
        if (!ToggleOwn(own))
        {
            return;
        }

        moveCode = "";
        burnButton?.SetActive(false);
    }

    /// <summary>Chooses own cards beside a drawn card: with any chosen, Exchange and Burn replace Throw.</summary>
    private void ToggleBesideDrawn(GameObject own)
    {
        ToggleOwn(own);
        SetChoiceButtons(ownCardsSelected.Count > 0);
    }

    /// <summary>Tints and lists an own card, or untints and unlists it; true when that left no own card chosen.</summary>
    private bool ToggleOwn(GameObject own)
    {
        var at = ownCardsSelected.IndexOf(own.name);
        if (at < 0)
        {
            Tint(own);
            ownCardsSelected.Add(own.name);
            selectedCardObjects.Add(own);
            return false;
        }

        Untint(own);
        ownCardsSelected.RemoveAt(at);
        selectedCardObjects.Remove(own);
        return ownCardsSelected.Count == 0;
    }

    /// <summary>The taken open card and a touched own card change places; the own card lands face up on the open deck.</summary>
    private IEnumerator ExchangeTaken(GameObject own)
    {
        var s = SlotOfName(own.name);
        if (s < 0 || selectedCardObjects.Count == 0)
        {
            yield break;
        }

        var ownCard = OwnCard(s);
        moveCode = "1" + own.name[1];
        playerTurnLocal = false;
        BeginStep();
        sendMove(MoveCodes.ExchangeOpen(s, Dealt.openCard, ownCard));
        var taken = selectedCardObjects[0];
        var slot = OwnSlot(s);
        var leaving = StartCoroutine(Animator(own).changePositionOpenWithCard(tolvoManager!.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, Face(ownCard), 1, true));
        yield return Animator(taken).changePositionScaleOpen(slot, cardScale, TolvoManager.FLIGHT_TIME, Back, cardScale, false);

        // A card moved to another parent while its flip still runs would end at the width meant for the old one.
        yield return leaving;

        taken.transform.SetParent(slot, true);
        taken.name = own.name;
        taken.tag = TolvoManager.OWN_CARD;
        own.tag = TolvoManager.OPEN_DECK;
        own.name = TolvoManager.OPEN_DECK;
        own.transform.SetParent(null, true);
        tolvoManager.openDeck = own;
        EndStep();
    }

    /// <summary>Power 7 or 8: an own card shows its face for three seconds.</summary>
    private IEnumerator LookAtOwn(GameObject own)
    {
        var s = SlotOfName(own.name);
        if (s < 0)
        {
            yield break;
        }

        playerTurnLocal = false;
        HidePowerPanel();
        var look = MoveCodes.LookOwn(s, OwnCard(s));
        moveCode = look.Move;
        sendMove(look);

        // The look is a step that ends when the others' replay of it ends: the turn passes, and the
        // next move starts, on every screen at once.
        BeginStep(LOOK_SHOWN);
        yield return Animator(own).openAndClose(Face(OwnCard(s)), 3, 1);
    }
}
