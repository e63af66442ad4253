/*
 * Plays long random games and checks after each step that the cards are still all accounted for.
 * Both tests draw a number from 0 to 99 and pick an action by range, with LegalMoves supplying
 * real moves so that games progress instead of consisting of refused touches. The first test works
 * by touch and may start new deals; the second adds drags, undo and redo, and at the end unwinds
 * the history back to the starting deal. Seeds fix both the deal and the actions, so a failing
 * case can be run again.
 */
using System.Numerics;
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

public sealed class RandomPlayTests
{
    private static readonly string[] Places = ["Bottom0", "Bottom3", "Bottom6", "Top0", "Top2", "Top3"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_touches_never_lose_or_duplicate_a_card(int seed)
    {
        var table = Table.Dealt(seed);
        // The actions have their own generator, seeded from the test's number, so they repeat
        // exactly without sharing the sequence that shuffles the deck.
        var random = new Random(seed * 7919);

        for (var step = 0; step < 400; step++)
        {
            var roll = random.Next(100);
            // When no legal move exists, a roll below 40 falls through to the next branch. A roll
            // of 12 on a stuck table therefore turns the stock.
            if (roll < 40 && LegalMoves(table) is { Count: > 0 } moves)
            {
                var (card, target) = moves[random.Next(moves.Count)];
                // A pause of 0.4 seconds keeps this tap from being joined with the previous step's
                // touch into a double touch.
                table.Host.RunFor(0.4);
                table.Tap(card);
                if (target.CompareTag("Card"))
                {
                    table.Tap(target.name);
                }
                else
                {
                    table.TapPlace(target.name);
                }
            }
            else if (roll < 50)
            {
                table.TapStock();
            }
            else if (roll < 65)
            {
                table.Tap(AnyCard(table, random));
            }
            else if (roll < 80)
            {
                table.DoubleTap(AnyCard(table, random));
            }
            else if (roll < 88)
            {
                table.TapPlace(Places[random.Next(Places.Length)]);
            }
            else
            {
                // Anywhere in the view: felt, gaps, and the new-game button too.
                table.Host.TapWorld(new Vector3((random.NextSingle() * 9.5f) - 4.75f, (random.NextSingle() * 17f) - 8.5f, 0));
            }

            // A random touch can hit the new-game button, and the table can only be checked once
            // the cards of that deal have landed.
            table.WaitForDeal();
            table.AssertConsistent();
        }

        Assert.Empty(table.Errors());
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    public void Random_moves_undos_redos_and_drags_keep_every_card_in_one_place_and_undoing_all_restores_the_deal(int seed, int draw)
    {
        var table = Table.Dealt(seed, draw);
        // Taken before the first action, this is the state that undoing everything must reproduce.
        var dealt = table.Signature();
        var random = new Random(seed * 104729);

        for (var step = 0; step < 300; step++)
        {
            var roll = random.Next(100);
            if (roll < 30 && LegalMoves(table) is { Count: > 0 } moves)
            {
                var (card, target) = moves[random.Next(moves.Count)];
                table.DragOnto(card, target.CompareTag("Card") ? target.name : target.name);
            }
            else if (roll < 45)
            {
                table.TapStock();
            }
            else if (roll < 62)
            {
                table.Undo();
            }
            else if (roll < 72)
            {
                table.Redo();
            }
            else if (roll < 82)
            {
                table.DoubleTap(AnyCard(table, random));
            }
            else if (roll < 92)
            {
                // A drag let go anywhere: felt, another pile, the buttons, or outside the window.
                var to = new Vector3((random.NextSingle() * 14f) - 7f, (random.NextSingle() * 24f) - 12f, 0);
                // Letting go over a button must not press it: a new deal here would make the final
                // comparison with the first one fail.
                table.DragTo(AnyCard(table, random), to);
            }
            else
            {
                table.Tap(AnyCard(table, random));
            }

            table.AssertConsistent();
        }

        // UndoAll is called directly on the history, so the engine is entered first, and one frame
        // runs before the table is read.
        table.Host.Enter();
        table.History.UndoAll();
        table.Host.Step();
        table.AssertConsistent();
        Assert.Equal(dealt, table.Signature());
        Assert.False(table.History.CanUndo);
        Assert.Empty(table.Errors());
    }

    /// <summary>Every move the rules allow now: a playable card and the card or empty place it may go to.</summary>
    private static List<(string Card, GameObject Target)> LegalMoves(Table table)
    {
        table.Host.Enter();
        var game = table.Game;
        var cards = GameObject.FindGameObjectsWithTag("Card").Where(c => c.exists).Select(c => c.GetComponent<Selectable>()!).ToList();
        // This is null when no stock card is shown. No card name equals null, so the filter below
        // then leaves out the whole deck pile.
        var shownTop = game.tripsOnDisplay.LastOrDefault();
        // Carried cards are children of the card they lie on. A face-up pile card may therefore
        // move with its children, but a foundation card only when it has none, which makes it the
        // top one.
        var sources = cards.Where(c => c.faceUp && (!c.inDeckPile || c.name == shownTop) && (!c.top || c.transform.childCount == 0));
        // Foundation tops are included here as well as pile ends; the test for a fit tells them
        // apart.
        var pileTops = cards.Where(c => c.faceUp && !c.inDeckPile && c.transform.childCount == 0).ToList();
        var moves = new List<(string, GameObject)>();
        foreach (var card in sources)
        {
            var red = card.suit is "D" or "H";
            var single = card.transform.childCount == 0;
            // A card may not land on one it carries: when S7 moves with H6 on it, H6 is no target.
            foreach (var target in pileTops.Where(t => !t.transform.IsChildOf(card.transform)))
            {
                // A foundation takes a single card of its suit, one rank higher, such as H2 on HA.
                // A pile takes a card one rank lower in the other colour, such as H6 (6 + 1 = 7)
                // on S7.
                var fits = target.top
                    ? single && target.suit == card.suit && target.value == card.value - 1
                    : target.value == card.value + 1 && (target.suit is "D" or "H") != red;
                if (fits)
                {
                    moves.Add((card.name, target.gameObject));
                }
            }

            // Only aces open a foundation and only kings an empty pile; other ranks get an empty
            // list.
            var empty = card.value == 1 ? game.topPos : card.value == 13 ? game.bottomPos : [];
            // An empty place still has one child, so the test is for one and not zero. A king may
            // bring the cards it carries, while an ace must be alone.
            foreach (var place in empty.Where(p => p.transform.childCount == 1 && (card.value == 13 || single)))
            {
                moves.Add((card.name, place));
            }
        }

        return moves;
    }

    private static string AnyCard(Table table, Random random)
    {
        // The choice covers face-down and buried cards too, so many of these touches must be
        // refused.
        table.Host.Enter();
        var cards = GameObject.FindGameObjectsWithTag("Card").Where(c => c.exists).ToArray();
        return cards[random.Next(cards.Length)].name;
    }
}
