using System.Collections;
using System.Numerics;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The touch test and the choice of what a touched card does now.</summary>
public sealed partial class CardManager
{
    /// <summary>
    /// The per-frame touch test: a first finger that has just come down on a card starts a
    /// selection step for it; then the fallback that shows a received card value.
    /// </summary>
    public void checkCardTouch()
    {
        // A press on a button or panel belongs to the UI, not to the card drawn under it.
        if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began && !Game.Current.UI.PointerOverUI)
        {
            var touched = CardUnder(Input.GetTouch(0).position);
            if (touched is not null && (tagsList.Any(tag => touched.tag.Contains(tag, StringComparison.Ordinal)) || touched.tag == "Card"))
            {
                StartCoroutine(card(touched));
            }
        }

        if (needToShowOppCard == 1)
        {
            StartCoroutine(CardsInfoTurnStarter());
        }
    }

    private static GameObject? CardUnder(Vector2 screenPoint)
    {
        var camera = Camera.main;
        if (camera is null)
        {
            return null;
        }

        var hit = Physics2D.GetRayIntersection(camera.ScreenPointToRay(new Vector3(screenPoint, 0)));
        return hit ? hit.collider!.gameObject : null;
    }

    /// <summary>One selection step for one touched card object.</summary>
    public IEnumerator card(GameObject selected)
    {
        ArgumentNullException.ThrowIfNull(selected);
        var refusal = TapsRefused();
        if (refusal != TapRefusal.None)
        {
            Debug.Log("Not your turn");
            Refuse(refusal);
            yield break;
        }

        Refuse(TapRefusals.For(selected.tag, selected.name, moveCode, TolvoManager.hasPower, TolvoManager.tolvoIndex));
        tolvoButton?.SetActive(false);
        var action = ChooseAction(selected);
        if (action is not null)
        {
            yield return action;
        }

        if (!playerTurnLocal && shouldClear)
        {
            clearFields();
        }
    }

    /// <summary>Runs the action that the touched card's tag and the step so far call for; returns the part to wait for, if any.</summary>
    private IEnumerator? ChooseAction(GameObject selected)
    {
        switch (selected.tag)
        {
            case TolvoManager.CLOSED_DECK:
                return moveCode.Length == 0 ? Draw(selected) : null;
            case TolvoManager.OPEN_DECK:
                if (moveCode.Length == 0)
                {
                    Take(selected);
                }
                else if (moveCode == "1")
                {
                    PutBack(selected);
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
        var code = moveCode;
        switch (code)
        {
            case "":
                BeginBurnSelection(selected);
                return null;
            case BURN_SELECTION:
                ToggleBurnSelection(selected);
                return null;
            case "0":
                ToggleBesideDrawn(selected);
                return null;
            case "1":
                return ExchangeTaken(selected);
        }

        if (!code.StartsWith("0x", StringComparison.Ordinal))
        {
            return null;
        }

        switch (TolvoManager.hasPower)
        {
            case 7 or 8:
                return LookAtOwn(selected);
            case 11 or 12:
                return BlindExchangeOwnTouched(selected);
            case TolvoManager.SEEN_KING_POWER:
                return KingExchange(selected);
            default:
                return null;
        }
    }

    private IEnumerator? OthersCardAction(GameObject selected)
    {
        if (!TryReadName(selected.name, out var seat, out _, out _) || seat == TolvoManager.tolvoIndex)
        {
            // The caller's cards are out of reach until the game ends.
            return null;
        }

        switch (TolvoManager.hasPower)
        {
            case 9 or 10:
                AskForLook(selected);
                return null;
            case 11 or 12:
                return BlindExchangeOtherTouched(selected);
            case TolvoManager.KING_POWER:
                AskForKingLook(selected);
                return null;
            default:
                Debug.Log("Something random has been clicked");
                return null;
        }
    }
}
