using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tutorial;

/// <summary>The tutorial table's bookkeeping: cards by seat and slot, the open pile, tints and the finger.</summary>
public sealed partial class TutorialManager
{
    /// <summary>The card lying in slot <paramref name="slot"/> of seat <paramref name="seat"/> (0 the learner, 1 the opponent).</summary>
    public GameObject Card(int seat, int slot) => playerZones[seat].GetChild(slot).GetChild(0).gameObject;

    private GameObject OwnCard(int slot) => Card(0, slot);

    /// <summary>Where a finger points at a slot: the slot itself, or <paramref name="nearer"/> units nearer the viewer.</summary>
    public Vector3 SlotPlace(int seat, int slot, float nearer = 0)
    {
        var place = playerZones[seat].GetChild(slot).position;
        return new Vector3(place.X, place.Y, place.Z - nearer);
    }

    /// <summary>The next place on the open pile, 0.1 nearer the viewer than the one before; each call reserves one.</summary>
    public Transform currentOpenPosition()
    {
        openDeckHeight -= 0.1f;
        var marker = openPileMarker!.transform;
        marker.position = new Vector3(OpenDeckPlace.X, OpenDeckPlace.Y, openDeckHeight);
        return marker;
    }

    /// <summary>
    /// The open card becomes the card below (the old card below goes), and a copy of
    /// <paramref name="replaceWith"/> becomes the open card. The caller destroys the original.
    /// </summary>
    public void ReassignOpenDeck(GameObject replaceWith)
    {
        ArgumentNullException.ThrowIfNull(replaceWith);
        Destroy(openDeckBelow);
        if (openDeck is not null)
        {
            openDeck.name = TolvoManager.OPEN_DECK_BELOW;
        }

        openDeckBelow = openDeck;
        openDeck = CopyAtRoot(replaceWith, TolvoManager.OPEN_DECK);
    }

    /// <summary>Forgets the cards touched in this exchange, throw or burn.</summary>
    public void clearFields()
    {
        selectedCards.Clear();
        ownCardsSelected.Clear();
        exchangeCardsSelected.Clear();
        Debug.Log("Selection cleared");
    }

    private static GameObject CopyAtRoot(GameObject original, string name)
    {
        var copy = Instantiate(original, original.transform.position);
        copy.transform.localScale = original.transform.lossyScale;
        copy.tag = TolvoManager.OPEN_DECK;
        copy.name = name;
        return copy;
    }

    private static CardAnimator AnimatorOf(GameObject card) =>
        card.GetComponent<CardAnimator>() ?? throw new InvalidOperationException($"Card {card.name} has no animator.");

    private static void SetSprite(GameObject card, Sprite sprite)
    {
        if (card.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.sprite = sprite;
        }
    }

    private static void Tint(GameObject card, Color colour)
    {
        if (card.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.color = colour;
        }
    }

    private void PointAt(Vector3 place, float reach = 0)
    {
        RemoveFinger();
        if (promptFingerTemplate is null)
        {
            return;
        }

        promptFinger = Instantiate(promptFingerTemplate, place);
        if (promptFinger.GetComponent<PromptFinger>() is { } finger)
        {
            finger.reach = reach;
        }
    }

    /// <summary>Points at a button of the screen: the finger sits on its centre, the fingertip just under its lower edge.</summary>
    private void PointAtButton(GameObject? button)
    {
        var camera = Camera.main;
        if (button?.GetComponent<RectTransform>() is not { } rect || camera is null)
        {
            return;
        }

        var box = rect.rect;
        var centre = camera.ScreenToWorldPoint(new Vector3(Canvas.CanvasToScreen(box.center), 0));
        var lowerEdge = camera.ScreenToWorldPoint(new Vector3(Canvas.CanvasToScreen(new Vector2(box.center.X, box.yMin)), 0));
        // The button is drawn above the table, so the fingertip stays clear of it, a little under its edge.
        PointAt(new Vector3(centre.X, centre.Y, -1), centre.Y - lowerEdge.Y + 0.1f);
    }

    private void RemoveFinger()
    {
        Destroy(promptFinger);
        promptFinger = null;
    }
}
