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
            StartCoroutine(Look.CardsInfoTurnStarter());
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
        var action = Taps.For(selected);
        if (action is not null)
        {
            yield return action;
        }

        if (!playerTurnLocal && shouldClear)
        {
            clearFields();
        }
    }
}
