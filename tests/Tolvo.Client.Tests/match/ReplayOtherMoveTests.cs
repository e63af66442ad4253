/*
 * Replays seat 1's moves on the local player's table and checks positions, faces, names, tags and
 * timing. Cards are found by a name made of seat, slot and seat, so a replay has to leave names
 * that fit the slots or later lookups go wrong. A draw leaves a held card in closedDeckCard that
 * the following throw or exchange uses up, which is why several tests send 0 first. References
 * taken before a move tell a card that moved from one newly made.
 */
using Project.Managers;
using Tolvo.Engine;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// In these codes 0 draws, 0x throws the drawn card, 0 and a slot exchanges it, and 1 and a slot
/// takes the open card. After 0x comes a power: 1 looks at an own card, 2 at another player's, 3
/// exchanges two cards, and 4 looks first and may then exchange.
/// </summary>
public class ReplayOtherMoveTests
{
    [Fact]
    public void A_draw_grows_the_closed_card_face_down_and_shows_the_looking_mark_nearer_the_viewer()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0", 1));
        var drawn = t.Table.closedDeckCard!;

        t.Host.RunFor(0.5);
        // The mark has to wait until the card has grown: absent at 0.5 seconds, present at 1.05.
        Assert.False(GameObject.Exists(t.Table.glassesBlinking));
        t.Host.RunFor(0.55);

