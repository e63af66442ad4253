using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Play by keys. The arrows move a focus frame: left and right along the top row (stock, shown
/// card, foundations) or the seven piles, up and down between the rows and through a pile's
/// face-up cards; Space or Enter picks the focused card and drops the picked one on the focused
/// pile (on itself: up to its foundation); D turns the stock; H asks for a hint; Ctrl+Z undoes,
/// Ctrl+Y or Ctrl+Shift+Z redoes. A touch hides the frame.
/// </summary>
public sealed class KeyboardPlay : Component
{
    public Solitaire solitaire = null!;

    public UserInput userInput = null!;

    public SolitaireSession session = null!;

    public TableMarker focus = null!;

    /// <summary>Whether Tab has selected a button, which Space or Enter then press instead of picking a card.</summary>
    public Func<bool> buttonSelected = () => Game.Current.UI.KeyboardSelected is not null;

    /// <summary>Whether keys go elsewhere now (a dialog is open); the screen sets it.</summary>
    public Func<bool> blocked = static () => false;

    // Spots: 0 stock, 1 shown card, 2 to 5 foundations, 6 to 12 piles.
    private int spot = 6;

    // In a pile: how many face-up cards up from its last card.
    private int depth;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            focus.Hide();
        }

        if (blocked() || solitaire.isDealing)
        {
            return;
        }

        var control = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (control && Input.GetKeyDown(KeyCode.Z))
        {
            _ = shift ? session.Redo() : session.Undo();
            return;
        }

        if (control && Input.GetKeyDown(KeyCode.Y))
        {
            session.Redo();
            return;
        }

        if (control || session.Busy)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.H))
        {
            session.ShowHint();
        }
        else if (Input.GetKeyDown(KeyCode.D))
        {
            userInput.Deck();
        }
        else if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            Across(-1);
        }
        else if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            Across(1);
        }
        else if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            Vertical(up: true);
        }
        else if (Input.GetKeyDown(KeyCode.DownArrow))
        {
            Vertical(up: false);
        }
        else if ((Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && !buttonSelected())
        {
            if (focus.Over is not null)
            {
                Act();
            }
        }
        else
        {
            return;
        }

        Frame();
    }

    private void Across(int step)
    {
        if (focus.Over is null)
        {
            return;
        }

        spot = spot < 6 ? Math.Clamp(spot + step, 0, 5) : Math.Clamp(spot + step, 6, 12);
        depth = 0;
    }

    private void Vertical(bool up)
    {
        if (focus.Over is null)
        {
            return;
        }

        if (spot < 6)
        {
            // Down from the top row to the pile below: the stock and shown card over the first two, the foundations over the last four.
            if (!up)
            {
                spot = spot < 2 ? 6 + spot : 7 + spot;
                depth = 0;
            }

            return;
        }

        var faceUp = FaceUpCards(spot - 6).Count;
        if (up && depth + 1 < faceUp)
        {
            depth++;
        }
        else if (up)
        {
            spot = spot - 6 < 2 ? spot - 6 : Math.Max(2, spot - 7);
            depth = 0;
        }
        else if (depth > 0)
        {
            depth--;
        }
    }

    private void Act()
    {
        var focused = Focused();
        var picked = GameObject.Exists(userInput.slot1) && userInput.slot1 != userInput.gameObject ? userInput.slot1 : null;
        if (spot == 0)
        {
            userInput.Deck();
            return;
        }

        if (picked is not null)
        {
            if (picked == focused)
            {
                userInput.AutoStack(picked);
            }
            else if (!TableMoves.TryMove(userInput, picked, Target()))
            {
                session.Tell("That card cannot go there.");
            }

            userInput.ClearSelection();
            return;
        }

        if (focused.CompareTag("Card") && focused.GetComponent<Selectable>() is { faceUp: true })
        {
            userInput.slot1 = focused;
        }
    }

    /// <summary>What the frame shows: a card, or a place when its spot holds none.</summary>
    private GameObject Focused()
    {
        switch (spot)
        {
            case 0:
                return solitaire.deckButton;
            case 1:
                return solitaire.tripsOnDisplay.Count > 0 && GameObject.Find(solitaire.tripsOnDisplay[^1]) is { } shown ? shown : solitaire.deckButton;
            case < 6:
                return TableMoves.TopOf(solitaire.topPos[spot - 2]);
            default:
                var cards = FaceUpCards(spot - 6);
                depth = Math.Min(depth, Math.Max(0, cards.Count - 1));
                return cards.Count > 0 ? cards[cards.Count - 1 - depth] : TableMoves.TopOf(solitaire.bottomPos[spot - 6]);
        }
    }

    // Where a picked card is dropped: the last card (or empty place) of the focused pile or foundation.
    private GameObject Target() => spot < 6
        ? TableMoves.TopOf(solitaire.topPos[Math.Max(0, spot - 2)])
        : TableMoves.TopOf(solitaire.bottomPos[spot - 6]);

    private List<GameObject> FaceUpCards(int pile)
    {
        var cards = new List<GameObject>();
        var node = TableMoves.TopOf(solitaire.bottomPos[pile]);
        while (node.CompareTag("Card") && node.GetComponent<Selectable>() is { faceUp: true })
        {
            cards.Insert(0, node);
            var parent = node.transform.parent!.gameObject;
            node = parent.CompareTag("Card") ? parent : PreviousSibling(node) ?? parent;
        }

        return cards;
    }

    // Dealt cards lie side by side under their place: the one before the last is the card beneath.
    private static GameObject? PreviousSibling(GameObject card)
    {
        var index = card.transform.GetSiblingIndex();
        var parent = card.transform.parent!;
        for (var i = index - 1; i >= 0; i--)
        {
            var sibling = parent.GetChild(i).gameObject;
            if (sibling.CompareTag("Card") && sibling.exists)
            {
                return sibling;
            }
        }

        return null;
    }

    private void Frame() => focus.Show(Focused());
}
