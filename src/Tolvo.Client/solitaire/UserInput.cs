using System.Numerics;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Turns touches into play: selects cards, turns the last card of a pile, moves the selection
/// onto a card or an empty place, and sends a double-touched card to a foundation.
/// Its own object in <see cref="slot1"/> stands for no selection.
/// </summary>
public sealed class UserInput : Component
{
    private const float PileDrop = 0.3f;

    /// <summary>The selected object; this component's own object when nothing is selected.</summary>
    public GameObject slot1 = null!;

    public Solitaire solitaire = null!;

    /// <summary>Seconds since the first touch of a possible double touch.</summary>
    public float timer;

    public float doubleClickTime = 0.3f;

    public int clickCount;

    /// <summary>Whether the table takes no touches now (cards still moving on their own); the game sets it.</summary>
    public Func<bool> busy = static () => false;

    /// <summary>Whether the put-aside cards may not become the stock again (the scoring limits the passes); the game sets it.</summary>
    public Func<bool> stockLocked = static () => false;

    private bool nothingSelected => slot1 == gameObject || !GameObject.Exists(slot1);

    protected override void Awake()
    {
        if (solitaire is null)
        {
            solitaire = FindObjectOfType<Solitaire>()!;
        }

        slot1 = gameObject;
    }

    protected override void Update()
    {
        if (clickCount == 1)
        {
            timer += Time.deltaTime;
        }

        if (clickCount == 3)
        {
            clickCount = 1;
            timer = 0;
        }

        if (timer > doubleClickTime)
        {
            clickCount = 0;
            timer = 0;
        }

        GetMouseClick();
    }

    /// <summary>Drops the selection.</summary>
    public void ClearSelection() => slot1 = gameObject;

