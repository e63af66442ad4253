/*
 * Builds the solver's position from two sources: piles and foundations come from the card objects
 * in the scene, while stock, shown and put-aside cards come from the game's name lists.
 */
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>Reads the table under way into a <see cref="SolverPosition"/>, for hints and for telling whether it can still be won.</summary>
public static class PositionReader
{
    /// <summary>The position on the table; null while the deal is still being laid out.</summary>
    public static SolverPosition? Read(Solitaire game, int restacks = 0, int? maxRestacks = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        // During the deal the piles are only partly built, and discardPile holds names already
        // dealt, which would be read as put-aside cards.
        if (game.isDealing)
        {
            return null;
        }

        var piles = new List<byte[]>();
        var down = new List<int>();
        foreach (var place in game.bottomPos)
        {
            var cards = new List<Selectable>();
            Collect(place.transform, cards);
            piles.Add([.. cards.Select(c => SolverCard.Of(c.name))]);
            down.Add(cards.TakeWhile(c => !c.faceUp).Count());
        }

        // Indexed by suit in the order C, D, H, S, not by place: hearts built to 5 on the first
        // place give foundations[2] = 5.
        var foundations = new int[4];
        foreach (var place in game.topPos)
        {
            var s = place.GetComponent<Selectable>()!;
            var suit = Solitaire.suits.ToList().IndexOf(s.suit);
            if (suit >= 0)
            {
                foundations[suit] = s.value;
            }
        }

        // Groups before deckLocation were already turned: with 8 groups and deckLocation 2, the
        // last 6 remain.
        var groups = game.deckTrips.Skip(game.deckLocation).Select(g => g.Select(SolverCard.Of).ToArray()).ToList();
        return SolverPosition.Of(
            piles,
            down,
            foundations,
            groups,
            [.. game.tripsOnDisplay.Select(SolverCard.Of)],
            [.. game.discardPile.Select(SolverCard.Of)],
            game.drawCount,
            restacks,
            maxRestacks);
    }

    /// <summary>
    /// Adds each card before its children, so cards lying side by side and cards nested on one
    /// another both come out bottom to top.
    /// </summary>
    private static void Collect(Transform node, List<Selectable> cards)
    {
        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i).gameObject;
            if (child.CompareTag("Card") && child.exists && child.GetComponent<Selectable>() is { } card)
            {
                cards.Add(card);
                Collect(child.transform, cards);
            }
        }
    }
}
