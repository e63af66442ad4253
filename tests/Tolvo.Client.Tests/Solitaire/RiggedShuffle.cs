using SolitaireGame;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>
/// A generator that steers the table's shuffle to a chosen pack order, so a test can name the
/// cards each pile and the stock receive.
/// </summary>
internal sealed class RiggedShuffle(IReadOnlyList<string> order) : Random
{
    private readonly List<string> pack = Solitaire.GenerateDeck();

    // The shuffle asks for k below n and swaps it into place n − 1: answer with where the wanted card lies.
    public override int Next(int maxValue)
    {
        var place = maxValue - 1;
        var k = pack.IndexOf(order[place]);
        (pack[k], pack[place]) = (pack[place], pack[k]);
        return k;
    }

    /// <summary>
    /// The pack order that deals the given piles (bottom first; a shorter list names the last
    /// cards of the pile) and starts the stock with the given names; every other card fills in
    /// pack order.
    /// </summary>
    public static List<string> Order(IReadOnlyList<string[]> piles, params string[] stockStart)
    {
        var spare = Solitaire.GenerateDeck();
        foreach (var name in piles.SelectMany(p => p).Concat(stockStart))
        {
            Assert.True(spare.Remove(name), $"{name} named twice or not a card");
        }

        var full = new string[7][];
        for (var j = 0; j < 7; j++)
        {
            var given = j < piles.Count ? piles[j] : [];
            var filler = spare.Take(j + 1 - given.Length).ToArray();
            spare.RemoveRange(0, filler.Length);
            full[j] = [.. filler, .. given];
        }

        var stock = stockStart.Concat(spare).ToList();
        var order = new string[52];
        stock.CopyTo(order);
        var taken = 0;
        for (var i = 0; i < 7; i++)
        {
            for (var j = i; j < 7; j++)
            {
                order[51 - taken] = full[j][i];
                taken++;
            }
        }

        return [.. order];
    }

    /// <summary>A source for the table that deals the given piles and stock on every new game.</summary>
    public static Func<Random> Dealing(IReadOnlyList<string[]> piles, params string[] stockStart)
    {
        var order = Order(piles, stockStart);
        return () => new RiggedShuffle(order);
    }
}
