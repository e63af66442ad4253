/*
 * Taps through the call and its confirmation, which sends the single move code "2". A further tap
 * must then add no move, leave no code pending and bring up neither the throw nor the burn button.
 */
using Project.Managers;

namespace Tolvo.Client.Tests.match;

/// <summary>The local player calls the game's name: that is the whole turn.</summary>
public class CallTests
{
    [Theory]
    [InlineData(TolvoManager.CLOSED_DECK_CARD)]
    [InlineData(TolvoManager.OPEN_DECK)]
    [InlineData("010")]
    public void After_the_call_no_tap_starts_another_step_before_the_server_answers(string tapped)
    {
        var t = SelectionTable.OwnTurn();
        t.Host.Tap("TolvoButton");
        t.Host.Tap("CallYes");
        t.Host.Tap(tapped);
        t.Settle();

        Assert.Equal(["2"], t.MoveCodes());
        Assert.Equal("", CardManager.moveCode);
        Assert.False(t.Shown("ThrowBurnButton"));
        Assert.False(t.Shown("BurnButton"));
    }
}
