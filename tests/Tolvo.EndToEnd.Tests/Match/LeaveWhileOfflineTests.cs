/*
 * Takes the line down in a dealt three-player game, lets Cy quit while offline, restores the line
 * and checks both sides. Two players remain after the leave, so their table can carry on and show
 * the seat removed.
 */
using Project.Networking;
using Tolvo.EndToEnd.Tests.Menu;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>A player who leaves the table while the line to the server is down.</summary>
public class LeaveWhileOfflineTests
{
    [Fact]
    public async Task The_leave_reaches_the_server_once_the_line_is_back_and_the_leaver_stays_in_the_menu()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        var cy = table.JoinLobby("Cy", ana, bo);
        ana.Tap("StartGameButton");
        TestClient[] players = [ana, bo, cy];
        table.Wait(() => players.All(p => p.Manager() is { IsDealing: false } && p.Find("ReadyToPlay") is not null), "the deal");

        table.Relay.Refuse(true);
        // Enter makes Cy's program the current one before ServerLink.Find looks for its link; the
        // null test only joins the call into the condition.
        table.Wait(() => cy.Host.Enter() is not null && ServerLink.Find() is { IsConnected: false }, "Cy's line down");
        cy.Tap("BackButton");
        cy.Tap("QuitYesButton");
        table.Wait(() => cy.Manager() is null && cy.Find("CreateButton") is not null, "Cy in the menu");
        table.Relay.Refuse(false);

        table.Wait(() => new[] { ana, bo }.All(p => p.Manager() is { playerZones.Count: 2 }), "Cy's seat gone from the others' tables");
        table.Wait(() => cy.InMenu, "Cy connected again in the menu");
        var frames = 0;
        // Passes on the 121st check, giving a late rejoin time to pull Cy back to the table before
        // the assertion below.
        table.Wait(() => ++frames > 120, "a while in the menu");
        Assert.Null(cy.Manager());
        Assert.Equal(["Ana", "Bo"], ana.Manager()!.gameStartData.playerNames);
    }
}
