/*
 * Drives a game through taps until a condition holds, making one action per pass and reading the
 * table afresh each time. Cards are never moved from pile to pile, so some deals cannot reach the
 * condition; the action limit then ends the loop and the last assertion fails.
 */
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

/// <summary>Plays a table by touch: sends up what can go up, turns the last card of a pile, else turns the stock.</summary>
internal static class Autoplay
{
    public static void PlayUntil(this Table table, Func<bool> done, int maxActions = 400)
    {
        for (var n = 0; n < maxActions && !done(); n++)
        {
            var up = Playable(table).FirstOrDefault(card => CanGoUp(table, card));
            if (up is not null)
            {
                table.DoubleTap(up.name);
                // Without this check a refused card would be chosen again on each pass until the
                // actions ran out.
                Assert.True(table.Of(up.name).top, $"{up.name} did not go up");
                continue;
            }

            var faceDown = Enumerable.Range(0, 7)
                .Select(i => table.Game.bottoms[i])
                .Where(pile => pile.Count > 0 && !table.Of(pile[^1]).faceUp)
                .Select(pile => pile[^1])
                .FirstOrDefault();
            if (faceDown is not null)
            {
                table.Tap(faceDown);
                continue;
            }

            table.TapStock();
        }

        Assert.True(done(), "the table did not get there");
    }

    private static IEnumerable<Selectable> Playable(Table table)
    {
        // The tag search below is static and names no table, so this table's host is entered
        // first; ToList then runs the filters at once.
        table.Host.Enter();
        var shownTop = table.Game.tripsOnDisplay.LastOrDefault();
        return GameObject.FindGameObjectsWithTag("Card")
            .Select(card => card.GetComponent<Selectable>()!)
            .Where(card => card.faceUp && !card.top && card.transform.childCount == 0)
            .Where(card => !card.inDeckPile || card.name == shownTop)
            .ToList();
    }

    private static bool CanGoUp(Table table, Selectable card)
    {
        for (var f = 0; f < 4; f++)
        {
            var place = table.Foundation(f);
            // An ace needs an empty place; a five needs the four of its own suit.
            if ((card.value == 1 && place.value == 0) || (place.suit == card.suit && place.value == card.value - 1))
            {
                return true;
            }
        }

        return false;
    }
}
