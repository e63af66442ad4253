/*
 * Plays single moves on decks stacked through RiggedShuffle and checks the rules for piles,
 * foundations and the shown stock cards. A test deals a table, touches or drags cards by name,
 * then reads the result from two places that must agree: the game's own lists, such as bottoms,
 * and the parent links between card objects, which CardsOn follows. A tap either selects a card or
 * moves the selected one, so the order of taps within a test matters. AssertConsistent usually
 * closes a test.
 */
using System.Numerics;
using SolitaireGame;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.SolitairePlay;

public sealed class MoveTests
{
    // Last cards of the piles 0 to 6.
    private static readonly string[][] Tableau = [["D9"], ["H6"], ["S7"], ["D7"], ["D6"], ["SK"], ["S10"]];

    // Aces and twos to send up, a black three for a two to come back to.
    private static readonly string[][] Ladder = [["HA"], ["H2"], ["CA"], ["C2"], ["C3"], ["D2"], ["S3"]];

    [Fact]
    public void A_red_six_goes_onto_a_black_seven_but_a_red_seven_takes_the_selection_instead()
    {
        // Pile j gets j + 1 cards and the named card is dealt last, so H6 lies on one face-down
        // card in pile 1 and S7 on two in pile 2.
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        var game = table.Game;

        table.Tap("H6");
        Assert.True(table.Selected("H6"));
        // D7 has the right rank for H6 but the same colour, so the touch cannot be a move and
        // passes the selection on to D7.
        table.Tap("D7");
        Assert.True(table.Selected("D7"));
        Assert.Contains("H6", game.bottoms[1]);

        // D7 is still selected here. It does not fit on H6, so this tap selects H6, and the next
        // one moves it.
        table.Tap("H6");
        table.Tap("S7");
        var six = table.Card("H6");
        var seven = table.Card("S7");
        Assert.Same(seven.transform, six.transform.parent);
        // A card laid on another hangs 0.3 lower, leaving the one beneath readable, and 0.01
        // further along Z.
        Assert.Equal(seven.transform.position.Y - 0.3f, six.transform.position.Y, 4);
        Assert.Equal(seven.transform.position.Z - 0.01f, six.transform.position.Z, 4);
        // The row is the number of the pile the card now lies in: H6 came from pile 1 and S7 is in
        // pile 2.
        Assert.Equal(2, six.GetComponent<Selectable>()!.row);
        Assert.DoesNotContain("H6", game.bottoms[1]);
        Assert.True(table.NothingSelected);
        table.AssertConsistent();
    }

    [Fact]
    public void Only_the_last_card_of_a_pile_turns_face_up_and_a_bared_one_turns_by_itself()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        var game = table.Game;
        // Pile 6 holds seven cards, so index 2 is face down with four more on top of it.
        var buried = game.bottoms[6][2];
        table.Tap(buried);
        Assert.False(table.Of(buried).faceUp);

