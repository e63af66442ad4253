/*
 * Plays the opening of a turn through simulated taps and compares three results: the moves sent,
 * the static turn state in CardManager and TolvoManager, and the scene itself (names, tags,
 * parents, sprites, sizes, buttons). Each test builds its own SelectionTable, taps, lets the
 * animations settle where the end state matters, then asserts. A card's name is three digits,
 * server seat, slot and local seat, so "020" is the own card in slot 2 and "121" is slot 2 of seat
 * 1. Names change when cards trade places, so tests keep the card object in a variable before they
 * tap.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.match;

/// <summary>The opening of a turn: drawing, taking the open card, choosing own cards to burn, and the guard.</summary>
public class CardSelectionOpeningTests
{
    /// <summary>
    /// Both taps go in before Settle lets the draw come to rest, so the second one meets a draw
    /// already under way. If it counted, a second message would appear and Assert.Single would
    /// fail.
    /// </summary>
    [Fact]
    public void Tapping_the_closed_deck_twice_draws_once()
    {
        var table = SelectionTable.OwnTurn();

        table.Host.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Host.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Settle();

        // Assert.Single also returns the one element, so this checks count and content together:
        // one message, code "0", carrying the top card of the closed deck.
        Assert.Equal(SelectionTable.Describe("0", [SelectionTable.ClosedTop]), Assert.Single(table.Sent()));
        Assert.Equal("0", CardManager.moveCode);
        Assert.Equal(table.Card(TolvoManager.CLOSED_DECK_CARD), Assert.Single(table.Selection.selectedCardObjects));
        Assert.False(table.Table.isClosedDeckPresent);
        Assert.False(table.Shown("TolvoButton"));
    }

    [Fact]
    public void A_drawn_card_is_held_up_face_up_with_throw_alone_to_press()
    {
        var table = SelectionTable.OwnTurn();

        // The panel is also opened without a draw of this scene's own, by a restore: it starts at Throw alone.
        Assert.Equal((true, false, false), (table.Interactable("Throw"), table.Interactable("Exchange"), table.Interactable("Burn")));
        table.DrawCard();

        var drawn = table.Card(TolvoManager.CLOSED_DECK_CARD);
        Assert.Equal(table.Face(SelectionTable.ClosedTop), drawn.GetComponent<Tolvo.Engine.SpriteRenderer>()!.sprite);
        // A held-up card has scale 0.2, against 0.108 for one lying on the table. The last
        // argument is the number of decimals compared.
        Assert.Equal(0.2f, drawn.transform.localScale.Y, 2);
        Assert.True(table.Interactable("Throw"));
        Assert.False(table.Interactable("Exchange"));
        Assert.False(table.Interactable("Burn"));
    }

    /// <summary>
    /// The open card works as a toggle: the first tap sends "1" and enlarges it to 0.2, the second
    /// sends "1x" and shrinks it to 0.108, and both moves name the same card.
    /// </summary>
    [Fact]
    public void Taking_the_open_card_and_tapping_it_again_puts_it_back_and_opens_the_turn_again()
    {
        var table = SelectionTable.OwnTurn();
        var open = table.Card(TolvoManager.OPEN_DECK);

        table.Tap(TolvoManager.OPEN_DECK);
        Assert.Equal(0.2f, open.transform.localScale.X, 2);
        table.Tap(TolvoManager.OPEN_DECK);

        Assert.Equal(new[] { "1", "1x" }, table.MoveCodes());
        Assert.All(table.Moves(), m => Assert.Equal(new[] { SelectionTable.OpenTop }, m.Cards));
        Assert.Equal(0.108f, open.transform.localScale.X, 3);
        Assert.Empty(table.Selection.selectedCardObjects);

        // Drawing now shows that the turn is back at its start; if the take were still in force,
        // the third code "0" would be missing.
        table.DrawCard();
        Assert.Equal(new[] { "1", "1x", "0" }, table.MoveCodes());
    }

    /// <summary>
    /// The same toggle without settling between the taps. If the enlarging outlived the shrinking,
    /// the card would end at 0.2 instead of 0.108.
    /// </summary>
    [Fact]
    public void Putting_the_open_card_back_at_once_still_leaves_it_at_card_size()
    {
        var table = SelectionTable.OwnTurn();
        var open = table.Card(TolvoManager.OPEN_DECK);

        table.Host.Tap(TolvoManager.OPEN_DECK);
        table.Host.Tap(TolvoManager.OPEN_DECK);
        table.Settle();

        Assert.Equal(new[] { "1", "1x" }, table.MoveCodes());
        AssertCardSized(open);
    }

    /// <summary>A card lying on the table, wherever its parent is, has the card's size in the world.</summary>
    private static void AssertCardSized(Tolvo.Engine.GameObject card)
    {
        // lossyScale includes the scales of the parents, so one check serves both a card inside a
        // zone slot and an open card without a parent. The tolerance accepts about 0.103 to 0.113,
        // far from the held-up 0.2.
        var size = card.transform.lossyScale;
        Assert.True(Math.Abs(size.X - 0.108f) < 0.005f && Math.Abs(size.Y - 0.108f) < 0.005f, $"{card.name} lies at scale {size}, not at card size.");
    }

    /// <summary>
    /// Code "12" is the take (1) followed by own slot 2, and the cards follow in the same order:
    /// the open card, then the own card given up. The last message is read because the take already
    /// sent "1" by itself.
    /// </summary>
    [Fact]
    public void An_own_card_after_taking_the_open_card_trades_places_with_it()
    {
        var table = SelectionTable.OwnTurn();
        var taken = table.Card(TolvoManager.OPEN_DECK);
        var own = table.Card("020");

        table.Tap(TolvoManager.OPEN_DECK);
        table.Tap("020");

        Assert.Equal(SelectionTable.Describe("12", [SelectionTable.OpenTop, SelectionTable.OwnCards[2]]), table.Sent()[^1]);
        Assert.Equal("020", taken.name);
        Assert.Equal(TolvoManager.OWN_CARD, taken.tag);
        Assert.Equal(table.Table.playerZones[0].GetChild(2), taken.transform.parent);
        Assert.Equal(TolvoManager.OPEN_DECK, own.name);
        Assert.Equal(TolvoManager.OPEN_DECK, own.tag);
        Assert.Null(own.transform.parent);
        Assert.Same(own, table.Table.openDeck);
        AssertCardSized(taken);
        AssertCardSized(own);
        Assert.Equal(table.Face(SelectionTable.OwnCards[2]), own.GetComponent<Tolvo.Engine.SpriteRenderer>()!.sprite);
        // This exchange ends the own turn at once, whereas a throw keeps it for a power.
        Assert.False(CardManager.playerTurnLocal);
        Assert.Equal("", CardManager.moveCode);
    }

    /// <summary>
    /// Two cards change hands twice here. The taken card becomes "010" and the old "010" becomes
    /// the open card; then seat 1 takes that open card into slot 2 as "121" and its own old card
    /// becomes the open one. Handling the second event before the first renaming is done would move
    /// the wrong card.
    /// </summary>
    [Fact]
    public void The_next_players_move_waits_until_the_own_exchange_has_given_its_cards_their_new_names()
    {
        var table = SelectionTable.OwnTurn();
        var taken = table.Card(TolvoManager.OPEN_DECK);
        var own = table.Card("010");
        var theirs = table.Card("121");

        // The answer and the next player's take of the open card come while the own cards still glide.
        table.Tap(TolvoManager.OPEN_DECK);
        table.Host.Tap("010");
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OwnFinalAnswer("11", 0, nextTurn: 1)));
        table.Table.OnPlayerMove(TableFixture.Event("playerMove", SelectionTable.OthersMove("12", 1, nextTurn: 0)));
        table.Settle(10);

        Assert.Equal(("010", table.Table.playerZones[0].GetChild(1)), (taken.name, taken.transform.parent));
        Assert.Equal(("121", table.Table.playerZones[1].GetChild(2)), (own.name, own.transform.parent));
        Assert.Equal((TolvoManager.OPEN_DECK, (Tolvo.Engine.Transform?)null), (theirs.name, theirs.transform.parent));
        Assert.Same(theirs, table.Table.openDeck);
    }

    /// <summary>
    /// Choosing own cards is local and sends nothing. While one is chosen both decks ignore taps,
    /// and unchoosing the last one clears moveCode and makes drawing possible again.
    /// </summary>
    [Fact]
    public void Own_cards_chosen_at_the_start_show_the_lone_burn_button_and_block_the_decks_until_unchosen()
    {
        var table = SelectionTable.OwnTurn();

        table.Tap("010");
        table.Tap("030");

        Assert.True(table.Tinted("010"));
        Assert.True(table.Tinted("030"));
        Assert.True(table.Shown("BurnButton"));
        Assert.False(table.Shown("ThrowBurnButton"));
        table.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Tap(TolvoManager.OPEN_DECK);
        Assert.Empty(table.Moves());

        table.Tap("010");
        table.Tap("030");

        Assert.False(table.Tinted("010"));
        Assert.False(table.Shown("BurnButton"));
        Assert.Equal("", CardManager.moveCode);
        table.DrawCard();
        Assert.Equal(new[] { "0" }, table.MoveCodes());
    }

    /// <summary>
    /// The digits after "xx" are slots in the order tapped: { 3, 1 } gives "xx31" with OwnCards[3]
    /// before OwnCards[1]. Having { 1, 3 } as well catches code that sorts the slots.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, "xx31")]
    [InlineData(new[] { 1, 3 }, "xx13")]
    [InlineData(new[] { 2 }, "xx2")]
    [InlineData(new[] { 0, 3, 2, 1 }, "xx0321")]
    public void A_burn_lists_the_own_slots_in_the_order_chosen(int[] slots, string code)
    {
        var table = SelectionTable.OwnTurn();

        foreach (var slot in slots)
        {
            table.Tap($"0{slot}0");
        }

        table.Tap("BurnButton");

        var burn = Assert.Single(table.Moves());
        Assert.Equal(code, burn.Move);
        Assert.Equal(slots.Select(s => SelectionTable.OwnCards[s]), burn.Cards);
        Assert.False(table.Shown("BurnButton"));
        Assert.All(slots, s => Assert.False(table.Tinted($"0{s}0")));
        Assert.Equal("", CardManager.moveCode);
        Assert.Empty(table.Selection.ownCardsSelected);
    }

    /// <summary>
    /// After a draw the code gains a leading "0", so { 3, 1 } gives "0xx31". The card list still
    /// holds just the burned own cards, not the drawn one. The button is the panel's "Burn", not
    /// the lone "BurnButton".
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, "0xx31")]
    [InlineData(new[] { 2 }, "0xx2")]
    public void A_burn_after_a_draw_throws_the_drawn_card_and_lists_the_slots_in_order(int[] slots, string code)
    {
        var table = SelectionTable.OwnTurn();
        table.DrawCard();

        foreach (var slot in slots)
        {
            table.Tap($"0{slot}0");
        }

        table.Tap("Burn");

        var burn = table.Moves()[^1];
        Assert.Equal(code, burn.Move);
        Assert.Equal(slots.Select(s => SelectionTable.OwnCards[s]), burn.Cards);
        Assert.False(table.Shown("ThrowBurnButton"));
        Assert.All(slots, s => Assert.False(table.Tinted($"0{s}0")));
        // The panel is hidden by now, yet its buttons must be back at Throw alone, or the next
        // draw would open it with Exchange enabled.
        Assert.True(table.Interactable("Throw"));
        Assert.False(table.Interactable("Exchange"));
    }

    /// <summary>
    /// The number of chosen cards runs 1, 2, 1, 0. The buttons depend on whether any card is still
    /// chosen, so they must not flip back when "000" is unchosen while "020" remains.
    /// </summary>
    [Fact]
    public void After_a_draw_choosing_an_own_card_swaps_throw_for_exchange_and_burn_and_back()
    {
        var table = SelectionTable.OwnTurn();
        table.DrawCard();

        table.Tap("000");
        Assert.Equal((false, true, true), (table.Interactable("Throw"), table.Interactable("Exchange"), table.Interactable("Burn")));
        table.Tap("020");
        table.Tap("000");
        Assert.Equal((false, true, true), (table.Interactable("Throw"), table.Interactable("Exchange"), table.Interactable("Burn")));
        table.Tap("020");

        Assert.Equal((true, false, false), (table.Interactable("Throw"), table.Interactable("Exchange"), table.Interactable("Burn")));
        Assert.False(table.Tinted("000"));
        Assert.Equal(new[] { "0" }, table.MoveCodes());
    }

    /// <summary>
    /// With slots 1 and 3 chosen in that order, the drawn card goes to slot 1, hence "01"; the card
    /// in slot 3 stays where it is and just loses its tint.
    /// </summary>
    [Fact]
    public void Exchange_puts_the_drawn_card_in_the_first_chosen_slot_and_its_card_face_up_on_the_open_deck()
    {
        var table = SelectionTable.OwnTurn();
        table.DrawCard();
        var drawn = table.Card(TolvoManager.CLOSED_DECK_CARD);

        table.Tap("010");
        table.Tap("030");
        table.Tap("Exchange");

        Assert.Equal(SelectionTable.Describe("01", [SelectionTable.ClosedTop, SelectionTable.OwnCards[1]]), table.Sent()[^1]);
        Assert.Equal("010", drawn.name);
        Assert.Equal(TolvoManager.OWN_CARD, drawn.tag);
        Assert.Equal(table.Table.playerZones[0].GetChild(1), drawn.transform.parent);
        Assert.Equal(table.Table.cardBack, drawn.GetComponent<Tolvo.Engine.SpriteRenderer>()!.sprite);
        AssertCardSized(drawn);
        var open = table.Table.openDeck!;
        AssertCardSized(open);
        Assert.Equal(TolvoManager.OPEN_DECK, open.name);
        Assert.Equal(table.Face(SelectionTable.OwnCards[1]), open.GetComponent<Tolvo.Engine.SpriteRenderer>()!.sprite);
        // The card swapped out must give up both its name and its tag; otherwise two own cards
        // would answer to "010".
        Assert.Single(Tolvo.Engine.GameObject.FindGameObjectsWithTag(TolvoManager.OWN_CARD), c => c.name == "010");
        Assert.False(table.Tinted("030"));
        Assert.False(table.Shown("ThrowBurnButton"));
        Assert.Equal((true, false, false), (table.Interactable("Throw"), table.Interactable("Exchange"), table.Interactable("Burn")));
        Assert.Equal("", CardManager.moveCode);
        Assert.Contains(table.Host.SoundsPlayed, s => s.Clip == table.Table.exchangeSound!.Name);
    }

    /// <summary>
    /// A throw leaves moveCode at "0x" and the local turn flag set, because the code of a power
    /// continues from there, as in "0x1x3" for a look at own slot 3.
    /// </summary>
    [Fact]
    public void Throw_lays_the_drawn_card_on_the_open_deck_and_hands_the_turn_back_for_a_power()
    {
        var table = SelectionTable.OwnTurn();
        table.DrawCard();

        table.Tap("Throw");

        Assert.Equal(SelectionTable.Describe("0x", [SelectionTable.ClosedTop]), table.Sent()[^1]);
        Assert.Equal("0x", CardManager.moveCode);
        Assert.True(CardManager.playerTurnLocal);
        Assert.Empty(table.Selection.selectedCardObjects);
        Assert.Null(Tolvo.Engine.GameObject.Find(TolvoManager.CLOSED_DECK_CARD));
        var open = table.Table.openDeck!;
        Assert.Equal(table.Face(SelectionTable.ClosedTop), open.GetComponent<Tolvo.Engine.SpriteRenderer>()!.sprite);
        Assert.Equal(0.108f, open.transform.localScale.X, 2);
    }

    /// <summary>
    /// The own card is touched before the draw has settled. If the end of the draw cleared the
    /// choice, Exchange would have no slot to use and "02" would not be sent.
    /// </summary>
    [Fact]
    public void Own_cards_touched_while_the_drawn_card_turns_stay_chosen_and_exchange_uses_them()
    {
        var table = SelectionTable.OwnTurn();
        var drawn = table.Card(TolvoManager.CLOSED_DECK_CARD);

        table.Host.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Host.Tap("020");
        table.Settle();
        table.Tap("Exchange");

        Assert.Equal(new[] { "0", "02" }, table.MoveCodes());
        Assert.Equal("020", drawn.name);
    }

    /// <summary>
    /// Two conditions close the turn independently: whoseTurn naming another seat, or
    /// playerTurnLocal being false. "010" is chosen beforehand to show that refused taps leave an
    /// existing choice and its moveCode "s" untouched.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_out_of_turn_only_logs_that_it_is_not_the_players_turn(bool anotherSeatsTurn)
    {
        var table = SelectionTable.OwnTurn();
        table.Tap("010");
        if (anotherSeatsTurn)
        {
            TolvoManager.whoseTurn = 1;
        }
        else
        {
            CardManager.playerTurnLocal = false;
        }

        table.Tap(TolvoManager.CLOSED_DECK_CARD);
        table.Tap("030");
        table.Tap("111");

        // One log entry for each of the three taps above: the closed deck, an own card and another
        // player's card.
        Assert.Equal(3, table.Host.Log.Count("Not your turn"));
        Assert.Empty(table.Moves());
        Assert.False(table.Tinted("030"));
        Assert.Equal(new[] { "010" }, table.Selection.ownCardsSelected);
        Assert.Equal("s", CardManager.moveCode);
    }

    /// <summary>
    /// Card "030" is moved under the centre of the power panel, so one screen point covers both.
    /// The first tap must send nothing; the same tap with the panel switched off sends "0x1x3",
    /// which proves the card really lay there.
    /// </summary>
    [Fact]
    public void A_tap_on_a_panel_does_not_also_touch_the_card_drawn_under_it()
    {
        var table = SelectionTable.AfterThrow(power: 7);
        var panel = table.Host.ScreenCenterOf(table.Table.powerUI!);
        var camera = Tolvo.Engine.Camera.main!;
        var under = camera.ScreenToWorldPoint(new System.Numerics.Vector3(panel, 0));
        var card = table.Card("030").transform;
        // Just X and Y come from the panel's point; the card keeps its own Z and so its depth in
        // the scene.
        card.position = new System.Numerics.Vector3(under.X, under.Y, card.position.Z);

        table.Host.TapScreen(panel);
        table.Settle();
        Assert.Empty(table.Moves());

        table.Table.powerUI!.SetActive(false);
        table.Host.TapScreen(panel);
        table.Settle();
        Assert.Equal("0x1x3", Assert.Single(table.Moves()).Move);
    }
}
