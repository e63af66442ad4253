using System.Security.Cryptography;

namespace Tolvo.Server.Game;

/// <summary>The shuffler of real matches: Fisher–Yates over the system's cryptographic generator.</summary>
public sealed class CryptoShuffler : IShuffler
{
    /// <summary>A shared instance; it holds no state.</summary>
    public static CryptoShuffler Instance { get; } = new();

    /// <inheritdoc />
    public void Shuffle(IList<int> cards)
    {
        for (var i = cards.Count - 1; i > 0; i--)
        {
            var j = RandomNumberGenerator.GetInt32(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }
}
