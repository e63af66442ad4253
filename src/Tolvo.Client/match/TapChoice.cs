/*
 * Turns a tap on a card object into the action that the step allows. For branches on the object's
 * tag, and its two helpers then go by the shared CardManager.moveCode and TolvoManager.hasPower.
 * The work itself is done by the selection's Opening and Powers. A null result means either that
 * the action was done within the call or that the tap does nothing, so a caller cannot tell the
 * two apart by it.
 */
using System.Collections;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>What a touched card does now: the step its tag, the move code so far and the power held call for.</summary>
internal sealed class TapChoice(CardManager selection)
{
    /// <summary>Runs the action that the touched card's tag and the step so far call for; returns the part to wait for, if any.</summary>
    public IEnumerator? For(GameObject selected)
    {
        switch (selected.tag)
        {
            case TolvoManager.CLOSED_DECK:
                return CardManager.moveCode.Length == 0 ? selection.Opening.Draw(selected) : null;
            case TolvoManager.OPEN_DECK:
                if (CardManager.moveCode.Length == 0)
                {
                    selection.Opening.Take(selected);
                }
                else if (CardManager.moveCode == "1")
                {
                    selection.Opening.PutBack(selected);
                }

                return null;
            case TolvoManager.OWN_CARD:
                return OwnCardAction(selected);
            case TolvoManager.OTHERS_CARD:
                return OthersCardAction(selected);
            default:
                return null;
        }
    }

    private IEnumerator? OwnCardAction(GameObject selected)
    {
        var opening = selection.Opening;
        var code = CardManager.moveCode;
        // The exact codes are matched before the prefix test below, so a bare "0" toggles a card
        // beside the drawn one, while "0x" and anything longer that starts with it goes on to the
        // power.
        switch (code)
        {
            case "":
                opening.BeginBurnSelection(selected);
                return null;
            case CardManager.BURN_SELECTION:
                opening.ToggleBurnSelection(selected);
                return null;
            case "0":
                opening.ToggleBesideDrawn(selected);
                return null;
            case "1":
                return opening.ExchangeTaken(selected);
        }

        if (!code.StartsWith("0x", StringComparison.Ordinal))
        {
            return null;
        }

        // Powers 9, 10 and KING_POWER end in null here because they begin at another player's
        // card. Powers 11 and 12 have a branch in both helpers.
        switch (TolvoManager.hasPower)
        {
            case 7 or 8:
                return opening.LookAtOwn(selected);
            case 11 or 12:
                return selection.Powers.BlindExchangeOwnTouched(selected);
            case TolvoManager.SEEN_KING_POWER:
                return selection.Powers.KingExchange(selected);
            default:
                return null;
        }
    }

    private IEnumerator? OthersCardAction(GameObject selected)
    {
        // An unreadable name drops the tap before seat is compared. With tolvoIndex 2, a card of
        // seat 2 returns null even while power 9 is held.
        if (!CardManager.TryReadName(selected.name, out var seat, out _, out _) || seat == TolvoManager.tolvoIndex)
        {
            // The caller's cards are out of reach until the game ends.
            return null;
        }

        var powers = selection.Powers;
        switch (TolvoManager.hasPower)
        {
            case 9 or 10:
                powers.AskForLook(selected);
                return null;
            case 11 or 12:
                return powers.BlindExchangeOtherTouched(selected);
            case TolvoManager.KING_POWER:
                powers.AskForKingLook(selected);
                return null;
            default:
                Debug.Log("Something random has been clicked");
                return null;
        }
    }
}
