/*
 * Plays the powers that follow a throw, starting each test from SelectionTable.AfterThrow with the
 * power's card value, and checks the moves sent against the state of the cards and the panel. The
 * codes continue "0x": 1 is a look at an own card, 2 a look at another's, 3 the blind exchange, 4
 * the black king, and "0x0" the refusal. A look at another player's card takes two steps: the tap
 * sends needCardInfo, and the move goes out after CardValueArrives delivers a value. Until then,
 * further taps must not start anything new.
 */
using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>The powers of a thrown card: the looks, the blind exchange, the black king, and refusing.</summary>
public class CardSelectionPowerTests
{
    /// <summary>
    /// "0x1x1" is a look at own slot 1. The move and the hiding of the panel are checked before any
    /// further time runs, so they belong to the tap itself; 1.5 seconds in, the face must still
    /// show, and after settling the back returns and the turn is over.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void A_seven_or_eight_shows_the_own_card_touched_for_three_seconds(int power)
    {
        var table = SelectionTable.AfterThrow(power);

        table.Host.Tap("010");

        Assert.Equal(SelectionTable.Describe("0x1x1", [SelectionTable.OwnCards[1]]), Assert.Single(table.Sent()));
        Assert.False(table.Shown("PowerUI"));
        table.Host.RunFor(1.5f);
        Assert.Equal(table.Face(SelectionTable.OwnCards[1]), table.SpriteOf("010"));
        table.Settle();
        Assert.Equal(table.Table.cardBack, table.SpriteOf("010"));
        Assert.Equal("", CardManager.moveCode);
        Assert.False(CardManager.playerTurnLocal);
    }

    /// <summary>
    /// Each side holds one choice at most, so a second card of the same side replaces the first
    /// instead of joining it. No move goes out until both sides have a card; the data covers the
    /// own side and seat 1.
    /// </summary>
    [Theory]
    [InlineData(11, "000", "020")]
    [InlineData(12, "000", "020")]
    [InlineData(11, "101", "121")]
    [InlineData(12, "111", "101")]
    public void Two_cards_of_the_same_side_in_a_row_leave_only_the_second_chosen(int power, string first, string second)
    {
        var table = SelectionTable.AfterThrow(power);

        table.Tap(first);
        table.Tap(second);

        Assert.False(table.Tinted(first));
        Assert.True(table.Tinted(second));
        Assert.Equal(new[] { second }, table.Selection.exchangeCardsSelected);
        Assert.Empty(table.Moves());
    }

    /// <summary>
    /// A second tap on the chosen card clears it from both exchangeCardsSelected and
    /// selectedCardObjects; one left behind in either list would count towards the next exchange.
    /// </summary>
    [Theory]
    [InlineData("000")]
    [InlineData("121")]
    public void The_same_card_twice_unchooses_it(string name)
    {
        var table = SelectionTable.AfterThrow(11);

        table.Tap(name);
        table.Tap(name);

        Assert.False(table.Tinted(name));
        Assert.Empty(table.Selection.exchangeCardsSelected);
        Assert.Empty(table.Selection.selectedCardObjects);
    }

