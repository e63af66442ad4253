/*
 * Covers the short text codes that describe moves, in both directions. Composing takes positions
 * and card values and gives a code plus the cardValue array sent with it. Reading has three
 * classifiers, because the same code means different things to its receiver: ClassifyOther for
 * another player's move, ClassifyOwn for the player's own move coming back, and ClassifyRecorded
 * for a turn under way. A code without meaning for a classifier gives the None kind instead of an
 * exception. The last two tests cover the powers that a thrown card grants.
 */
using Project.Networking;

namespace Tolvo.Client.Tests.net;

public class MoveCodesTests
{
    /// <summary>
    /// Four different values, so an expected array shows which positions were picked: [3, 1] gives
    /// 44 and 22.
    /// </summary>
    private static readonly int[] Hand = [11, 22, 33, 44];

    /// <summary>
    /// Positions go into the code in argument order: BlindExchange(2, 1, 0, 11) gives 0x3x21x0,
    /// with seat 2, card 1 and slot 0, and its array is -1 followed by the 11 passed in. Burns keep
    /// the caller's order and are not sorted, hence 31 for [3, 1].
    /// </summary>
    public static TheoryData<MoveCode, string, int[]> Composed => new()
    {
        { MoveCodes.Draw(17), "0", [17] },
        { MoveCodes.TakeOpen(9), "1", [9] },
        { MoveCodes.PutBack(9), "1x", [9] },
        { MoveCodes.ExchangeOpen(2, 9, 33), "12", [9, 33] },
        { MoveCodes.ExchangeDrawn(0, 17, 11), "00", [17, 11] },
        { MoveCodes.Throw(17), "0x", [17] },
        { MoveCodes.ThrowAndBurn([3, 1], Hand), "0xx31", [44, 22] },
        { MoveCodes.Burn([3, 1], Hand), "xx31", [44, 22] },
        { MoveCodes.Burn([0, 1, 2, 3], Hand), "xx0123", [11, 22, 33, 44] },
        { MoveCodes.RefusePower(), "0x0", [] },
        { MoveCodes.LookOwn(2, 33), "0x1x2", [33] },
        { MoveCodes.LookOther(3, 1, 50), "0x2x31", [50] },
        { MoveCodes.BlindExchange(2, 1, 0, 11), "0x3x21x0", [-1, 11] },
        { MoveCodes.KingLook(1, 3, 26), "0x4x13", [26] },
        { MoveCodes.KingExchange(1, 3, 2, 33), "0x4x13x2", [-1, 33] },
        { MoveCodes.KingKeep(1, 3), "0x4x13xx", [] },
        { MoveCodes.Call(), "2", [] },
    };

    [Theory]
    [MemberData(nameof(Composed))]
    public void Each_form_is_composed_with_its_card_values(MoveCode code, string move, int[] cardValue)
    {
        Assert.Equal(move, code.Move);
        Assert.Equal(cardValue, code.CardValue);
        Assert.True(code.Move.Length <= 8);
    }

    [Fact]
    public void A_composed_code_fills_the_record_with_the_tables_turn()
    {
        var record = new PlayerMoveSend();
        // CopyTo fills a record the caller owns, while ToSend returns one; both take the turn as
        // an argument.
        MoveCodes.BlindExchange(2, 1, 0, 11).CopyTo(record, 3);
        Assert.Equal(("0x3x21x0", 3), (record.move, record.turnPointer));
        Assert.Equal([-1, 11], record.cardValue);
        var sent = MoveCodes.Draw(5).ToSend(1);
        Assert.Equal(("0", 1), (sent.move, sent.turnPointer));
    }

