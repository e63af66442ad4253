/*
 * Runs two players through a server restart, once from the lobby and once after a deal, and
 * expects both back in the menu with a notice. They then form a second lobby, which shows that
 * each client reconnected through the relay.
 */
using Project.Managers;
using Tolvo.EndToEnd.Tests.Match;

namespace Tolvo.EndToEnd.Tests.Menu;

/// <summary>A server that restarts and has forgotten the lobby or match its players were in.</summary>
public class ServerRestartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Players_stranded_by_a_restart_go_back_to_the_menu_with_a_notice_and_can_play_again(bool atTable)
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        TestClient[] players = [ana, bo];
        if (atTable)
        {
            ana.Tap("StartGameButton");
            // Waits until both clients hold a manager that has finished dealing, so the restart
            // hits a settled table.
            table.Wait(() => players.All(p => p.Manager() is { IsDealing: false }), "the deal");
        }

        await table.RestartServerAsync();

        table.Wait(() => players.All(p => p.InMenu && p.Toasts.Contains(MenuManager.GAME_NOT_FOUND)), "both back in the menu with the notice");
        Assert.All(players, p => Assert.Null(p.Manager()));
        ana.Create();
        table.Wait(() => ana.InLobby, "a new lobby on the new server");
        // The code is read again here because the fresh server knows nothing of the first lobby.
        bo.Join(ana.RoomCode);
        table.Wait(() => bo.InLobby && ana.StartUsable, "Bo in the new lobby");
    }
}