    /// <summary>
    /// The code does not depend on the order of the taps: "0x3x12x0" names seat 1 slot 2 first and
    /// own slot 0 last. In the card list the other card is given as -1 and the own one by its
    /// value.
    /// </summary>
    [Theory]
    [InlineData(11, true)]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(12, false)]
    public void One_own_and_one_other_card_in_either_order_trade_places_names_and_tags(int power, bool ownFirst)
    {
        var table = SelectionTable.AfterThrow(power);
        var own = table.Card("000");
        var other = table.Card("121");
        // Both slots are read before the taps, since the exchange gives each card the other's
        // parent.
        var otherSlot = other.transform.parent;
        var ownSlot = own.transform.parent;

        table.Tap(ownFirst ? "000" : "121");
        table.Host.Tap(ownFirst ? "121" : "000");
        // The glide has to be over within 2.1 seconds; the distance checks below allow 0.05 units.
        table.Host.RunFor(2.1f);

        Assert.Equal(SelectionTable.Describe("0x3x12x0", [-1, SelectionTable.OwnCards[0]]), Assert.Single(table.Sent()));
        Assert.Equal(("121", TolvoManager.OTHERS_CARD, otherSlot), (own.name, own.tag, own.transform.parent));
        Assert.Equal(("000", TolvoManager.OWN_CARD, ownSlot), (other.name, other.tag, other.transform.parent));
        Assert.True(System.Numerics.Vector3.Distance(own.transform.position, otherSlot!.position) < 0.05f, "The own card did not glide to the other slot.");
        Assert.True(System.Numerics.Vector3.Distance(other.transform.position, ownSlot!.position) < 0.05f, "The other card did not glide to the own slot.");
        Assert.False(table.Tinted("000"));
        Assert.False(table.Tinted("121"));
        Assert.False(table.Shown("PowerUI"));
        Assert.Equal("", CardManager.moveCode);
        Assert.Empty(table.Selection.exchangeCardsSelected);
    }

    /// <summary>
    /// "022" is server seat 0, slot 2, local seat 2. The message uses the server seat ("0x3x02x3")
    /// while the scene uses playerZones[2]. In a two-player game seen from seat 0 both numbers are
    /// equal, so mixing them up would show just here.
    /// </summary>
    [Fact]
    public void At_a_three_player_table_the_exchange_names_the_other_seat_by_server_seat_and_finds_its_zone_by_local_seat()
    {
        // Own seat 1: seat 2 sits at local seat 1, seat 0 at local seat 2.
        var table = SelectionTable.AfterThrow(11, playerIndex: 1, players: 3);
        var own = table.Card("130");
        var other = table.Card("022");
        var otherSlot = table.Table.playerZones[2].GetChild(2);

        table.Tap("022");
        table.Tap("130");

        Assert.Equal(SelectionTable.Describe("0x3x02x3", [-1, SelectionTable.OwnCards[3]], turnPointer: 1), Assert.Single(table.Sent()));
        Assert.Equal(("022", otherSlot), (own.name, own.transform.parent));
        Assert.Equal(("130", table.Table.playerZones[0].GetChild(3)), (other.name, other.transform.parent));
        Assert.True(System.Numerics.Vector3.Distance(own.transform.position, otherSlot.position) < 0.05f, "The own card did not glide to the other slot.");
    }

    /// <summary>
    /// Setting tolvoIndex to 1 makes seat 1 the caller. The tap must send nothing, not even a
    /// needCardInfo request, and must leave the turn open so that the player can pick another card.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(13)]
    public void The_callers_cards_cannot_be_chosen(int power)
    {
        var table = SelectionTable.AfterThrow(power);
        TolvoManager.tolvoIndex = 1;

        table.Tap("111");

        Assert.Empty(table.Fixture.Link.Sent);
        Assert.False(table.Tinted("111"));
        Assert.Empty(table.Selection.selectedCardObjects);
        Assert.True(CardManager.playerTurnLocal);
    }

    /// <summary>
    /// The second tap comes while the first request is unanswered and is turned away as "Not your
    /// turn". The move "0x2x11" (seat 1, slot 1) has to wait for the value, because it carries that
    /// value as its card.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void A_nine_or_ten_asks_for_the_card_and_shows_it_for_three_seconds_once_it_comes(int power)
    {
        var table = SelectionTable.AfterThrow(power);
        var asked = table.Card("111");

        table.Tap("111");
        table.Tap("121");

        var request = table.Fixture.Link.Single("needCardInfo");
        // The request names seat 1 and slot 1 and has 0 in cardValue; the value comes with the
        // answer.
        Assert.Equal((1, 1, 0), ((int)request["playerIndex"].Number, (int)request["cardIndex"].Number, (int)request["cardValue"].Number));
        Assert.False(table.Shown("PowerUI"));
        Assert.Empty(table.Moves());
        Assert.True(table.Host.Log.Contains("Not your turn"));

        table.CardValueArrives(30);
        table.Host.RunFor(1.5f);
        Assert.Equal(SelectionTable.Describe("0x2x11", [30]), Assert.Single(table.Sent()));
        Assert.Equal(table.Face(30), asked.GetComponent<SpriteRenderer>()!.sprite);
        // Waiting makes the card flutter by changing its alpha, so full opacity shows that the
        // flutter has stopped and left nothing behind.
        Assert.Equal(1f, asked.GetComponent<SpriteRenderer>()!.color.a);

        table.Settle();
        Assert.Equal(table.Table.cardBack, asked.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Empty(table.Selection.selectedCardObjects);
        Assert.Equal("", CardManager.moveCode);
        // alreadyRequested must return to 0, or a later look could not ask. The single
        // needCardInfo below confirms that the tap on "121" never asked.
        Assert.Equal(0, table.Selection.alreadyRequested);
        Assert.Equal(1, table.Sends("needCardInfo"));
    }

    /// <summary>
    /// The alpha is sampled over 60 frames and its minimum taken, because a single frame could
    /// catch the flutter near full opacity.
    /// </summary>
    [Fact]
    public void The_card_asked_about_flutters_while_its_value_is_on_the_way()
    {
        var table = SelectionTable.AfterThrow(9);
        var asked = table.Card("111").GetComponent<SpriteRenderer>()!;

        table.Host.Tap("111");
        var alphas = new List<float>();
        for (var frame = 0; frame < 60; frame++)
        {
            table.Host.Step();
            alphas.Add(asked.color.a);
        }

        Assert.True(alphas.Min() < 0.9f, "The card asked about did not flutter.");
    }

    /// <summary>
    /// The king's look is half a power: hasPower goes from 13 to 14, the card stays face up and the
    /// refuse button changes its label. Refusing now extends the look's code to "0x4x11xx" with no
    /// cards, instead of sending "0x0", and turns the card face down again.
    /// </summary>
    [Fact]
    public void A_black_king_look_keeps_the_card_face_up_and_the_refuse_button_then_keeps_every_card()
    {
        var table = SelectionTable.AfterThrow(13);
        var seen = table.Card("111");

        table.Tap("111");
        // Unlike after a nine or ten, the panel stays open while the value is on its way, because
        // the player still has a choice to make after the look.
        Assert.True(table.Shown("PowerUI"));
        table.CardValueArrives(30);
        table.Settle();

        Assert.Equal(SelectionTable.Describe("0x4x11", [30]), Assert.Single(table.Sent()));
        Assert.Equal(14, TolvoManager.hasPower);
        Assert.Equal(CardManager.DONT_NEED_LABEL, table.RefuseLabel);
        Assert.Equal(table.Face(30), seen.GetComponent<SpriteRenderer>()!.sprite);

        table.Tap("DenyPower");

        Assert.Equal(SelectionTable.Describe("0x4x11xx", []), table.Sent()[^1]);
        Assert.Equal(table.Table.cardBack, seen.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(CardManager.SKIP_LABEL, table.RefuseLabel);
        Assert.False(table.Shown("PowerUI"));
        Assert.Empty(table.Selection.selectedCardObjects);
        Assert.Equal("", CardManager.moveCode);
    }

    /// <summary>
    /// The own slot is added to the look's code: "0x4x11" becomes "0x4x11x2". The seen card is
    /// listed as -1 even though its value 30 has just arrived.
    /// </summary>
    [Fact]
    public void After_a_black_king_look_an_own_card_trades_places_with_the_card_seen_which_turns_face_down()
    {
        var table = SelectionTable.AfterThrow(13);
        var seen = table.Card("111");
        var own = table.Card("020");
        var seenSlot = seen.transform.parent;
        var ownSlot = own.transform.parent;
        table.Tap("111");
        table.CardValueArrives(30);
        table.Settle();

        table.Tap("020");

        Assert.Equal(SelectionTable.Describe("0x4x11x2", [-1, SelectionTable.OwnCards[2]]), table.Sent()[^1]);
        Assert.Equal(("020", TolvoManager.OWN_CARD, ownSlot), (seen.name, seen.tag, seen.transform.parent));
        Assert.Equal(("111", TolvoManager.OTHERS_CARD, seenSlot), (own.name, own.tag, own.transform.parent));
        Assert.Equal(table.Table.cardBack, seen.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(CardManager.SKIP_LABEL, table.RefuseLabel);
        Assert.False(table.Shown("PowerUI"));
        Assert.Equal("", CardManager.moveCode);
    }

    /// <summary>
    /// Before any card is chosen, the refusal is the same "0x0" without cards for each of these
    /// powers. The later taps on an own and another's card must produce neither a move nor a
    /// needCardInfo request.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(11)]
    [InlineData(13)]
    public void Refusing_right_after_a_throw_sends_the_refusal_and_ends_the_players_choices(int power)
    {
        var table = SelectionTable.AfterThrow(power);

        table.Tap("DenyPower");

        Assert.Equal(SelectionTable.Describe("0x0", []), Assert.Single(table.Sent()));
        Assert.True(table.Host.Log.Contains("power refused"));
        Assert.False(table.Shown("PowerUI"));
        table.Tap("010");
        table.Tap("111");
        Assert.Single(table.Sent());
        Assert.Equal(0, table.Sends("needCardInfo"));
    }

    /// <summary>
    /// One chosen card is not yet an exchange, so it leaves no trace in the code sent; its tint and
    /// its entry in the selection must go, whichever side it is on.
    /// </summary>
    [Theory]
    [InlineData("000")]
    [InlineData("121")]
    public void Refusing_a_half_chosen_blind_exchange_sends_the_plain_refusal_and_unchooses_the_card(string chosen)
    {
        var table = SelectionTable.AfterThrow(11);
        table.Tap(chosen);

        table.Tap("DenyPower");

        Assert.Equal(SelectionTable.Describe("0x0", []), Assert.Single(table.Sent()));
        Assert.False(table.Tinted(chosen));
        Assert.Empty(table.Selection.exchangeCardsSelected);
        Assert.False(table.Shown("PowerUI"));
    }

    /// <summary>
    /// The early press is ignored, not stored: once the value has come, "0x4x11" is sent alone and
    /// it takes a second press to add "0x4x11xx".
    /// </summary>
    [Fact]
    public void The_refuse_button_waits_while_the_black_king_card_is_on_its_way()
    {
        var table = SelectionTable.AfterThrow(13);
        table.Tap("111");

        table.Tap("DenyPower");

        Assert.Empty(table.Moves());
        Assert.True(table.Shown("PowerUI"));
        table.CardValueArrives(30);
        table.Settle();
        table.Tap("DenyPower");
        Assert.Equal(new[] { "0x4x11", "0x4x11xx" }, table.MoveCodes());
    }

    /// <summary>
    /// Power 0 picks a plain own turn here, while 9 has a look available but no card tapped yet.
    /// The value 30 is accepted in other tests, so it is the missing request that gets it dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(9, 30)]
    public void A_card_value_nobody_asked_for_is_dropped(int power, int value)
    {
        var table = power == 0 ? SelectionTable.OwnTurn() : SelectionTable.AfterThrow(power);

        table.CardValueArrives(value);
        table.Settle();

        Assert.Empty(table.Moves());
        Assert.True(table.Host.Log.Contains("A card value nobody asked for"));
    }

    /// <summary>
    /// 0 and 53 are turned down as no card. The tint must go and the request must be released, so
    /// that tapping "111" again can complete the look with the same code as a first try.
    /// </summary>
    [Theory]
    [InlineData(9, 0, "0x2x11")]
    [InlineData(9, 53, "0x2x11")]
    [InlineData(13, 53, "0x4x11")]
    public void A_card_value_that_is_no_card_gives_the_look_back_to_ask_again(int power, int value, string look)
    {
        var table = SelectionTable.AfterThrow(power);
        table.Tap("111");

        table.CardValueArrives(value);
        table.Settle();
        Assert.Empty(table.Moves());
        Assert.False(table.Tinted("111"));

        // No answer is coming for the first request; the player asks again or refuses.
        table.AskAgainAndSee("111", look);
    }

    /// <summary>
    /// A useless answer ends the request but not the power, and since no look took place, refusing
    /// sends the plain "0x0".
    /// </summary>
    [Fact]
    public void A_card_value_that_is_no_card_leaves_the_power_to_refuse()
    {
        var table = SelectionTable.AfterThrow(9);
        table.Tap("111");
        table.CardValueArrives(53);
        table.Settle();

        table.Tap("DenyPower");

        Assert.Equal(new[] { "0x0" }, table.MoveCodes());
    }
}