    [Fact]
    public void Positions_outside_the_code_alphabet_are_refused_when_composing()
    {
        // A position has a single digit in the code: slot 4 lies past the four cards of a hand,
        // and 10 would take two characters. A burn of no positions is refused, and so is one of
        // five.
        Assert.Throws<ArgumentOutOfRangeException>(() => MoveCodes.LookOwn(4, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MoveCodes.LookOther(10, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => MoveCodes.Burn([], Hand));
        Assert.Throws<ArgumentOutOfRangeException>(() => MoveCodes.Burn([0, 1, 2, 3, 0], Hand));
    }

    /// <summary>
    /// Parts a code does not carry are reported as -1. Among the None rows, 0x2x stops before its
    /// digits, 0x1x7 names a slot outside the hand, 0x3021x0 lacks a separator, and 1x3x21x0 starts
    /// with 1 although powers follow 0x. Null and empty input give None too.
    /// </summary>
    [Theory]
    [InlineData("0", OtherMoveKind.Draw, -1, -1, -1)]
    [InlineData("2", OtherMoveKind.Call, -1, -1, -1)]
    [InlineData("1", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("1x", OtherMoveKind.Throw, -1, -1, -1)]
    [InlineData("0x", OtherMoveKind.Throw, -1, -1, -1)]
    [InlineData("03", OtherMoveKind.ExchangeDrawn, 3, -1, -1)]
    [InlineData("12", OtherMoveKind.ExchangeOpen, 2, -1, -1)]
    [InlineData("0x0", OtherMoveKind.PowerRefused, -1, -1, -1)]
    [InlineData("0x1x2", OtherMoveKind.LookOwn, 2, -1, -1)]
    [InlineData("0x2x31", OtherMoveKind.LookOther, -1, 3, 1)]
    [InlineData("0x3x21x0", OtherMoveKind.BlindExchange, 0, 2, 1)]
    [InlineData("0x4x13", OtherMoveKind.KingLook, -1, 1, 3)]
    [InlineData("0x4x13x2", OtherMoveKind.KingExchange, 2, 1, 3)]
    [InlineData("0x4x13xx", OtherMoveKind.KingKeep, -1, 1, 3)]
    [InlineData("0x5x13", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("0x9", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("0x2x", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("0x3x21x", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("0x1x7", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("17", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("123", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("1xx", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("1x3x21x0", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("0x3021x0", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("1x4x13", OtherMoveKind.None, -1, -1, -1)]
    [InlineData("", OtherMoveKind.None, -1, -1, -1)]
    [InlineData(null, OtherMoveKind.None, -1, -1, -1)]
    public void Another_players_code_is_classified_in_order(string? code, OtherMoveKind kind, int slot, int seat, int card)
    {
        var reading = MoveCodes.ClassifyOther(code);
        Assert.Equal((kind, slot, seat, card), (reading.Kind, reading.Slot, reading.Seat, reading.Card));
    }

    /// <summary>
    /// A leading 0 sets AfterDraw, and a trailing x turns the burn into a wrong one: 0xx2x is a
    /// wrong burn of slot 2 after a draw. With no valid slot the code is None.
    /// </summary>
    [Theory]
    [InlineData("xx1", OtherMoveKind.Burn, "1", false)]
    [InlineData("0xx1", OtherMoveKind.Burn, "1", true)]
    [InlineData("xx1x", OtherMoveKind.WrongBurn, "1", false)]
    [InlineData("0xx1x", OtherMoveKind.WrongBurn, "1", true)]
    [InlineData("xx31", OtherMoveKind.Burn, "3 1", false)]
    [InlineData("0xx2x", OtherMoveKind.WrongBurn, "2", true)]
    [InlineData("0xx3210", OtherMoveKind.Burn, "3 2 1 0", true)]
    [InlineData("xxx", OtherMoveKind.None, "", false)]
    [InlineData("0xx", OtherMoveKind.None, "", false)]
    [InlineData("xx5", OtherMoveKind.None, "", false)]
    public void Burns_are_read_with_their_slots_in_code_order(string code, OtherMoveKind kind, string slots, bool afterDraw)
    {
        var reading = MoveCodes.ClassifyOther(code);
        Assert.Equal(kind, reading.Kind);
        Assert.Equal(slots, string.Join(' ', reading.BurnSlots));
        // AfterDraw is left open for None, so 0xx may report either value.
        if (kind != OtherMoveKind.None)
            Assert.Equal(afterDraw, reading.AfterDraw);
    }

    [Fact]
    public void A_two_character_xx_is_a_throw_not_a_burn()
    {
        // Two characters ending in x read as a throw, like 0x and 1x; a burn needs at least one
        // slot after its xx prefix.
        Assert.Equal(OtherMoveKind.Throw, MoveCodes.ClassifyOther("xx").Kind);
        Assert.Equal(OwnMoveKind.PowerAnswer, MoveCodes.ClassifyOwn("xx").Kind);
    }

    /// <summary>
    /// Own draws, exchanges and power codes coming back give None. A call, 2, reads as Reveal, and
    /// a throw, 0x or 1x, as PowerAnswer.
    /// </summary>
    [Theory]
    [InlineData("2", OwnMoveKind.Reveal)]
    [InlineData("0x", OwnMoveKind.PowerAnswer)]
    [InlineData("1x", OwnMoveKind.PowerAnswer)]
    [InlineData("xx13", OwnMoveKind.Burn)]
    [InlineData("0xx13", OwnMoveKind.Burn)]
    [InlineData("xx13x", OwnMoveKind.WrongBurn)]
    [InlineData("0xx1x", OwnMoveKind.WrongBurn)]
    [InlineData("0", OwnMoveKind.None)]
    [InlineData("1", OwnMoveKind.None)]
    [InlineData("12", OwnMoveKind.None)]
    [InlineData("0x0", OwnMoveKind.None)]
    [InlineData("0x3x21x0", OwnMoveKind.None)]
    [InlineData("0x4x13xx", OwnMoveKind.None)]
    public void An_own_code_coming_back_is_classified_in_order(string code, OwnMoveKind kind)
    {
        Assert.Equal(kind, MoveCodes.ClassifyOwn(code).Kind);
    }

    /// <summary>
    /// ClassifyRecorded reads 0x4x21 and 0x4x21x3 alike, as a king look at seat 2, card 1; the slot
    /// at the end is ignored here, whereas ClassifyOther makes a king exchange of it.
    /// </summary>
    [Theory]
    [InlineData("0", RecordedMoveKind.DrawnHeld, -1, -1)]
    [InlineData("0x", RecordedMoveKind.DrawnThrown, -1, -1)]
    [InlineData("0x4x21", RecordedMoveKind.KingLook, 2, 1)]
    [InlineData("0x4x21x3", RecordedMoveKind.KingLook, 2, 1)]
    [InlineData("0x4x", RecordedMoveKind.None, -1, -1)]
    [InlineData("0x2x21", RecordedMoveKind.None, -1, -1)]
    [InlineData("1", RecordedMoveKind.None, -1, -1)]
    [InlineData("-1", RecordedMoveKind.None, -1, -1)]
    public void A_recorded_code_of_a_turn_under_way_is_classified(string code, RecordedMoveKind kind, int seat, int card)
    {
        var reading = MoveCodes.ClassifyRecorded(code);
        Assert.Equal((kind, seat, card), (reading.Kind, reading.Seat, reading.Card));
    }

    /// <summary>
    /// Values repeat every thirteen cards, so 21 gives 21 - 13 = 8. Multiples of thirteen differ:
    /// 13 and 39 give 13, but 26 and 52 give 0. Below seven there is no power, so 6 gives 0.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(21, 8)]
    [InlineData(13, 13)]
    [InlineData(39, 13)]
    [InlineData(26, 0)]
    [InlineData(52, 0)]
    [InlineData(6, 0)]
    [InlineData(0, 0)]
    public void A_thrown_card_grants_the_power_of_its_value_from_seven(int card, int power)
    {
        Assert.Equal(power, MoveCodes.PowerOfThrownCard(card));
    }

    /// <summary>
    /// A number without a power returns null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(7, "Power - See 1 Own Card")]
    [InlineData(10, "Power - See 1 Opponent Card")]
    [InlineData(11, "Power - Exchange 1 card")]
    [InlineData(13, "Power - Exchange 1 card after looking 1 opponent card")]
    [InlineData(14, null)]
    [InlineData(0, null)]
    public void Each_power_has_its_prompt(int power, string? prompt)
    {
        Assert.Equal(prompt, MoveCodes.PowerPrompt(power));
    }
}
