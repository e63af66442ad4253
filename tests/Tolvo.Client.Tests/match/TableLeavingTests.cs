/*
 * Checks the ways out of a table: the quit dialog, the score table's quit button and the dialog
 * left when no opponent remains. Taps and key presses go through the host as a player's would, and
 * the fake link records what reaches the server. Asking and staying must send nothing; leaving
 * must load the menu first, then send gameQuit once and unload the game scene.
 */
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

public class TableLeavingTests
{
    [Fact]
    public void The_back_button_and_escape_ask_first_and_staying_puts_the_dialog_away()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3));
        var modal = table.Table.quitModal!;
        var dim = table.Table.blurBackground!;

        table.Host.Tap("BackButton");
        Assert.True(modal.activeSelf && dim.activeSelf);
        table.Host.Tap("QuitNoButton");
        // Negating the "or" demands that both the dialog and the dimming are gone.
        Assert.False(modal.activeSelf || dim.activeSelf);
        table.Host.Press(KeyCode.Escape);
        Assert.True(modal.activeSelf && dim.activeSelf);
        table.Host.Press(KeyCode.Escape);
        Assert.False(modal.activeSelf || dim.activeSelf);
        Assert.Empty(table.Link.Sent);
    }

    [Fact]
    public void Escape_does_not_put_away_a_dialog_whose_only_way_on_is_to_leave()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        table.Table.OnBackButton();
        // Hides the control for staying, which leaves a dialog that can only be answered by going;
        // Escape must then keep it open.
        table.Table.quitModal!.transform.GetChild(1).GetChild(0).gameObject.SetActive(false);

        table.Host.Press(KeyCode.Escape);

        Assert.True(table.Table.quitModal.activeSelf);
    }

    [Fact]
    public void Staying_from_over_the_score_table_keeps_it_dimmed()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8]));

        table.Table.OnBackButton();
        table.Table.OnQuitNo();

        // The dimming is shared by the dialog and the score table, so closing the dialog may clear
        // it only when no score table is up.
        Assert.True(table.Table.blurBackground!.activeSelf);
        Assert.True(table.Table.gameOver!.activeSelf);
    }

    [Theory]
    [InlineData("QuitYesButton", false)]
    [InlineData("Quit", true)]
    public void Leaving_loads_the_menu_and_only_then_tells_the_server_and_closes_the_table(string button, bool fromScores)
    {
        var table = new TableFixture();
        table.Loader();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        if (fromScores)
        {
            table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8]));
        }
        else
        {
            table.Table.OnBackButton();
        }

        table.Host.StepFrames(2);
        // Kept before the tap so that the direct call below reaches the same table, whatever the
        // fixture returns once leaving has begun.
        var game = table.Table;
        table.Host.Tap(button);
        // A second request to leave while the first is under way; the single gameQuit expected
        // below shows that it adds nothing.
        game.OnGameQuit();
        // Right after the tap the menu is still to be loaded, so the server must not have been
        // told yet.
        Assert.DoesNotContain("gameQuit", table.Link.Events);
        table.Host.StepFrames(3);

        Assert.Equal(["gameQuit"], table.Link.Events);
        var loaded = table.Host.Enter().Game.Scenes.Loaded;
        Assert.Single(loaded, s => s.name == SceneList.MAIN_MENU);
        Assert.DoesNotContain(loaded, s => s.name == SceneList.GAME);
    }

    [Fact]
    public void After_the_only_opponent_has_left_the_lone_quit_button_leaves_the_table()
    {
        var table = new TableFixture();
        table.Loader();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));

        // Seat 1 is the only opponent of local seat 0, so its departure brings up the dialog
        // without any press of the back button.
        table.Table.OnPlayerLeft(TableFixture.Event("playerLeft", """{"leftWhat":2,"index":1}"""));
        // Centred at once, not a frame later: a button moving between press and release would not be clicked.
        Assert.Equal(0, table.Find("QuitYesButton").GetComponent<RectTransform>()!.anchoredPosition.X);
        table.Host.Tap("QuitYesButton");
        table.Host.StepFrames(3);

        Assert.Equal(["gameQuit"], table.Link.Events);
    }
}
