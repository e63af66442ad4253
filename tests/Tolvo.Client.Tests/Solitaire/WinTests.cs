/*
 * Plays a rigged, winnable game to its end and checks the win panel, then deals again from it. The
 * game runs in two stages, first until the stock is used up and then until all foundations are
 * full, so the empty stock can be tested in between. The second deal is checked for anything left
 * over from the first.
 */
using System.Numerics;
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

public sealed class WinTests
{
    [Fact]
    public void A_game_played_out_shows_the_win_panel_and_play_again_deals_afresh()
    {
        var table = Table.Dealt(WinnableDeal());
        var game = table.Game;

        table.PlayUntil(() => game.deck.Count == 0 && game.discardPile.Count == 0 && game.tripsOnDisplay.Count == 0);
        // Touching a used-up stock must do nothing, however often it is repeated.
        for (var i = 0; i < 3; i++)
        {
            table.TapStock();
            Assert.Empty(table.Shown());
            Assert.Equal(0, game.trips);
        }

        table.PlayUntil(() => Enumerable.Range(0, 4).All(f => table.Foundation(f).value == 13));
        table.Host.Step();
        Assert.NotNull(Panel(table));
        Assert.True(table.Host.Log.Contains("You have won!"));
        // The win condition stays true while the panel is open, so 30 further frames show that the
        // win is announced only once.
        table.Host.StepFrames(30);
        Assert.Equal(1, table.Host.Log.Count("You have won!"));
        table.AssertConsistent();

        // The panel covers the table: touches on it reach no card.
        var touchesBefore = table.Host.Log.Count("Clicked on");
        table.Host.TapWorld(game.topPos[0].transform.position);
        table.Host.TapWorld(new Vector3(0, -5, 0));
        Assert.Equal(touchesBefore, table.Host.Log.Count("Clicked on"));

        table.Host.Tap("PlayAgain");
        Assert.Null(Panel(table));
        table.WaitForDeal();
        table.Host.Step();

        // The piles take 1 + 2 + ... + 7 = 28 cards; the other 24 have no objects until they are
        // turned.
        Assert.Equal(28, table.CardObjectCount());
        for (var f = 0; f < 4; f++)
        {
            Assert.Empty(table.CardsOn(game.topPos[f]));
            Assert.Equal((0, ""), (table.Foundation(f).value, table.Foundation(f).suit));
        }

        // The 24 stock cards make eight groups of three.
        Assert.Equal(8, game.trips);
        Assert.True(table.NothingSelected);
        Assert.Null(Panel(table));
        table.AssertConsistent();
        Assert.Empty(table.Errors());
    }

    // The stock holds aces to sixes, rank by rank, so every shown group plays out from its top;
    // each pile holds sevens to kings with the lowest on top.
    private static Func<Random> WinnableDeal()
    {
        var ranks = Solitaire.values;
        var low = ranks.Take(6).SelectMany(rank => Solitaire.suits.Select(suit => suit + rank)).ToArray();
        var high = ranks.Skip(6).SelectMany(rank => Solitaire.suits.Select(suit => suit + rank)).ToList();
        var piles = new string[7][];
        var next = 0;
        // The 28 high cards run from sevens to kings and are handed out from the largest pile
        // down. Pile 6 takes the four sevens and three eights, and pile 0 gets the last king.
        // Reversing a slice puts its lowest card at the end, which is the open one.
        for (var j = 6; j >= 0; j--)
        {
            piles[j] = [.. high.Skip(next).Take(j + 1).Reverse()];
            next += j + 1;
        }

        return RiggedShuffle.Dealing(piles, low);
    }

    private static GameObject? Panel(Table table)
    {
        table.Host.Enter();
        return GameObject.Find("HighScorePanel");
    }
}
