using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

/// <summary>
/// Deals known cards: a full pack is laid out as the given cards first and the rest in
/// ascending order; a reshuffle keeps the order it is given.
/// </summary>
internal sealed class StackedShuffler(IReadOnlyList<int> top) : IShuffler
{
    public int Reshuffles { get; private set; }

    public void Shuffle(IList<int> cards)
    {
        if (cards.Count != Cards.PackSize)
        {
            Reshuffles++;
            return;
        }
        if (top.Distinct().Count() != top.Count)
            throw new InvalidOperationException("a stacked deck names a card twice");
        var order = top.Concat(Enumerable.Range(1, Cards.PackSize).Except(top)).ToList();
        for (var i = 0; i < order.Count; i++)
            cards[i] = order[i];
    }
}
