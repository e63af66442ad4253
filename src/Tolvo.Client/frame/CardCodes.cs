namespace Project.Utility;

/// <summary>
/// Card numbers 1 to 52 and what follows from them: suit, rank, value and face index.
/// Suits run spades, diamonds, clubs, hearts; ranks ace to king within each suit.
/// 0 stands for an empty slot and is never a card.
/// </summary>
public static class CardCodes
{
    public const int CARD_COUNT = 52;

    public const int EMPTY_SLOT = 0;

    /// <summary>
    /// Points of each card in a hand, indexed by card number − 1: the rank, except the two red
    /// kings (26 and 52), which are worth 0.
    /// </summary>
    public static readonly IReadOnlyList<int> cardValues =
    [
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, // spades
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 0,  // diamonds
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, // clubs
        1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 0,  // hearts
    ];

    /// <summary>Whether <paramref name="number"/> names a card (1 to 52).</summary>
    public static bool IsCard(int number) => number is >= 1 and <= CARD_COUNT;

    /// <summary>Suit index 1 to 4 (spades, diamonds, clubs, hearts).</summary>
    public static int SuitIndex(int number) => ((number - 1) / 13) + 1;

    /// <summary>Suit letter "s", "d", "c" or "h".</summary>
    public static string SuitLetter(int number) => MethodExtensions.intSuite[SuitIndex(number) - 1];

    /// <summary>Rank 1 (ace) to 13 (king).</summary>
    public static int Rank(int number) => ((number - 1) % 13) + 1;

    /// <summary>Points of the card; 0 for anything that is not a card.</summary>
    public static int Value(int number) => IsCard(number) ? cardValues[number - 1] : 0;

    /// <summary>Index of the card's face in a 52-picture list ordered by card number.</summary>
    public static int FaceIndex(int number) => number - 1;
}
