/*
 * Puts the call question and the leave question on a hosted table through taps, and checks what
 * the link has sent and which dialogs show. The call tests start from SelectionTable.OwnTurn,
 * while the score table tests deal a TableFixture and end the game with EndGameShowLobby.
 * PlayerPrefs holds the setting that turns the call question off, so Host.Enter comes before a
 * test reads or writes it.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Storage;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

/// <summary>The call and leaving ask first; the questions give way when they no longer apply.</summary>
public class ConfirmationTests
{
    [Fact]
    public void The_call_asks_and_cancel_sends_nothing_and_leaves_the_turn_open()
    {
        var t = SelectionTable.OwnTurn();
        t.Tap("TolvoButton");
        Assert.Equal(CallConfirm.QUESTION, t.Card("Question").GetComponent<Text>()!.text);

        t.Tap("CallCancel");

        Assert.Empty(t.Fixture.Link.Sent);
        Assert.False(t.Shown("CallConfirm"));
        Assert.True(t.Shown("TolvoButton"));
        // The draw comes after the cancel, so it exercises the turn that the cancelled call must
        // have left open.
        t.DrawCard();
    }

    [Fact]
    public void Call_calls_and_the_question_can_be_turned_off()
    {
        var t = SelectionTable.OwnTurn();
        t.Tap("TolvoButton");
        t.Tap("CallAlways");

        Assert.Equal(["2"], t.MoveCodes());
        t.Host.Enter();
        // The default of 1 would come back if nothing had been stored, so reading 0 proves that
        // CallAlways saved the choice as well as calling.
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefKeys.CONFIRM_CALL, 1));
        Assert.False(CallConfirm.Asks);
    }

    [Fact]
    public void With_the_question_off_the_button_calls_at_once()
    {
        var t = SelectionTable.OwnTurn();
        t.Host.Enter();
        PlayerPrefs.SetInt(PlayerPrefKeys.CONFIRM_CALL, 0);
        t.Tap("TolvoButton");

        Assert.Equal(["2"], t.MoveCodes());
        Assert.False(t.Shown("CallConfirm"));
    }

    [Fact]
    public void The_question_closes_when_the_turn_passes_under_it_and_its_call_sends_nothing()
    {
        var t = SelectionTable.OwnTurn();
        t.Tap("TolvoButton");
        // The button is fetched while the question is up, because its handler is invoked below
        // after the question has closed. That stands for a tap that lands just as the turn passes.
        var call = t.Card("CallYes").GetComponent<Button>()!;
        t.Host.Enter();
        t.Table.NextTurn(1, 0);
        t.Host.StepFrames(2);

        Assert.False(t.Shown("CallConfirm"));
        call.onClick.Invoke();
        Assert.Empty(t.Fixture.Link.Sent);
    }

    [Fact]
    public void Escape_closes_the_question_without_opening_the_quit_dialog()
    {
        var t = SelectionTable.OwnTurn();
        t.Tap("TolvoButton");
        t.Host.Press(KeyCode.Escape);
        t.Host.StepFrames(2);

        Assert.False(t.Shown("CallConfirm"));
        Assert.False(t.Shown("QuitModal"));
    }

    [Fact]
    public void Leave_table_on_the_score_table_asks_first_and_stay_keeps_the_scores()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8, 9]));
        table.Host.StepFrames(2);

        table.Host.Tap("Quit");
        table.Host.StepFrames(2);
        // An empty event list shows that tapping Quit has only opened the question, and the same
        // check after QuitNoButton shows that staying tells the server nothing.
        Assert.Empty(table.Link.Events);
        Assert.Equal(TolvoManager.LEAVE_SCORES_HINT, table.Find("QuitModal").transform.GetChild(2).GetComponent<Text>()!.text);

        table.Host.Tap("QuitNoButton");
        table.Host.StepFrames(2);
        Assert.True(table.Table.gameOver!.activeSelf);
        Assert.Empty(table.Link.Events);
    }

    [Fact]
    public void An_opponent_quitting_over_the_score_table_takes_its_place()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8]));

        // Index 1 is the only opponent at a table of two, so the quit dialog has to replace the
        // score table and its PlayAgain button.
        table.Table.OnPlayerLeft(TableFixture.Event("playerLeft", """{"leftWhat":2,"index":1}"""));
        table.Host.StepFrames(2);

        Assert.False(table.Table.gameOver!.activeSelf);
        Assert.True(table.Table.quitModal!.activeSelf);
        Assert.Null(GameObject.Find("PlayAgain"));
    }
}
