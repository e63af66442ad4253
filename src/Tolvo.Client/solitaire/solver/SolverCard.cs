namespace SolitaireGame;

/// <summary>
/// A card as the solver keeps it: one byte, suit index times 13 plus rank minus one, with the
/// suits in pack order (clubs, diamonds, hearts, spades), so byte n is card n of the unshuffled pack.
/// </summary>
public static class SolverCard
{
    /// <summary>The byte of a card name such as "CA" or "H10"; throws on anything else.</summary>
    public static byte Of(string name)
    {
        var index = Solitaire.GenerateDeck().IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"Not a card name: {name}", nameof(name));
        }

        return (byte)index;
    }

    public static string Name(byte card) => Solitaire.suits[Suit(card)] + Solitaire.values[card % 13];

    /// <summary>0 clubs, 1 diamonds, 2 hearts, 3 spades.</summary>
    public static int Suit(byte card) => card / 13;

    /// <summary>1 (ace) to 13 (king).</summary>
    public static int Rank(byte card) => (card % 13) + 1;

    public static bool IsRed(byte card) => Suit(card) is 1 or 2;

    /// <summary>Whether <paramref name="card"/> may lie on <paramref name="onto"/> in a tableau pile.</summary>
    public static bool Fits(byte card, byte onto) => Rank(onto) == Rank(card) + 1 && IsRed(onto) != IsRed(card);
}
