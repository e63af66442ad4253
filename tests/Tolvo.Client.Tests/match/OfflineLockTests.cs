/*
 * Drops and restores the fixture's link by flipping IsConnected, and checks what a tap does in
 * each phase. Each test starts on the local player's turn, changes the link, then steps frames so
 * the running game can notice before anything is tapped. The lock outlives the outage itself: it
 * ends when a restore event is handled, or once LineWatch.ANSWER_TIMEOUT has passed without one.
 */
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>While the line is down nothing at the table is animated or sent, and a banner says so until the table is back.</summary>
public class OfflineLockTests
{
    [Theory]
    [InlineData(TolvoManager.CLOSED_DECK_CARD)]
    [InlineData(TolvoManager.OPEN_DECK)]
    [InlineData("000")]
    [InlineData("TolvoButton")]
    public void Taps_while_the_line_is_down_send_nothing_and_move_nothing(string tapped)
    {
        var t = SelectionTable.OwnTurn();
        // A name that is not on the table leaves card null and the next line throws, so the test
        // cannot pass by tapping nothing.
        var card = t.Host.Enter().Game is not null && GameObject.Find(tapped) is { } found ? found : null;
        var scale = card!.transform.localScale;
        t.Fixture.Link.IsConnected = false;
        t.Host.StepFrames(2);

        t.Tap(tapped);

        Assert.Empty(t.Fixture.Link.Sent);
        Assert.Equal(scale, card.transform.localScale);
        Assert.Equal("", CardManager.moveCode);
        Assert.False(t.Shown("CallConfirm"));
        Assert.True(t.Shown("LineBanner"));
        Assert.Equal("Reconnecting… taps wait for the table", t.Card("Status").GetComponent<Tolvo.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void After_the_line_is_back_the_table_waits_for_the_server_s_restore_and_then_takes_taps()
    {
        var t = SelectionTable.OwnTurn();
        t.Fixture.Link.IsConnected = false;
        t.Host.StepFrames(2);
        t.Fixture.Link.IsConnected = true;
        t.Host.StepFrames(2);
        t.Tap(TolvoManager.CLOSED_DECK_CARD);
        Assert.Empty(t.Fixture.Link.Sent);
        Assert.True(t.Shown("LineBanner"));

        t.Host.Enter();
        var restore = RestorePayloads.Restore(subState: 1, playerIndex: 0, noOfPlayers: 2, turnPointer: 0, playerCards: SelectionTable.OwnCards);
        Game.Current.GetState<NetworkState>().onRag(TableFixture.Event("rag", restore));
        t.Settle(3);
        Assert.False(t.Shown("LineBanner"));

        t.DrawCard();
        // A single code shows that the tap made before the restore was dropped, not kept and sent
        // later.
        Assert.Equal(["0"], t.MoveCodes());
    }

    [Fact]
    public void A_line_back_with_no_table_sent_opens_the_table_again_in_the_end()
    {
        var t = SelectionTable.OwnTurn();
        t.Fixture.Link.IsConnected = false;
        t.Host.StepFrames(2);
        t.Fixture.Link.IsConnected = true;
        // No restore is delivered here; the half second beyond the timeout gives the table room to
        // open on its own.
        t.Host.RunFor(LineWatch.ANSWER_TIMEOUT + 0.5);

        Assert.False(t.Shown("LineBanner"));
        t.DrawCard();
    }
}
