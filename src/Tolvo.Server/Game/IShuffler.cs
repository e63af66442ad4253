namespace Tolvo.Server.Game;

/// <summary>
/// Puts cards in a random order. A fresh deal takes the shuffled pack in order: seat p gets
/// cards 4p to 4p + 3 in slots 0 to 3, the next card is the open card and the rest is the closed
/// deck, drawn in order. A reshuffle takes the shuffled cards as the closed deck in draw order.
/// </summary>
public interface IShuffler
{
    /// <summary>Shuffles the cards in place.</summary>
    void Shuffle(IList<int> cards);
}
