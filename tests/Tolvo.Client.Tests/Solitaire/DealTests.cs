/*
 * Checks the deal, the shuffle and the stock by comparing the game's card lists with the cards on
 * the table. Seeds or a rigged shuffle fix the order of the deck, so results repeat. The deal
 * takes game time: some tests begin with it finished, while others start it, act during it and
 * then wait for its end.
 */
using SolitaireGame;

namespace Tolvo.Client.Tests.SolitairePlay;

public sealed class DealTests
{
    [Fact]
    public void A_new_game_deals_seven_fanned_piles_with_only_the_last_card_up_and_eight_stock_groups()
    {
        var table = Table.Dealt(seed: 7);
        var game = table.Game;

        for (var i = 0; i < 7; i++)
        {
            var pile = table.CardsOn(game.bottomPos[i]);
            Assert.Equal(i + 1, pile.Count);
            Assert.Equal(game.bottoms[i], pile);
            for (var k = 0; k < pile.Count; k++)
            {
                var card = table.Card(pile[k]);
                var place = game.bottomPos[i].transform.position;
                Assert.Equal(k == i, card.GetComponent<Selectable>()!.faceUp);
                // Each card lies 0.3 lower and 0.03 less in Z than the one before. Y starts at the
                // place itself, Z one step off it: the third card is at -0.6 and -0.09.
                Assert.Equal(place.Y - (0.3f * k), card.transform.position.Y, 4);
                Assert.Equal(place.Z - (0.03f * (k + 1)), card.transform.position.Z, 4);
            }
        }

        // The piles take 1 + 2 + ... + 7 = 28 of the 52 cards, which leaves 24, or eight groups of
        // three.
        Assert.Equal(24, game.deck.Count);
        Assert.Equal(8, game.trips);
        Assert.All(game.deckTrips, group => Assert.Equal(3, group.Count));
        Assert.Equal(0, game.deckLocation);
        Assert.Empty(game.discardPile);
        table.AssertConsistent();
    }

    [Fact]
    public void The_shuffle_keeps_every_card_once_and_follows_its_generator()
    {
        var table = Table.Dealt(seed: 1);
        var game = table.Game;
        var first = Solitaire.GenerateDeck();
        var second = Solitaire.GenerateDeck();
        // Shuffle takes its generator from this delegate, so it is set before each call; seeds 11
        // and 12 must give different orders.
        game.newRandom = () => new Random(11);
        game.Shuffle(first);
        game.newRandom = () => new Random(12);
        game.Shuffle(second);

        Assert.Equal(Solitaire.GenerateDeck().Order(), first.Order());
        Assert.Equal(52, first.Distinct().Count());
        Assert.NotEqual(first, second);
        Assert.NotEqual(Solitaire.GenerateDeck(), first);
    }

    [Theory]
    [InlineData(7, new[] { 3, 3, 1 })]
    [InlineData(6, new[] { 3, 3 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(0, new int[0])]
    public void The_stock_splits_into_groups_of_three_with_a_shorter_last_group(int cards, int[] groups)
    {
        var game = Table.Dealt(seed: 1).Game;
        game.deck = [.. Solitaire.GenerateDeck().Take(cards)];
        game.SortDeckIntoTrips();

        Assert.Equal(groups, game.deckTrips.Select(g => g.Count));
        Assert.Equal(groups.Length, game.trips);
        Assert.Equal(cards % 3, game.tripsRemainder);
        // Joining the groups again must give back the deck, in the same order and with nothing
        // lost.
        Assert.Equal(game.deck, game.deckTrips.SelectMany(g => g));
    }

    [Fact]
    public void The_stock_shows_its_groups_in_turn_then_restacks_without_showing_then_starts_again()
    {
        var table = Table.Dealt(seed: 3);
        var game = table.Game;
        // A copy of the order at the start, to compare with after the game has cycled its own
        // lists.
        var stock = game.deck.ToList();

        for (var g = 0; g < 8; g++)
        {
            table.TapStock();
            Assert.Equal(stock.Skip(3 * g).Take(3), table.Shown());
            // Group g starts at index 3 * g and its third card is on top: for g = 1 that is index
            // 5.
            var top = table.Of(stock[(3 * g) + 2]);
            Assert.True(top.faceUp && top.inDeckPile);
            table.AssertConsistent();
        }

        // The ninth tap finds all eight groups shown, so it only restacks, with the order
        // unchanged.
        table.TapStock();
        Assert.Empty(table.Shown());
        Assert.Empty(game.tripsOnDisplay);
        Assert.Equal(stock, game.deck);
        Assert.Equal(0, game.deckLocation);
        table.AssertConsistent();

        table.TapStock();
        Assert.Equal(stock.Take(3), table.Shown());
        Assert.Contains("Clicked on deck", table.Host.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_card_played_from_the_stock_leaves_the_cycle()
    {
        // The ace comes third in the first group, so one tap puts it on top, where it can be
        // played.
        var table = Table.Dealt(RiggedShuffle.Dealing([], "C9", "D9", "HA"));
        var game = table.Game;

        table.TapStock();
        table.DoubleTap("HA");

        Assert.Equal(["C9", "D9"], game.tripsOnDisplay);
        Assert.DoesNotContain("HA", game.deck);
        table.AssertConsistent();

        // One group has been shown already, so seven taps show the rest and the eighth restacks,
        // now without the ace.
        for (var g = 0; g < 8; g++)
        {
            table.TapStock();
        }

        Assert.Equal(23, game.deck.Count);
        Assert.DoesNotContain("HA", game.deck);
        Assert.Equal(["C9", "D9"], game.deck.Take(2));
        table.AssertConsistent();
    }

    [Fact]
    public void Touches_during_the_deal_are_ignored()
    {
        var table = Table.Started(() => new Random(5));
        table.Host.StepFrames(10);
        table.TapStock();
        table.TapPlace("Bottom6");
        table.Host.TapWorld(new System.Numerics.Vector3(-4.05f, 5.6f, 0));
        // Proves that the touches above came while cards were still being dealt.
        Assert.True(table.Game.isDealing);

        table.WaitForDeal();

        Assert.Equal(0, table.Game.deckLocation);
        Assert.Empty(table.Shown());
        Assert.True(table.NothingSelected);
        Assert.Equal(0, table.Input.clickCount);
        table.AssertConsistent();
    }

    [Fact]
    public void A_new_game_during_the_deal_ends_the_old_deal()
    {
        var table = Table.Started(() => new Random(5));
        table.Host.RunFor(0.5);
        table.Host.Tap("NewGame");
        table.WaitForDeal();
        // Gives any remainder of the old deal time to add cards before they are counted.
        table.Host.RunFor(0.5);

        // One full deal puts out 28 card objects; leftovers from the first would raise the count.
        Assert.Equal(28, table.CardObjectCount());
        table.AssertConsistent();
        Assert.Empty(table.Errors());
    }
}
