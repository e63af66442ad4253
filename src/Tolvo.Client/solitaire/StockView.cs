using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>Shows the stock as a pile of backs while a group is left to turn over, else as an empty place.</summary>
public sealed class StockView : Component
{
    public Solitaire solitaire = null!;

    public GameObject pile = null!;

    public GameObject empty = null!;

    protected override void LateUpdate()
    {
        var hasGroups = solitaire.deckLocation < solitaire.trips;
        pile.SetActive(hasGroups);
        empty.SetActive(!hasGroups);
    }
}