    public void GetMouseClick()
    {
        if (!Input.GetMouseButtonDown(0))
        {
            return;
        }

        // The table takes no touches while the deal lays it out, nor through the buttons and panels above it.
        if (solitaire.isDealing || busy() || Game.Current.UI.PointerOverUI)
        {
            return;
        }

        clickCount++;
        var camera = Camera.main;
        if (camera is null)
        {
            return;
        }

        var pointer = Input.mousePosition;
        var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, -camera.transform.position.Z));
        var hit = Physics2D.Raycast(new Vector2(world.X, world.Y), Vector2.Zero);
        if (!hit)
        {
            return;
        }

        var touched = hit.collider!.gameObject;
        switch (touched.tag)
        {
            case "Deck":
                Deck();
                break;
            case "Card":
                Card(touched);
                break;
            case "Top":
                Top(touched);
                break;
            case "Bottom":
                Bottom(touched);
                break;
        }
    }

    public void Deck()
    {
        Debug.Log("Clicked on deck");
        if (solitaire.deckLocation >= solitaire.trips && stockLocked())
        {
            Debug.Log("No more passes through the stock");
            return;
        }

        solitaire.DealFromDeck();
        ClearSelection();
    }

    public void Card(GameObject selected)
    {
        Debug.Log("Clicked on Card");
        var touched = selected.GetComponent<Selectable>();
        if (touched is null)
        {
            return;
        }

        if (!touched.faceUp)
        {
            if (!Blocked(selected))
            {
                touched.faceUp = true;
                ClearSelection();
            }

            return;
        }

        if (touched.inDeckPile)
        {
            if (Blocked(selected))
            {
                return;
            }

            if (slot1 != selected)
            {
                slot1 = selected;
            }
            else if (DoubleClick())
            {
                AutoStack(selected);
            }

            return;
        }

        // A foundation card is never picked by a touch: picked, the next touch on a pile would
        // pull it back down by accident. It can still take the selection, or be dragged down.
        if (touched.top && (nothingSelected || !Stackable(selected)))
        {
            return;
        }

        if (nothingSelected)
        {
            slot1 = selected;
        }
        else if (slot1 != selected)
        {
            if (Stackable(selected))
            {
                Stack(selected);
            }
            else
            {
                slot1 = selected;
            }
        }
        else if (DoubleClick())
        {
            AutoStack(selected);
        }
    }

    /// <summary>An empty foundation place was touched: an ace may go there.</summary>
    public void Top(GameObject selected)
    {
        Debug.Log("Clicked on Top");
        if (!nothingSelected && slot1.CompareTag("Card") && slot1.GetComponent<Selectable>()?.value == 1)
        {
            Stack(selected);
        }
    }

    /// <summary>An empty tableau place was touched: a king may go there.</summary>
    public void Bottom(GameObject selected)
    {
        Debug.Log("Clicked on Bottom");
        if (!nothingSelected && slot1.CompareTag("Card") && slot1.GetComponent<Selectable>()?.value == 13)
        {
            Stack(selected);
        }
    }

    /// <summary>Whether the card lies under another: a shown stock card below the top one, or a pile card not last in its pile.</summary>
    public bool Blocked(GameObject selected)
    {
        var card = selected.GetComponent<Selectable>()!;
        if (card.inDeckPile)
        {
            var last = solitaire.tripsOnDisplay.Count > 0 ? solitaire.tripsOnDisplay[^1] : "";
            if (selected.name == last)
            {
                return false;
            }

            Debug.Log(selected.name + " is blocked by " + last);
            return true;
        }

        if (card.row < 0 || card.row >= solitaire.bottoms.Length)
        {
            return true;
        }

        var pile = solitaire.bottoms[card.row];
        return pile.Count == 0 || pile[^1] != selected.name;
    }

    public bool DoubleClick()
    {
        if (timer < doubleClickTime && clickCount == 2)
        {
            Debug.Log("Double Click");
            return true;
        }

        return false;
    }

    /// <summary>Whether the selected card may go onto the touched card.</summary>
    public bool Stackable(GameObject selected)
    {
        var s1 = slot1.GetComponent<Selectable>();
        var s2 = selected.GetComponent<Selectable>();
        if (s1 is null || s2 is null || s2.inDeckPile)
        {
            return false;
        }

        // A card with cards on it takes no more: the new one would lie on top of them at the same place.
        if (!HasNoChildren(selected))
        {
            return false;
        }

        if (s2.top)
        {
            // Foundations take single cards only.
            if (!HasNoChildren(slot1))
            {
                return false;
            }

            return s1.value == s2.value + 1 && (s1.suit == s2.suit || (s1.value == 1 && s2.suit.Length == 0));
        }

        if (s2.value != s1.value + 1)
        {
            return false;
        }

        var card1Red = s1.suit is not ("C" or "S");
        var card2Red = s2.suit is not ("C" or "S");
        if (card1Red != card2Red)
        {
            Debug.Log("Stackable");
            return true;
        }

        Debug.Log("Not stackable");
        return false;
    }

    /// <summary>Moves the selected card, with everything on it, onto the touched card or place.</summary>
    public void Stack(GameObject selected)
    {
        var s1 = nothingSelected ? null : slot1.GetComponent<Selectable>();
        var s2 = selected.GetComponent<Selectable>();
        if (s1 is null || s2 is null)
        {
            return;
        }

        // Onto itself or onto a card it carries, the card would leave the table's tree.
        if (selected == slot1 || selected.transform.IsChildOf(slot1.transform))
        {
            Debug.LogWarning(slot1.name + " cannot go onto " + selected.name);
            ClearSelection();
            return;
        }

        var drop = s2.top || s1.value == 13 ? 0f : PileDrop;
        var at = selected.transform.position;
        slot1.transform.position = new Vector3(at.X, at.Y - drop, at.Z - 0.01f);
        slot1.transform.SetParent(selected.transform);

        if (s1.inDeckPile)
        {
            solitaire.tripsOnDisplay.Remove(slot1.name);

            // A played card leaves the stock's cycle.
            solitaire.deck.Remove(slot1.name);
        }
        else if (s1.top && s2.top && s1.value == 1)
        {
            var from = FoundationPlace(s1.row);
            from.value = 0;
            from.suit = "";
        }
        else if (s1.top)
        {
            FoundationPlace(s1.row).value = s1.value - 1;
        }
        else
        {
            solitaire.bottoms[s1.row].Remove(slot1.name);
        }

        s1.inDeckPile = false;
        s1.row = s2.row;
        if (s2.top)
        {
            var to = FoundationPlace(s2.row);
            to.value = s1.value;
            to.suit = s1.suit;
            s1.top = true;
        }
        else
        {
            s1.top = false;
        }

        ClearSelection();
    }

    /// <summary>Sends a double-touched card to the first foundation that takes it.</summary>
    public void AutoStack(GameObject selected)
    {
        var card = selected.GetComponent<Selectable>()!;

        // Already up: an ace would otherwise hop to the next empty foundation.
        if (card.top)
        {
            return;
        }

        for (var i = 0; i < solitaire.topPos.Length; i++)
        {
            var place = FoundationPlace(i);
            if (card.value == 1)
            {
                if (place.value == 0)
                {
                    slot1 = selected;
                    Stack(solitaire.topPos[i]);
                    return;
                }
            }
            else if (place.suit == card.suit && place.value == card.value - 1 && HasNoChildren(selected))
            {
                var lastCardName = place.suit + Solitaire.values[place.value - 1];
                var lastCard = GameObject.Find(lastCardName);
                if (lastCard is null)
                {
                    return;
                }

                slot1 = selected;
                Stack(lastCard);
                return;
            }
        }
    }

    public static bool HasNoChildren(GameObject card) => card.transform.childCount == 0;

    private Selectable FoundationPlace(int index) => solitaire.topPos[index].GetComponent<Selectable>()!;
}
