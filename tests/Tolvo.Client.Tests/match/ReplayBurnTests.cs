/*
 * Replays right and wrong burns, by the local seat 0 and by seat 1, and checks the pile, the slots
 * and the timing. A right burn destroys the burned cards and leaves a pile of two, openDeck and
 * openDeckBelow; a wrong one brings the cards back to their slots. Burned turns a code into slots,
 * and Draw puts a drawn card on the table first for codes that begin with 0.
 */
using Project.Managers;
using Tolvo.Engine;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

/// <summary>
/// A burn code is an optional 0 for a drawn card, then xx, the burned slots in order, and a final x
/// when the burn was wrong. So 0xx12 is a right burn of slots 1 and 2 with a drawn card in hand.
/// </summary>
public class ReplayBurnTests
{
    /// <summary>
    /// Own burns send no burnCards, so their faces come from OwnCards; for seat 1 the list gives
    /// them in burn order. The card below is the last but one burned. With a single burned card it
    /// is the drawn card if there is one, otherwise the deal's open card.
    /// </summary>
    public static TheoryData<bool, string, int[], int, int> RightBurns => new()
    {
        // own or not, code, burnCards, face of the open card afterwards, face of the card below
        { true, "xx02", [], OwnCards[2], OwnCards[0] },
        { true, "xx013", [], OwnCards[3], OwnCards[1] },
        { true, "xx1", [], OwnCards[1], DEAL_OPEN_CARD },
        { true, "0xx1", [], OwnCards[1], DEAL_CLOSED_TOP },
        { true, "0xx31", [], OwnCards[1], OwnCards[3] },
        { false, "xx02", [9, 22], 22, 9 },
        { false, "xx013", [9, 22, 35], 35, 22 },
        { false, "xx3", [48], 48, DEAL_OPEN_CARD },
        { false, "0xx1", [48], 48, DEAL_CLOSED_TOP },
        { false, "0xx12", [9, 22], 22, 9 },
        { false, "xx0123", [9, 22, 35, 48], 48, 35 },
    };

    [Theory]
    [MemberData(nameof(RightBurns))]
    public void A_burn_lays_the_last_burned_card_on_top_and_the_one_before_it_below(bool own, string code, int[] burnCards, int top, int below)
    {
        var t = new ReplayTable();
        var seat = own ? 0 : 1;
        // ToList makes the lookups run now, because after the burn these cards are destroyed and
        // their names find nothing.
        var burned = Burned(code).Select(slot => t.Card($"{seat}{slot}{seat}")).ToList();
        if (code.StartsWith('0'))
            Draw(t, own);

        t.Receive(new MovePayload(code, seat) { OthersMove = !own, BurnCards = burnCards });
        t.Settle();

        Assert.Same(t.Face(top), SpriteOf(t.Table.openDeck!));
        Assert.Same(t.Face(below), SpriteOf(t.Table.openDeckBelow!));
        Assert.Equal((TolvoManager.OPEN_DECK, TolvoManager.OPEN_DECK), (t.Table.openDeck!.name, t.Table.openDeck.tag));
        Assert.Equal((TolvoManager.OPEN_DECK_BELOW, TolvoManager.OPEN_DECK), (t.Table.openDeckBelow!.name, t.Table.openDeckBelow.tag));
        Assert.Null(t.Table.openDeck.transform.parent);
        Assert.Null(t.Table.openDeckBelow.transform.parent);
        // Both pile cards carry the OPEN_DECK tag, so a count of two means that no older pile card
        // is left.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(TolvoManager.OPEN_DECK).Length);
        Assert.All(burned, card => Assert.False(card.exists));
        Assert.All(Burned(code), slot => Assert.Equal(0, t.Slot(seat, slot).childCount));
        Assert.False(t.Has(TolvoManager.CLOSED_DECK_CARD));
    }

    [Fact]
    public void Burned_cards_fly_at_once_untinted_and_turn_face_up()
    {
        var t = new ReplayTable();
        var first = t.Card("000");
        var second = t.Card("020");
        // Tinted beforehand, so the white found later shows that the burn clears a highlight.
        first.GetComponent<SpriteRenderer>()!.color = CardManager.HighlightTint;

        t.Receive(new MovePayload("xx02", 0) { OthersMove = false });
        t.Host.RunFor(1.5);

        var pile = t.Table.openDeckPosition!.transform;
        Assert.True(Distance(first, pile) < 0.05f);
        Assert.True(Distance(second, pile) < 0.05f);
        Assert.Equal(Color.white, TintOf(first));
        // After 2.1 seconds in all, the card of slot 0, burned first, lies face up below the one
        // of slot 2.
        t.Host.RunFor(0.6);
        Assert.Same(t.Face(OwnCards[0]), SpriteOf(t.Table.openDeckBelow!));
    }

