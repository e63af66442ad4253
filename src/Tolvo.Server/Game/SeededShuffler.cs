namespace Tolvo.Server.Game;

/// <summary>A repeatable shuffler for tests, benchmarks and practice tables; never for real matches.</summary>
public sealed class SeededShuffler(int seed) : IShuffler
{
    private readonly Random random = new(seed);

    /// <inheritdoc />
    public void Shuffle(IList<int> cards)
    {
        for (var i = cards.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }
}
