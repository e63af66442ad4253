using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The steps of a turn's opening: draw, take and put back, the burn selection, the choice beside a drawn card, and the own-card look.</summary>
internal sealed class OpeningSteps(CardManager selection)
{
    private Coroutine? openCardScaling;

    /// <summary>Draw: the closed deck's top card grows and turns face up, then the throw-or-exchange choice opens.</summary>
    public IEnumerator Draw(GameObject drawn)
    {
        var top = selection.Dealt.closedTopCard;
        selection.sendMove(MoveCodes.Draw(top));
        CardManager.moveCode = MoveCodes.DRAW;
        yield return CardManager.Animator(drawn).cardOpenAndScale(selection.enlargeCardScale, 0.5f, selection.Face(top), selection.enlargeCardScale);

        // Own cards touched while the card was turning are already listed; the drawn card goes first all the same.
        selection.selectedCardObjects.Remove(drawn);
        selection.selectedCardObjects.Insert(0, drawn);
        selection.throwBurnButton?.SetActive(true);
        selection.Choice.SetChoiceButtons(selection.ownCardsSelected.Count > 0);
        selection.tolvoManager!.isClosedDeckPresent = false;
    }

    /// <summary>Take: the open card is held up.</summary>
    public void Take(GameObject touched)
    {
        var open = OpenCard(touched);
        selection.sendMove(MoveCodes.TakeOpen(selection.Dealt.openCard));
        ScaleOpenCard(open, selection.enlargeCardScale, 1.0f);
        CardManager.moveCode = MoveCodes.TAKE_OPEN;
        selection.selectedCardObjects.Add(open);
    }

    /// <summary>Put back: the held open card shrinks onto the open deck again and the turn starts afresh.</summary>
    public void PutBack(GameObject touched)
    {
        var open = OpenCard(touched);
        selection.sendMove(MoveCodes.PutBack(selection.Dealt.openCard));
        ScaleOpenCard(open, selection.cardScale, 0.5f);
        CardManager.moveCode = "";
        selection.selectedCardObjects.Clear();
    }

    /// <summary>Grows or shrinks the open card; a quick take and put back must not leave the earlier change running.</summary>
    private void ScaleOpenCard(GameObject open, float scale, float duration)
    {
        selection.StopCoroutine(openCardScaling);
        openCardScaling = selection.StartCoroutine(CardManager.Animator(open).cardScale(scale, duration));
    }

    private GameObject OpenCard(GameObject touched) =>
        selection.tolvoManager!.openDeck is { } open && GameObject.Exists(open) ? open : touched;

    /// <summary>The first own card chosen at the start of a turn opens a burn selection.</summary>
    public void BeginBurnSelection(GameObject own)
    {
        selection.burnButton?.SetActive(true);
        CardManager.Tint(own);
        selection.ownCardsSelected.Add(own.name);
        CardManager.moveCode = CardManager.BURN_SELECTION;
        selection.selectedCardObjects.Add(own);
    }

    /// <summary>Adds an own card to the burn selection or takes it out; an empty selection closes it.</summary>
    public void ToggleBurnSelection(GameObject own)
    {
        if (!ToggleOwn(own))
        {
            return;
        }

        CardManager.moveCode = "";
        selection.burnButton?.SetActive(false);
    }

    /// <summary>Chooses own cards beside a drawn card: with any chosen, Exchange and Burn replace Throw.</summary>
    public void ToggleBesideDrawn(GameObject own)
    {
        ToggleOwn(own);
        selection.Choice.SetChoiceButtons(selection.ownCardsSelected.Count > 0);
    }

    /// <summary>Tints and lists an own card, or untints and unlists it; true when that left no own card chosen.</summary>
    private bool ToggleOwn(GameObject own)
    {
        var at = selection.ownCardsSelected.IndexOf(own.name);
        if (at < 0)
        {
            CardManager.Tint(own);
            selection.ownCardsSelected.Add(own.name);
            selection.selectedCardObjects.Add(own);
            return false;
        }

        CardManager.Untint(own);
        selection.ownCardsSelected.RemoveAt(at);
        selection.selectedCardObjects.Remove(own);
        return selection.ownCardsSelected.Count == 0;
    }

    /// <summary>The taken open card and a touched own card change places; the own card lands face up on the open deck.</summary>
    public IEnumerator ExchangeTaken(GameObject own)
    {
        var s = CardManager.SlotOfName(own.name);
        if (s < 0 || selection.selectedCardObjects.Count == 0)
        {
            yield break;
        }

        var ownCard = selection.OwnCard(s);
        CardManager.moveCode = "1" + own.name[1];
        CardManager.playerTurnLocal = false;
        selection.BeginStep();
        selection.sendMove(MoveCodes.ExchangeOpen(s, selection.Dealt.openCard, ownCard));
        var taken = selection.selectedCardObjects[0];
        var slot = selection.OwnSlot(s);
        var leaving = selection.StartCoroutine(CardManager.Animator(own).changePositionOpenWithCard(selection.tolvoManager!.openDeckPosition!.transform, TolvoManager.FLIGHT_TIME, selection.Face(ownCard), 1, true));
        yield return CardManager.Animator(taken).changePositionScaleOpen(slot, selection.cardScale, TolvoManager.FLIGHT_TIME, selection.Back, selection.cardScale, false);

        // A card moved to another parent while its flip still runs would end at the width meant for the old one.
        yield return leaving;

        taken.transform.SetParent(slot, true);
        taken.name = own.name;
        taken.tag = TolvoManager.OWN_CARD;
        own.tag = TolvoManager.OPEN_DECK;
        own.name = TolvoManager.OPEN_DECK;
        own.transform.SetParent(null, true);
        selection.tolvoManager.openDeck = own;
        selection.EndStep();
    }

    /// <summary>Power 7 or 8: an own card shows its face for three seconds.</summary>
    public IEnumerator LookAtOwn(GameObject own)
    {
        var s = CardManager.SlotOfName(own.name);
        if (s < 0)
        {
            yield break;
        }

        CardManager.playerTurnLocal = false;
        selection.HidePowerPanel();
        var look = MoveCodes.LookOwn(s, selection.OwnCard(s));
        CardManager.moveCode = look.Move;
        selection.sendMove(look);

        // The look is a step that ends when the others' replay of it ends: the turn passes, and the
        // next move starts, on every screen at once.
        selection.BeginStep(CardManager.LOOK_SHOWN);
        yield return CardManager.Animator(own).openAndClose(selection.Face(selection.OwnCard(s)), 3, 1);
    }
}
