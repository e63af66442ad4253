using Project.Art;
using Tolvo.Engine.Graphics;

namespace SolitaireGame;

/// <summary>
/// The shared card art in the solitaire's pack order. The pack runs clubs, diamonds, hearts,
/// spades, while the art is kept in the online game's card-number order; this is the one place
/// that maps between the two.
/// </summary>
public static class SolitaireCardFaces
{
    /// <summary>The online card number (1 to 52) of a solitaire card name such as "CA", "H10" or "SK".</summary>
    public static int CardNumberOf(string cardName)
    {
        ArgumentException.ThrowIfNullOrEmpty(cardName);
        var rank = Selectable.ValueOf(cardName[1..]);
        if (rank == 0 || !Solitaire.suits.Contains(cardName[..1]))
        {
            throw new ArgumentException($"Not a card name: {cardName}", nameof(cardName));
        }

        return CardArt.CardNumber(CardArt.SuitOf(cardName[0]), rank);
    }

    /// <summary>The 52 faces, entry p showing the card at position p of the unshuffled pack.</summary>
    public static Sprite[] InPackOrder() => [.. Solitaire.GenerateDeck().Select(name => CardArt.Face(CardNumberOf(name)))];
}
