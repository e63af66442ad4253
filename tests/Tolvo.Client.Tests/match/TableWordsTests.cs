/*
 * Plays taps and other players' moves on a headless table and reads back the words the player
 * would see: the status line, the last-move label and the history. A test builds its table through
 * SelectionTable or ReplayTable, acts, steps some frames, and only then reads a label by object
 * name through StatusOf or LabelText. Manager state such as TolvoManager.tolvoIndex and
 * CardManager.moveCode is static, so it is set and read without an instance.
 */
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

/// <summary>The status line on the real table: refusals explained, other players' moves told and kept in the history.</summary>
public class TableWordsTests
{
    [Theory]
    [InlineData("101", "Other players' cards need a power card")]
    [InlineData(TolvoManager.OPEN_DECK, "")]
    public void A_tap_that_does_nothing_says_why(string tapped, string refusal)
    {
        var t = SelectionTable.OwnTurn();
        t.Host.Tap(tapped);
        t.Host.StepFrames(2);

        // An empty refusal in the row means the tap was accepted: tapping the open deck takes its
        // card, so the line reads TAKEN.
        Assert.Equal(refusal.Length == 0 ? StatusText.TAKEN : refusal, StatusOf(t.Host));
    }

    [Fact]
    public void A_tap_out_of_turn_names_whose_turn_it_is_and_the_line_comes_back_after_a_while()
    {
        var t = SelectionTable.OwnTurn();
        t.Host.Enter();
        t.Table.NextTurn(1, 0);
        t.Host.Tap("000");
        t.Host.StepFrames(2);
        Assert.Equal("Not your turn: it is P1's", StatusOf(t.Host));

        // Half a second past the refusal's lifetime, the line must fall back to the plain turn
        // text.
        t.Host.RunFor(StatusLine.REFUSAL_SECONDS + 0.5);
        Assert.Equal("P1's turn", StatusOf(t.Host));
    }

    [Fact]
    public void The_caller_s_cards_are_locked_and_the_line_says_so()
    {
        var t = SelectionTable.AfterThrow(power: 10, players: 3);
        t.Host.Enter();
        // Seat 2 becomes the caller without a call being played; the tap is then refused locally
        // and nothing reaches the link.
        TolvoManager.tolvoIndex = 2;
        t.Host.Tap("222");
        t.Host.StepFrames(2);

        Assert.Equal("P2 called: their cards are locked", StatusOf(t.Host));
        Assert.Empty(t.Fixture.Link.Sent);
    }

    [Fact]
    public void Another_player_s_move_is_told_as_it_is_replayed_and_kept_in_the_history()
    {
        var t = new ReplayTable(playerIndex: 0, noOfPlayers: 2);
        t.Table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        t.Host.RunFor(1);
        t.Host.Enter();
        t.Table.NextTurn(1, 0);
        t.Receive(new MovePayload("0", 1) { NextTurn = 1 });
        t.Host.StepFrames(3);
        Assert.Equal("P1 drew a card", LabelText(t.Host, "LastMove"));
        // The draw alone does not end P1's turn, so the line tells what P1 is doing now while
        // LastMove keeps what was done.
        Assert.Equal("P1 is looking at the drawn card", StatusOf(t.Host));

        t.Receive(new MovePayload("0x", 1) { ChangeTurn = true, NextTurn = 0 });
        t.Settle();

        t.Host.Enter();
        var history = Component.FindObjectOfType<StatusLine>()!.history;
        Assert.Equal(["P1 drew a card", "P1 threw the 7: a look at one of their own cards"], history.Lines);
    }

    [Theory]
    [InlineData("Status")]
    [InlineData("StatusLine")]
    [InlineData("HistoryButton", "HistoryClose")]
    public void Taps_on_the_table_s_words_do_nothing_to_the_table(string first, string? then = null)
    {
        var t = SelectionTable.OwnTurn();
        t.Tap(first);
        if (then is not null)
        {
            t.Tap(then);
        }

        Assert.Empty(t.Fixture.Link.Sent);
        Assert.Equal("", CardManager.moveCode);
        Assert.True(CardManager.playerTurnLocal);
        Assert.False(t.Shown("HistoryPanel"));
        // Drawing still works afterwards, which shows the taps left the turn usable.
        t.DrawCard();
    }

    private static string StatusOf(Tolvo.Engine.Hosting.HeadlessHost host) => LabelText(host, "Status");

    private static string LabelText(Tolvo.Engine.Hosting.HeadlessHost host, string name)
    {
        host.Enter();
        // A missing object or text gives a readable marker, so a failed assertion shows it instead
        // of a null reference.
        return GameObject.Find(name)?.GetComponent<Text>()?.text ?? "(hidden)";
    }
}
