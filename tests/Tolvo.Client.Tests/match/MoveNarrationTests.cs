/*
 * Checks the text that MoveNarration.Tell makes from a PlayerMove, without a table or host. Tell
 * gets the record, the viewer's seat, the names and the open and closed cards from before the
 * move. It returns Line, what has happened, and Doing, what the player is still busy with, either
 * of which may be null.
 */
using Project.Managers;
using Project.Networking;

namespace Tolvo.Client.Tests.match;

/// <summary>Each kind of move told in a line, seen from seat 0 (You) beside Bob (1) and Chen (2).</summary>
public class MoveNarrationTests
{
    /// <summary>
    /// The index is the seat. Ann sits at the viewer's seat 0, so she is told as "You" or "your"
    /// and her name never appears in an expected line.
    /// </summary>
    private static readonly string[] Names = ["Ann", "Bob", "Chen"];

    /// <summary>Card numbers: 7, 5 and 9 of spades, 5 of clubs, king of hearts.</summary>
    private const int Seven = 7, Five = 5, Nine = 9, FiveClubs = 31, RedKing = 52;

    /// <summary>
    /// In a look or swap code the pair after the power is seat and slot: "0x2x12" is seat 1, slot
    /// 2, Bob's bottom-left card. A last digit, as in "0x3x02x3", is the mover's own slot. An
    /// unknown code gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("0", 1, "Bob drew a card", "Bob is looking at the drawn card")]
    [InlineData("2", 1, "Bob called Tolvo: one last turn each", null)]
    [InlineData("0x", 1, "Bob threw the 9: a look at another player's card", "Bob is using its power")]
    [InlineData("02", 1, "Bob put the drawn card in place of their bottom-left card, the 5", null)]
    [InlineData("10", 1, "Bob took the 7 and swapped it with their top-left card", null)]
    [InlineData("1", 1, "Bob took the 7", "Bob holds the 7")]
    [InlineData("1x", 1, "Bob put the 7 back", null)]
    [InlineData("0x1x3", 2, "Chen looked at their bottom-right card", null)]
    [InlineData("0x2x01", 2, "Chen looked at your top-right card", null)]
    [InlineData("0x2x12", 2, "Chen looked at Bob's bottom-left card", null)]
    [InlineData("0x4x10", 2, "Chen looked at Bob's top-left card", "Chen is deciding whether to swap it")]
    [InlineData("0x3x02x3", 1, "Bob swapped their bottom-right card with your bottom-left card", null)]
    [InlineData("0x4x21x0", 1, "Bob swapped their top-left card with Chen's top-right card", null)]
    [InlineData("0x4x21xx", 1, "Bob kept every card", null)]
    [InlineData("0x0", 1, "Bob let the power go", null)]
    [InlineData("0x1x3", 0, "You looked at your bottom-right card", null)]
    [InlineData("nonsense", 1, null, null)]
    public void Every_kind_of_move_is_told(string move, int seat, string? line, string? doing)
    {
        // Three different cards show which one each line draws on: a throw names the closed card
        // 9, a take the open card 7, and an exchange the new open card 5 that left the hand.
        var record = new PlayerMove { move = move, turnPointer = seat, openCard = Five, changeTurn = move is not ("0" or "1" or "0x" or "0x4x10") };
        var told = MoveNarration.Tell(record, 0, Names, openBefore: Seven, closedBefore: Nine);

        Assert.Equal(line, told.Line);
        Assert.Equal(doing, told.Doing);
    }

    /// <summary>
    /// Digits after "xx" are the burned slots, and a closing x marks a wrong burn, for which
    /// burnCards stays empty. Cards 5 and 31 differ in suit but are told together as two 5s.
    /// </summary>
    [Theory]
    [InlineData("xx02", 2, new[] { Five, FiveClubs }, "Chen burned two 5s")]
    [InlineData("xx1", 2, new[] { RedKing }, "Chen burned a King")]
    [InlineData("0xx3", 1, new[] { Five }, "Bob threw the drawn card and burned a 5 with it")]
    [InlineData("xx0x", 1, new int[0], "Bob's burn was wrong: +5")]
    [InlineData("xx0x", 0, new int[0], "Your burn was wrong: +5")]
    public void Burns_say_what_went_and_a_wrong_one_its_cost(string move, int seat, int[] burned, string line)
    {
        var record = new PlayerMove { move = move, turnPointer = seat, changeTurn = true };
        record.burnCards.AddRange(burned);

        Assert.Equal(line, MoveNarration.Tell(record, 0, Names, Seven, Nine).Line);
    }

    [Fact]
    public void A_name_is_told_as_plain_text()
    {
        // The tag inside the name must come out as a space, so that a player's name cannot bring
        // markup into the line.
        var told = MoveNarration.Tell(new PlayerMove { move = "0", turnPointer = 1 }, 0, ["Ann", "Bo<br>b"], Seven, Nine);

        Assert.Equal("Bo b drew a card", told.Line);
    }
}