        Assert.Equal(0.2f, drawn.transform.localScale.X, 0.01f);
        Assert.Same(t.Back, SpriteOf(drawn));
        var mark = t.Table.glassesBlinking!;
        var deck = t.Table.closedDeckVector;
        Assert.Equal(new System.Numerics.Vector3(deck.X, deck.Y, deck.Z - 1), mark.transform.position);
        // The move counts as finished although the card is still held; otherwise the throw or
        // exchange that follows could not start.
        Assert.Empty(t.Table.moveQueue);
    }

    [Fact]
    public void A_throw_removes_the_mark_and_lays_the_drawn_card_face_up_on_the_open_card()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0", 1));
        t.Host.RunFor(1.1);
        var drawn = t.Table.closedDeckCard!;
        var former = t.Table.openDeck!;

        t.Receive(new MovePayload("0x", 1) { ClosedTopCard = 31, OpenCard = DEAL_CLOSED_TOP });
        // One frame is enough for the mark to go, while the card is still on its way.
        t.Host.Step();
        Assert.False(GameObject.Exists(t.Table.glassesBlinking));
        t.Host.RunFor(0.5);

        Assert.True(Distance(drawn, t.Table.openDeckPosition!.transform) < 0.05f);
        // On the way to the pile the card shrinks from its drawn scale of 0.2 back to the table's
        // card scale.
        Assert.Equal(t.Table.cardScale, drawn.transform.localScale.X, 0.005f);
        t.Settle();
        Assert.False(t.Has(TolvoManager.CLOSED_DECK_CARD));
        Assert.Same(t.Face(DEAL_CLOSED_TOP), SpriteOf(t.Table.openDeck!));
        // The former open card is the same object, renamed and moved down, not a new card with the
        // same face.
        Assert.Same(former, t.Table.openDeckBelow);
        Assert.Equal(TolvoManager.OPEN_DECK_BELOW, former.name);
        Assert.Same(t.Face(DEAL_OPEN_CARD), SpriteOf(former));
        Assert.Equal((31, DEAL_CLOSED_TOP), (t.Table.gameStartData.closedTopCard, t.Table.gameStartData.openCard));
    }

    [Fact]
    public void An_exchange_with_the_drawn_card_puts_it_face_down_in_the_slot_and_the_slot_card_face_up_on_the_open_deck()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0", 1));
        var drawn = t.Table.closedDeckCard!;
        var former = t.Table.openDeck!;

        // OpenCard brings the face of the card leaving slot 2, which has shown only its back on
        // this table.
        t.Receive(new MovePayload("02", 1) { OpenCard = 7, PlayerCards = [1, 2, 3, 9] });
        t.Settle();

        // The drawn object itself goes into the slot and takes the name 121; a copy would fail
        // here.
        Assert.Same(drawn, t.Card("121"));
        Assert.Equal(TolvoManager.OTHERS_CARD, drawn.tag);
        Assert.Same(t.Slot(1, 2), drawn.transform.parent);
        Assert.Same(t.Back, SpriteOf(drawn));
        Assert.Same(t.Face(7), SpriteOf(t.Table.openDeck!));
        Assert.Same(former, t.Table.openDeckBelow);
        Assert.False(GameObject.Exists(t.Table.glassesBlinking));
        Assert.Equal([1, 2, 3, 9], t.Table.gameStartData.playerCards);
    }

    [Fact]
    public void An_exchange_with_the_open_card_swaps_it_face_down_into_the_slot_and_keeps_the_card_below()
    {
        var t = new ReplayTable();
        // Drawing and throwing first gives the pile a second card, so the test can see that the
        // exchange touches only the upper one.
        t.Receive(new MovePayload("0", 1));
        t.Receive(new MovePayload("0x", 1) { OpenCard = DEAL_CLOSED_TOP });
        t.Settle();
        var open = t.Table.openDeck!;
        var below = t.Table.openDeckBelow!;
        var leaving = t.Card("121");

        t.Receive(new MovePayload("12", 1) { OpenCard = 7 });
        t.Settle();

        Assert.Same(open, t.Card("121"));
        Assert.Equal(TolvoManager.OTHERS_CARD, open.tag);
        Assert.Same(t.Slot(1, 2), open.transform.parent);
        Assert.Same(t.Back, SpriteOf(open));
        Assert.True(Distance(open, t.Slot(1, 2)) < 0.05f);
        Assert.Same(leaving, t.Table.openDeck);
        Assert.Equal((TolvoManager.OPEN_DECK, TolvoManager.OPEN_DECK), (leaving.name, leaving.tag));
        Assert.Null(leaving.transform.parent);
        Assert.Same(t.Face(7), SpriteOf(leaving));
        Assert.Same(below, t.Table.openDeckBelow);
        Assert.Same(t.Face(DEAL_OPEN_CARD), SpriteOf(below));
    }

    /// <summary>Exchanges of the mover's (seat 1) card in slot s with card C of seat P.</summary>
    [Theory]
    [InlineData(2, "0x3x00x2", "121", "000", 0, true, TolvoManager.OWN_CARD)]
    [InlineData(2, "0x4x00x2", "121", "000", 0, false, TolvoManager.OWN_CARD)]
    [InlineData(3, "0x3x21x0", "101", "212", 2, true, TolvoManager.OTHERS_CARD)]
    public void An_exchange_of_two_players_cards_crosses_them_in_two_seconds_and_each_takes_the_name_of_the_other(
        int players, string code, string moverName, string otherName, int otherSeat, bool sound, string arrivingTag)
    {
        // In 0x3x21x0 the 21 is slot 1 of seat 2 and the last 0 is the mover's slot 0, so cards
        // 212 and 101 change places.
        var t = new ReplayTable(noOfPlayers: players);
        var moverCard = t.Card(moverName);
        var otherCard = t.Card(otherName);
        var moverPlace = moverCard.transform.parent!;
        var otherPlace = otherCard.transform.parent!;

        t.Receive(new MovePayload(code, 1));

        // Counted before any frame passes: an exchange by power 3 sounds at once, while one by
        // power 4 is silent and writes the log line checked at the end.
        Assert.Equal(sound ? 1 : 0, t.Host.SoundsPlayed.Count(s => s.Clip == "Exchange"));
        t.Host.RunFor(2);
        Assert.True(Distance(moverCard, otherPlace) < 0.05f);
        Assert.True(Distance(otherCard, moverPlace) < 0.05f);
        // The flight is over by now; three more frames give renaming, tagging and reparenting time
        // to finish.
        t.Host.StepFrames(3);
        // Names belong to slots, so the card that was 121 becomes 000 and, arriving in the local
        // hand, takes the own card tag.
        Assert.Equal((otherName, arrivingTag), (moverCard.name, moverCard.tag));
        Assert.Same(otherPlace, moverCard.transform.parent);
        Assert.Equal((moverName, TolvoManager.OTHERS_CARD), (otherCard.name, otherCard.tag));
        Assert.Same(moverPlace, otherCard.transform.parent);
        // The sixth character is the other player's slot: 1 in 0x3x21x0.
        Assert.Same(t.Slot(otherSeat, code[5] - '0'), otherPlace);
        Assert.Equal(!sound, t.Host.Log.Contains($"Received black king exchange move ({code})"));
    }

    [Theory]
    [InlineData("0x1x2", "121", 4.4)]
    [InlineData("0x2x03", "030", 4.4)]
    [InlineData("0x4x03", "030", 4.0)]
    public void A_look_highlights_the_card_looked_at(string code, string card, double seconds)
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload(code, 1));

        Assert.NotEqual(Color.white, TintOf(t.Card(card)));
        // The tint changes throughout the look, so its end is the first frame with exactly white
        // again.
        var lasted = t.SecondsUntil(() => TintOf(t.Card(card)) == Color.white);
        Assert.InRange(lasted, seconds - 0.05, seconds + 0.05);
    }

    /// <summary>The mover's next step after a black king's look: an exchange, or keeping every card.</summary>
    [Theory]
    [InlineData("0x4x03x2", 1.0)]
    [InlineData("0x4x03xx", 1.0)]
    public void A_black_kings_look_gives_way_to_the_movers_next_step_after_a_second(string next, double seconds)
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("0x4x03", 1));
        t.Host.RunFor(0.2);

        // Sent 0.2 seconds into a look that would otherwise last 4.0, so the highlight can end at
        // one second only if this move cuts it short.
        t.Receive(new MovePayload(next, 1) { ChangeTurn = true, NextTurn = 0 });

        // The 0.2 seconds already run are added, so the total counts from the start of the look.
        var lasted = 0.2 + t.SecondsUntil(() => TintOf(t.Card("030")) == Color.white);
        Assert.InRange(lasted, seconds - 0.05, seconds + 0.1);
        t.Settle();
        Assert.Empty(t.Table.moveQueue);
        Assert.Equal(0, TolvoManager.whoseTurn);
    }

    [Fact]
    public void A_call_marks_the_caller()
    {
        var t = new ReplayTable();
        t.Receive(new MovePayload("2", 1) { ChangeTurn = true, NextTurn = 0 });

        // No frame has been stepped, so the caller is recorded while the broadcast is being
        // handled.
        Assert.Equal(1, TolvoManager.tolvoIndex);
    }
}
