/*
 * Pins the wording of the status line by passing TableReading values straight to StatusText.For,
 * without a scene or host. At, Own and Others build the base readings, and each case changes only
 * the properties it is about through a with expression. Properties that are not set keep the
 * defaults of TableReading, so a changed default can alter many cases at once.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.match;

/// <summary>The status line's text for states of the table, seen from seat 0 of Ann, Bob and Chen.</summary>
public class StatusTextTests
{
    /// <summary>
    /// The index is the seat: ReadySeats = [0] leaves Bob and Chen, and Caller = 2 is Chen.
    /// </summary>
    private static readonly string[] Names = ["Ann", "Bob", "Chen"];

    /// <summary>
    /// Each row holds a label, a reading and the expected line. Several rows differ in one property
    /// to show which one decides: Step "0x" reads as a move being played without MayTouch, but asks
    /// for an own card with MayTouch and Power 8. With Power 14 the prompt appears even though
    /// MayTouch is false. Beside a caller at seat 2 only Bob can be swapped with, so the line names
    /// him.
    /// </summary>
    public static TheoryData<string, TableReading, string> States => new()
    {
        { "dealing", At(StatusPhase.Dealing), StatusText.DEALING },
        { "ready, not pressed", At(StatusPhase.Ready), "Remember these two cards, then press Ready" },
        { "ready, one looking", At(StatusPhase.Ready) with { OwnReady = true, ReadySeats = [0, 2] }, "Waiting for Bob to look at their cards" },
        { "ready, two looking", At(StatusPhase.Ready) with { OwnReady = true, ReadySeats = [0] }, "Waiting for Bob and Chen to look at their cards" },
        { "own turn opens", Own(), "Your turn: draw, take the open card, burn or call" },
        { "own last turn", Own() with { Caller = 2 }, "Chen called. Your last turn: draw, take the open card or burn" },
        { "burn being picked", Own() with { Step = "s" }, "Pick the cards that match the open card, then Burn" },
        { "drawn card held", Own() with { Step = "0" }, "Throw it, or pick your cards to exchange or burn" },
        { "open card held", Own() with { Step = "1" }, "Pick one of your cards to swap with it, or put it back" },
        { "own step on its way", Own() with { Step = "0x", MayTouch = false }, "Your move is being played" },
        { "look at own", Own() with { Step = "0x", Power = 8 }, "Pick one of your cards to look at" },
        { "look at another's", Own() with { Step = "0x", Power = 10 }, "Pick another player's card to look at" },
        { "swap at three", Own() with { Step = "0x", Power = 11 }, "Pick one of your cards and one of another player's to swap" },
        { "swap beside a caller", Own() with { Step = "0x", Power = 12, Caller = 2 }, "Pick one of your cards and one of Bob's to swap" },
        { "black king", Own() with { Step = "0x", Power = 13 }, "Look at another player's card, then swap or keep" },
        { "black king seen", Own() with { Step = "0x4x10", Power = 14, MayTouch = false }, "Pick one of yours to swap with it, or Don't Need" },
        { "own call made", Own() with { Caller = 0, MayTouch = false }, "You called Tolvo: everyone else gets one more turn" },
        { "another's turn", Others(1), "Bob's turn" },
        { "another is looking", Others(1) with { OthersDoing = "Bob is looking at a card" }, "Bob is looking at a card" },
        { "after the caller", Others(2) with { Caller = 1 }, "Bob called. Chen's turn" },
        { "the caller on turn", Others(1) with { Caller = 1 }, "Bob called: one last turn each" },
        { "the end", At(StatusPhase.Over), "Every card is turned over: the lowest total wins" },
        { "no table", At(StatusPhase.Empty), "" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_line_tells_the_state(string state, TableReading table, string expected)
    {
        // The label only tells the cases apart in the test results; the discard marks the
        // parameter as used.
        _ = state;
        Assert.Equal(expected, StatusText.For(table));
    }

    /// <summary>
    /// The name under test sits at seat 1, whose turn it is. A break tag or a newline becomes a
    /// space, which keeps the status on one line, while bold tags stay in the text as characters.
    /// </summary>
    [Theory]
    [InlineData("<br>Bob", " Bob's turn")]
    [InlineData("<b>Bob</b>", "<b>Bob</b>'s turn")]
    [InlineData("Bo\nb", "Bo b's turn")]
    public void A_name_with_markup_shows_as_plain_text(string name, string expected) =>
        Assert.Equal(expected, StatusText.For(Others(1) with { Names = ["Ann", name, "Chen"] }));

    private static TableReading At(StatusPhase phase) => new() { Phase = phase, Names = Names };

    /// <summary>
    /// MayTouch must be set here, because a step without it reads as a move already on its way.
    /// </summary>
    private static TableReading Own() => At(StatusPhase.Play) with { MayTouch = true };

    /// <summary>
    /// MayTouch stays at its default; the seat on turn selects the name in the line.
    /// </summary>
    private static TableReading Others(int seat) => At(StatusPhase.Play) with { Turn = seat };
}
