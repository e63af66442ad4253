/*
 * Drives the menu and lobby of one or more clients against a server opened afresh for each test,
 * through creating, joining, refusals, leaving, restarting and lost connections. Each test acts by
 * taps and typing, then waits until the screens concerned show the outcome before it asserts,
 * since answers arrive over the network. Where one action affects several players, the wait covers
 * the other screens too. The relay between clients and server lets tests cut or refuse
 * connections.
 */
using Project.Managers;

namespace Tolvo.EndToEnd.Tests.Menu;

public class LobbyFlowTests
{
    [Fact]
    public async Task A_created_lobby_shows_its_code_and_the_creators_name_and_waits_for_players()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");

        Assert.Matches("^[A-Z0-9]{4,}$", ana.RoomCode);
        Assert.Equal("Ana", ana.PlayersList);
        Assert.True(ana.StartShown);
        // The leader sees the start button from the outset, but alone in the lobby cannot use it.
        Assert.False(ana.StartUsable);
        Assert.NotNull(ana.Find("AddBotButton"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<br>Eve \"the\" <b>Great</b>")]
    [InlineData("A name far longer than the name input lets anybody type")]
    public async Task Odd_names_reach_the_lobby_as_one_readable_line(string name)
    {
        await using var table = await Table.OpenAsync();
        var ana = table.Player();
        table.Wait(() => ana.InMenu, "the menu");
        // With the empty case no name is set at all, and the lobby must still show something for
        // the player.
        if (name.Length > 0)
        {
            ana.SetName(name);
        }

        ana.Create();
        table.Wait(() => ana.InLobby, "the new lobby");
        var shown = Assert.Single(ana.Lobby!.playerNames);
        Assert.NotEmpty(shown);
        Assert.DoesNotContain("\"", shown, StringComparison.Ordinal);
        // The list itself puts <br> between names, so one left inside a name would look like a
        // second player.
        Assert.DoesNotContain("<br>", ana.PlayersList, StringComparison.Ordinal);
        // The longest case has 55 characters, so it passes only if the name was cut on its way to
        // the lobby.
        Assert.True(shown.Length <= 24);
    }

    [Fact]
    public async Task A_second_player_joins_with_the_code_in_lower_case_and_only_the_leader_can_start()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.PlayerInMenu("Bo");
        bo.Join(ana.RoomCode.ToLowerInvariant());
        table.Wait(() => bo.InLobby, "the joiner's lobby");
        // Bo's screen and Ana's are updated separately; Bo being in the lobby does not yet mean
        // that Ana's start is usable.
        table.Wait(() => ana.StartUsable, "the leader's start");

