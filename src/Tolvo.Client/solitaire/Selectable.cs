using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// What the game knows of a card or a place: suit and rank, where it lies, and whether it is
/// face up or shown from the stock. On a foundation place, suit and value describe its top card.
/// </summary>
public sealed class Selectable : Component
{
    /// <summary>On a foundation: the place itself, or a card lying on one.</summary>
    public bool top;

    public string suit = "";

    /// <summary>Rank 1 (ace) to 13 (king); on a foundation place, the rank on top of it (0 when empty).</summary>
    public int value;

    /// <summary>Tableau pile 0 to 6, or foundation 0 to 3 when <see cref="top"/>.</summary>
    public int row;

    public bool faceUp;

    /// <summary>Shown from the stock and not yet played.</summary>
    public bool inDeckPile;

    public string valueString = "";

    /// <summary>The rank of a rank text ("A", "2" to "10", "J", "Q", "K"); 0 when it is none of them.</summary>
    public static int ValueOf(string rank)
    {
        for (var i = 0; i < Solitaire.values.Count; i++)
        {
            if (Solitaire.values[i] == rank)
            {
                return i + 1;
            }
        }

        return 0;
    }

    protected override void Start()
    {
        // Named after creation by the deal, so the name is read here rather than on waking.
        if (CompareTag("Card") && name.Length > 1)
        {
            suit = name[..1];
            valueString = name[1..];
            value = ValueOf(valueString);
        }
    }
}