    [Theory]
    [InlineData(true, "xx1x")]
    [InlineData(false, "xx1x")]
    [InlineData(true, "0xx1x")]
    [InlineData(false, "0xx1x")]
    [InlineData(false, "xx03x")]
    public void A_wrong_burn_takes_the_cards_to_the_open_card_and_back_and_changes_no_card(bool own, string code)
    {
        var t = new ReplayTable();
        var seat = own ? 0 : 1;
        var cards = Burned(code).Select(slot => t.Card($"{seat}{slot}{seat}")).ToList();
        if (code.StartsWith('0'))
            Draw(t, own);
        var before = t.PlayerCards();

        t.Receive(new MovePayload(code, seat) { OthersMove = !own });

        // The glide lasts the square of its 1.5 seconds, after the drawn card's flight when there is one;
        // the sound and the mark come when it ends.
        var there = t.SecondsUntil(() => t.Host.SoundsPlayed.Any(s => s.Clip == "WrongBurn"));
        // 1.5 squared is 2.25 seconds, which the range from 2.2 to 2.35 encloses; the limit of 4
        // leaves room for the drawn card's flight.
        Assert.InRange(there, 2.2, code.StartsWith('0') ? 4 : 2.35);
        Assert.All(cards, c => Assert.True(Distance(c, t.Table.openDeck!.transform) < 0.05f));
        Assert.True(t.Has("WrongBurn"));
        var shown = t.SecondsUntil(() => !t.Has("WrongBurn"));
        Assert.InRange(shown, 2.9, 3.1);
        Assert.All(cards, c => Assert.True(Distance(c, c.transform.parent!) < 0.05f));
        Assert.Equal(before, t.PlayerCards());
        Assert.All(cards, c => Assert.Same(t.Back, SpriteOf(c)));
        // Only a wrong burn with a drawn card changes the pile: the drawn card becomes the open
        // card and the deal's open card moves below it.
        Assert.Equal(code.StartsWith('0'), t.Host.Log.Contains("wrong burn with 0 - reassigning and destroy"));
        if (code.StartsWith('0'))
        {
            Assert.Same(t.Face(DEAL_CLOSED_TOP), SpriteOf(t.Table.openDeck!));
            Assert.Same(t.Face(DEAL_OPEN_CARD), SpriteOf(t.Table.openDeckBelow!));
            Assert.False(t.Has(TolvoManager.CLOSED_DECK_CARD));
        }
    }

    /// <summary>
    /// Reads the slots from a burn code: 0xx03x loses its last x, then its first three characters,
    /// and yields 0 and 3. The code needs at least one slot digit, because TrimEnd would otherwise
    /// take the leading xx as well and Substring would throw.
    /// </summary>
    private static IEnumerable<int> Burned(string code) =>
        code.TrimEnd('x').Substring(code.StartsWith('0') ? 3 : 2).Select(c => c - '0');

    /// <summary>A drawn card held: the mover's draw replayed, or the own draw shown face up as the card selection leaves it.</summary>
    internal static void Draw(ReplayTable t, bool own)
    {
        t.Host.Enter();
        if (own)
        {
            // The own draw uses no broadcast: the card is created, given its face and enlarged
            // directly, so the burn is the first move the table receives.
            t.Table.InstantiateClosedDeckCard();
            t.Table.closedDeckCard!.GetComponent<SpriteRenderer>()!.sprite = t.Face(DEAL_CLOSED_TOP);
            t.Table.closedDeckCard.transform.localScale = new(t.Table.enlargeCardScale, t.Table.enlargeCardScale, 1);
            t.Table.isClosedDeckPresent = false;
        }
        else
        {
            t.Receive(new MovePayload("0", 1));
        }

        // A replayed draw takes about a second, so after 1.1 seconds it has left the queue and the
        // next move can start at once.
        t.Host.RunFor(1.1);
    }
}