        Assert.Equal(ana.RoomCode, bo.RoomCode);
        Assert.Equal("Ana<br>Bo", bo.PlayersList);
        Assert.Equal("Ana<br>Bo", ana.PlayersList);
        Assert.False(bo.StartShown);
        Assert.Null(bo.Find("AddBotButton"));
    }

    [Theory]
    [InlineData("ZZZZZZ")]
    [InlineData("      ")]
    [InlineData("<script>\"x\"</script>")]
    public async Task A_code_that_names_no_lobby_is_refused_with_its_toast(string code)
    {
        await using var table = await Table.OpenAsync();
        var bo = table.PlayerInMenu("Bo");
        bo.Join(code);
        table.Wait(() => bo.Toasts.Contains(MenuManager.NO_SUCH_LOBBY), "the refusal");
        Assert.NotNull(bo.Find("EnterLobby"));
        // The refused code stays in its field exactly as typed, blanks and markup included.
        Assert.Equal(code, bo.Find("LobbyCodeInput")!.GetComponent<Tolvo.Engine.UI.InputField>()!.text);
    }

    [Fact]
    public async Task Many_refused_joins_in_a_row_each_get_their_answer_and_the_menu_still_works()
    {
        await using var table = await Table.OpenAsync();
        var bo = table.PlayerInMenu("Bo");
        bo.Join("NOPE00");
        // The loop starts at 1 because Join has already sent the first request: 1 + 24 taps make
        // the 25 refusals awaited below.
        for (var i = 1; i < 25; i++)
        {
            bo.Tap("EnterLobbyButton");
        }

        table.Wait(() => bo.Toasts.Count(t => t == MenuManager.NO_SUCH_LOBBY) == 25, "25 refusals");
        bo.Tap("LobbyBackButton");
        bo.Create();
        table.Wait(() => bo.InLobby, "a lobby after the refusals");
    }

    [Fact]
    public async Task A_player_who_restarts_the_program_keeps_the_id_and_is_put_back_into_the_lobby()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);

        // The id comes with the server's answer to the registration, which may still be on its way.
        var gid = "0";
        table.Wait(
            () =>
            {
                // PlayerPrefs is static, so Bo's host is entered on each poll to read his stored
                // values and not Ana's.
                bo.Host.Enter();
                gid = Tolvo.Engine.PlayerPrefs.GetString("gid", "0");
                // "0" is the default given to GetString, so it means that no id has been stored
                // yet.
                return gid != "0";
            },
            "the stored id");

        var again = table.Restart(bo);
        table.Wait(() => again.InLobby && again.PlayersList == "Ana<br>Bo", "the restored lobby");
        again.Host.Enter();
        Assert.Equal(gid, Tolvo.Engine.PlayerPrefs.GetString("gid", "0"));
        Assert.Equal(ana.RoomCode, again.RoomCode);
        // Index 1 is the place Bo had before the restart: he is put back into it, not added behind
        // himself as a third player.
        Assert.Equal(1, again.Lobby!.myIndex);
    }

    [Fact]
    public async Task A_full_lobby_refuses_one_more_player()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        // Ana and three computer players make four, which fills the lobby.
        for (var i = 0; i < 3; i++)
        {
            ana.Tap("AddBotButton");
        }

        // Bo may try only once all four are listed; an earlier join could still find a free place.
        table.Wait(() => ana.Lobby!.playerNames.Count == 4, "three computer players");
        var bo = table.PlayerInMenu("Bo");
        bo.Join(ana.RoomCode);
        table.Wait(() => bo.Toasts.Contains(MenuManager.LOBBY_FULL), "the refusal");
    }

    [Fact]
    public async Task When_the_leader_leaves_the_next_player_leads()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);
        var cy = table.JoinLobby("Cy", ana, bo);

        ana.Quit();
        table.Wait(() => ana.InMenu, "the leaver back in the menu");
        table.Wait(() => bo.StartShown && cy.PlayersList == "Bo<br>Cy", "the hand-over");

        // The indexes close up behind the leaver: Bo goes from 1 to 0, which makes him leader, and
        // Cy from 2 to 1.
        Assert.Equal(0, bo.Lobby!.myIndex);
        Assert.True(bo.StartUsable);
        Assert.Equal("Bo<br>Cy", bo.PlayersList);
        Assert.False(cy.StartShown);
        Assert.Equal(1, cy.Lobby!.myIndex);
        Assert.NotEmpty(bo.Toasts);
    }

    [Fact]
    public async Task Players_joining_at_the_same_moment_appear_on_every_list()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.PlayerInMenu("Bo");
        var cy = table.PlayerInMenu("Cy");
        bo.Tap("JoinButton");
        bo.Host.Type(ana.RoomCode);
        cy.Tap("JoinButton");
        cy.Host.Type(ana.RoomCode);
        // Both codes are already typed, so the two requests go out back to back with no wait
        // between them.
        bo.Host.Tap("EnterLobbyButton");
        cy.Host.Tap("EnterLobbyButton");
        table.Wait(() => new[] { ana, bo, cy }.All(p => p.InLobby && p.Lobby!.playerNames.Count == 3), "three players on every screen");

        Assert.Equal(ana.PlayersList, bo.PlayersList);
        Assert.Equal(ana.PlayersList, cy.PlayersList);
    }

    [Fact]
    public async Task A_reconnection_replaces_the_list()
    {
        await using var table = await Table.OpenAsync();
        var ana = table.CreateLobby("Ana");
        var bo = table.JoinLobby("Bo", ana);

        table.Relay.CutAll();
        // The names look the same before the cut and after the restore, so a wait on them could
        // pass at once; the log line shows that the restore has really run.
        table.Wait(() => ana.Host.Log.Contains("Clearing playerNames - reconnect case") && bo.Host.Log.Contains("Clearing playerNames - reconnect case"), "the restored lobbies");

        // The exact list matters: names added to the old ones instead of replacing them would give
        // Ana, Bo, Ana, Bo.
        Assert.Equal(["Ana", "Bo"], ana.Lobby!.playerNames);
        Assert.Equal("Ana<br>Bo", ana.PlayersList);
        Assert.Equal("Ana<br>Bo", bo.PlayersList);
        Assert.True(ana.StartUsable);
    }

    [Fact]
    public async Task With_the_server_away_the_menu_says_so_and_recovers_when_it_is_back()
    {
        await using var table = await Table.OpenAsync();
        // Refusing starts before the client exists, so that its very first connection fails.
        table.Relay.Refuse(true);
        var ana = table.Player();
        table.Wait(() => ana.Find("ConnectionStatus")?.GetComponent<Tolvo.Engine.UI.Text>()?.text == MenuManager.STATUS_UNREACHABLE, "the unreachable notice");

        ana.Create();
        ana.Join("ABCDEF");
        table.Wait(() => ana.Toasts.Contains(MenuManager.SERVER_UNREACHABLE), "the warning");
        // Join has left the code entry open; going back returns to the menu, where Create is
        // tapped later.
        ana.Tap("LobbyBackButton");

        table.Relay.Refuse(false);
        // The status object is gone once connected, so its absence is the sign that the client has
        // recovered by itself.
        table.Wait(() => ana.Find("ConnectionStatus") is null, "the connection back");
        ana.Create();
        table.Wait(() => ana.InLobby, "a lobby once the server is back");
    }
}