        table.Tap("H6");
        table.Tap("S7");
        // The card the move bared turns over by itself.
        var uncovered = game.bottoms[1][^1];
        Assert.True(table.Of(uncovered).faceUp);
        Assert.True(table.NothingSelected);
    }

    [Fact]
    public void A_card_that_already_carries_a_card_takes_no_second_one()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        table.Tap("H6");
        table.Tap("S7");

        // D6 would fit S7 by rank and colour. It is refused only because H6 is already there, so
        // it must still be in pile 4 afterwards.
        table.Tap("D6");
        table.Tap("S7");

        Assert.Contains("D6", table.CardsOn(table.Game.bottomPos[4]));
        Assert.Equal(["S7", "H6"], table.CardsOn(table.Game.bottomPos[2]).TakeLast(2));
        table.AssertConsistent();
    }

    [Fact]
    public void An_empty_pile_takes_a_king_without_offset_and_nothing_else()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        var game = table.Game;
        // Pile 0 holds a single card, so sending D9 to the black ten leaves the place empty.
        table.Tap("D9");
        table.Tap("S10");
        Assert.Empty(table.CardsOn(game.bottomPos[0]));

        // A refused move to an empty place keeps the selection, unlike a touch on another card,
        // which takes it over.
        table.Tap("D6");
        table.TapPlace("Bottom0");
        Assert.Empty(table.CardsOn(game.bottomPos[0]));
        Assert.True(table.Selected("D6"));

        // With D6 still selected, this tap cannot be a move, since a six does not go on a king, so
        // the king becomes the selected card.
        table.Tap("SK");
        table.TapPlace("Bottom0");
        var king = table.Card("SK");
        var place = game.bottomPos[0].transform.position;
        Assert.Equal(["SK"], table.CardsOn(game.bottomPos[0]));
        // Only X and Y are compared: the first card of a pile lies exactly on its place, without
        // the 0.3 step used between cards.
        Assert.Equal(new Vector2(place.X, place.Y), new Vector2(king.transform.position.X, king.transform.position.Y));
        Assert.Equal(0, table.Of("SK").row);
        Assert.DoesNotContain("SK", game.bottoms[5]);
        table.AssertConsistent();
    }

    [Fact]
    public void Double_touches_send_aces_and_their_followers_up_but_not_a_card_that_carries_others()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Ladder));
        var game = table.Game;

        table.DoubleTap("HA");
        Assert.Equal(["HA"], table.CardsOn(game.topPos[0]));
        Assert.Equal((1, "H"), (table.Foundation(0).value, table.Foundation(0).suit));
        Assert.True(table.Of("HA").top);
        Assert.Contains("Double Click", table.Host.Log.Entries.Select(e => e.Text));

        table.DoubleTap("H2");
        Assert.Equal(["HA", "H2"], table.CardsOn(game.topPos[0]));
        // Foundation cards lie squarely on each other, so the two heights are equal, while in a
        // pile they would differ by 0.3.
        Assert.Equal(table.Card("HA").transform.position.Y, table.Card("H2").transform.position.Y, 4);
        Assert.Equal(2, table.Foundation(0).value);

        table.DoubleTap("CA");
        table.DoubleTap("C2");
        Assert.Equal(["CA", "C2"], table.CardsOn(game.topPos[1]));

        // Clubs stand at two, so C3 could go up by rank. Laying D2 on it first makes the carried
        // card the only reason for refusal.
        table.Tap("D2");
        table.Tap("C3");
        table.DoubleTap("C3");
        Assert.Equal(2, table.Foundation(1).value);
        Assert.Contains("C3", table.CardsOn(game.bottomPos[4]));

        // Nor by hand: a foundation takes single cards.
        table.Host.RunFor(0.4);
        table.Tap("C3");
        table.Tap("C2");
        Assert.Equal(2, table.Foundation(1).value);

        // A double touch on a card with nowhere to go changes nothing.
        table.DoubleTap("D2");
        // The ace of diamonds has not gone up, so no foundation can take D2 and it stays on C3.
        Assert.Equal(["C3", "D2"], table.CardsOn(game.bottomPos[4]).TakeLast(2));
        table.AssertConsistent();
    }

    [Fact]
    public void The_top_card_of_a_foundation_can_come_back_and_lowers_it_by_one()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Ladder));
        var game = table.Game;
        table.DoubleTap("HA");
        table.DoubleTap("H2");

        // A touch does not pick a foundation card; a drag brings it down.
        table.Host.RunFor(0.4);
        // If the tap on H2 had selected it, the tap on S3 would have moved it and left the
        // foundation at one. The value of two below shows that it did not.
        table.Tap("H2");
        table.Tap("S3");
        Assert.Equal(2, table.Foundation(0).value);
        table.DragOnto("H2", "S3");

        Assert.Equal(1, table.Foundation(0).value);
        Assert.Equal("H", table.Foundation(0).suit);
        var two = table.Of("H2");
        Assert.False(two.top);
        // S3 ends pile 6, so the two takes over row 6 and loses its foundation mark.
        Assert.Equal(6, two.row);
        Assert.Equal(table.Card("S3").transform.position.Y - 0.3f, two.transform.position.Y, 4);
        table.AssertConsistent();
    }

    [Fact]
    public void Only_the_top_card_of_the_shown_group_can_be_selected()
    {
        // No pile is named, so the three nines head the stock and the first turn shows them
        // together, with H9 last and on top.
        var table = Table.Dealt(RiggedShuffle.Dealing([], "C9", "D9", "H9"));
        table.TapStock();

        table.Tap("C9");
        Assert.True(table.NothingSelected);
        Assert.Contains("C9 is blocked by H9", table.Host.Log.Entries.Select(e => e.Text));

        table.Tap("H9");
        Assert.True(table.Selected("H9"));
    }

    [Fact]
    public void The_selected_card_is_tinted_yellow_and_only_it()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        table.Tap("H6");
        // The colour is read only after a further frame, which gives the table time to apply the
        // tint.
        table.Host.Step();

        Assert.Equal(Color.yellow, table.Card("H6").GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(Color.white, table.Card("S7").GetComponent<SpriteRenderer>()!.color);

        // Turning the stock drops the selection, so H6 must return to white.
        table.TapStock();
        table.Host.Step();
        Assert.Equal(Color.white, table.Card("H6").GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void Touches_on_empty_felt_and_rapid_repeats_leave_the_table_as_it_was()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        table.Host.TapWorld(new Vector3(0, -5, 0));
        table.Host.TapWorld(new Vector3(-3.4f, 5.6f, 0));
        Assert.True(table.NothingSelected);

        // No time passes between the taps, so they also count as double touches. H6 must stay put,
        // because no heart has gone up yet.
        for (var i = 0; i < 7; i++)
        {
            table.Tap("H6");
        }

        for (var i = 0; i < 7; i++)
        {
            table.TapStock();
        }

        table.AssertConsistent();
        Assert.Empty(table.Errors());
    }

    [Fact]
    public void A_card_is_never_moved_onto_itself_or_onto_a_card_it_carries()
    {
        var table = Table.Dealt(RiggedShuffle.Dealing(Tableau));
        table.Tap("H6");
        table.Tap("S7");
        var seven = table.Card("S7");
        var six = table.Card("H6");
        var sevenAt = seven.transform.position;

        // The calls below go straight to the input object instead of through a tap, so the engine
        // is entered first. Setting slot1 by hand forces pairs that the choice of a tap might not
        // allow.
        table.Host.Enter();
        table.Input.slot1 = seven;
        // S7 carries H6, so accepting this would make each card the parent of the other and cut
        // both off from the pile.
        table.Input.Stack(six);
        // The slot is filled again so that the second attempt does not depend on what the first
        // left selected.
        table.Input.slot1 = seven;
        table.Input.Stack(seven);

        Assert.Same(seven.transform, six.transform.parent);
        Assert.Same(table.Game.bottomPos[2].transform, seven.transform.parent);
        Assert.Equal(sevenAt, seven.transform.position);
        Assert.Equal(sevenAt.Y - 0.3f, six.transform.position.Y, 4);
        Assert.True(table.NothingSelected);
        table.AssertConsistent();
    }
}
