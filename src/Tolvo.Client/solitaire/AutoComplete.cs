using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Finishes a game that can no longer go wrong: once every card is face up and the stock is
/// used up, the cards fly to the foundations one after the other, lowest first. Each flight is a
/// step of its own, so undo can take them back once they have all landed.
/// </summary>
public sealed class AutoComplete : Component
{
    /// <summary>Seconds between two cards.</summary>
    public float interval = 0.09f;

    public Solitaire solitaire = null!;

    public UserInput userInput = null!;

    public CardMotion motion = null!;

    public CardDrag drag = null!;

    public ScoreKeeper scoreKeeper = null!;

    private float wait;

    public bool IsRunning { get; private set; }

    /// <summary>Whether the table is ready for it: nothing face down, nothing left in the stock.</summary>
    public bool CanFinish()
    {
        if (solitaire.isDealing || scoreKeeper.HasWon() || solitaire.deck.Count > 0 || solitaire.discardPile.Count > 0 || solitaire.tripsOnDisplay.Count > 0)
        {
            return false;
        }

        return GameObject.FindGameObjectsWithTag("Card").All(c => !c.exists || c.GetComponent<Selectable>() is not { } s || s.faceUp);
    }

    protected override void Update()
    {
        if (!IsRunning)
        {
            if (!drag.IsDragging && !Input.GetMouseButton(0) && CanFinish())
            {
                IsRunning = true;
                wait = 0;
                userInput.ClearSelection();
            }

            return;
        }

        if (solitaire.isDealing || scoreKeeper.HasWon())
        {
            IsRunning = false;
            return;
        }

        wait -= Time.deltaTime;
        if (wait > 0)
        {
            return;
        }

        var next = LowestThatGoesUp();
        if (next is null)
        {
            // Nothing fits although everything is face up: a card lies on a foundation's way; stop and let the player go on.
            IsRunning = false;
            return;
        }

        userInput.AutoStack(next);
        wait = interval;
    }

    private GameObject? LowestThatGoesUp()
    {
        GameObject? best = null;
        var bestValue = int.MaxValue;
        foreach (var place in solitaire.bottomPos)
        {
            var top = TableMoves.TopOf(place);
            if (top.GetComponent<Selectable>() is not { } card || !top.CompareTag("Card") || card.value >= bestValue)
            {
                continue;
            }

            if (solitaire.topPos.Any(p => Fits(card, p.GetComponent<Selectable>()!)))
            {
                best = top;
                bestValue = card.value;
            }
        }

        return best;
    }

    private static bool Fits(Selectable card, Selectable foundation) =>
        (card.value == 1 && foundation.value == 0) || (foundation.suit == card.suit && foundation.value == card.value - 1);
}
