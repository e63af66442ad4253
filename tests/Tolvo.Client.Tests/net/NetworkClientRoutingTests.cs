using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.net;

/// <summary>Which screen each server event reaches, and the scene switches in between.</summary>
public class NetworkClientRoutingTests
{
    /// <summary>
    /// Keeps the client from connecting, so the events come from the test alone.
    /// </summary>
    private static readonly ConnectionSettings Offline = new() { AutoConnect = false };

    /// <summary>
    /// restart is 0, a first start; the restart test swaps this exact text for 1, so the spelling
    /// without spaces matters.
    /// </summary>
    private const string Start = """
        {"restart":0,"playerIndex":0,"noOfPlayers":2,"turnPointer":0,"closedTopCard":1,"openCard":2,
         "playerCards":[3,4,5,6],"playerNames":["A","B"]}
        """;

    [Fact]
    public void Entering_a_lobby_switches_from_the_menu_and_then_delivers()
    {
        using var game = new ClientGame(Offline);
        game.Receive("playerJoinedLobby", """{"name":"QX4R","leader":true,"myIndex":0,"players":["A"]}""");

        Assert.Equal(["Lobby.OnLobbyJoining: playerJoinedLobby"], game.Deliveries);
        Assert.Equal(SceneList.LOBBY, game.ActiveScene);
        Assert.DoesNotContain(SceneList.MAIN_MENU, game.LoadedScenes);
        Assert.Contains(SceneList.ONLINE, game.LoadedScenes);
    }

    [Fact]
    public void Events_queued_behind_a_switch_wait_for_the_new_screen()
    {
        using var game = new ClientGame(Offline);
        var connection = game.Client!.Connection!;

        // Both arrive before the next frame: the arrival must reach the lobby, not the menu that is going away.
        connection.Receive("playerJoinedLobby", Tolvo.Engine.Json.JsonValue.Parse("""{"name":"QX4R","leader":true,"myIndex":0,"players":["A"]}"""));
        connection.Receive("newPlayerJoined", Tolvo.Engine.Json.JsonValue.Parse("""{"name":"B"}"""));
        game.Host.StepFrames(4);

        Assert.Equal(["Lobby.OnLobbyJoining: playerJoinedLobby", "Lobby.OnNewPlayerJoined: newPlayerJoined"], game.Deliveries);
    }

    [Fact]
    public void An_event_for_a_screen_this_build_lacks_is_dropped_and_holds_nothing_back()
    {
        // The table is not registered here, so startGame has nowhere to go. The event after it
        // must still reach the lobby, which shows that the queue is not left waiting for a screen
        // that will not come.
        using var game = new ClientGame(Offline, null, SceneList.GAME);
        game.Receive("playerJoinedLobby", """{"name":"QX4R","leader":true,"myIndex":0,"players":["A"]}""");
        game.Receive("startGame", Start);
        game.Receive("newPlayerJoined", """{"name":"B"}""");

        Assert.True(game.LogHas("No Game screen in this build"));
        Assert.Equal(SceneList.LOBBY, game.ActiveScene);
        Assert.Equal("Lobby.OnNewPlayerJoined: newPlayerJoined", game.Deliveries[^1]);
    }

    [Fact]
    public void Entering_a_lobby_already_on_screen_delivers_at_once()
    {
        using var game = new ClientGame(Offline);
        game.Host.Enter();
        var loader = SceneManagementManager.Instance!;
        // Moves to the lobby by hand, through the loader instead of an event, so that the lobby is
        // on screen before playerJoinedLobby arrives. The menu is unloaded from the callback, once
        // the lobby is there.
        loader.LoadLevel(SceneList.LOBBY, _ => loader.UnLoadLevel(SceneList.MAIN_MENU), false);
        game.Host.StepFrames(3);

        game.Receive("playerJoinedLobby", """{"name":"QX4R","leader":true,"myIndex":0,"players":["A"]}""");

        Assert.Equal(["Lobby.OnLobbyJoining: playerJoinedLobby"], game.Deliveries);
        // The request to load the lobby is declined with this line, and delivery must follow all
        // the same.
        Assert.True(game.LogHas("Current level (Lobby) is already loaded into the game."));
    }

    [Fact]
    public void A_first_start_switches_from_the_lobby_to_the_table_and_a_restart_does_not()
    {
        using var game = new ClientGame(Offline);
        game.Receive("playerJoinedLobby", """{"name":"QX4R","leader":true,"myIndex":0,"players":["A"]}""");
        game.Receive("startGame", Start);
        Assert.Equal(SceneList.GAME, game.ActiveScene);
        Assert.DoesNotContain(SceneList.LOBBY, game.LoadedScenes);

        game.Receive("startGame", Start.Replace("\"restart\":0", "\"restart\":1", StringComparison.Ordinal));
        Assert.Equal(["Game.OnGameStarted: startGame", "Game.OnGameStarted: startGame"], game.Deliveries.Skip(1));
        Assert.Equal(SceneList.GAME, game.ActiveScene);
        // A restart must not ask the loader for the table again, or this line would appear.
        Assert.False(game.LogHas("already loaded"));
    }

    [Fact]
    public void A_restore_into_a_match_from_the_menu_loads_the_table_first()
    {
        using var game = new ClientGame(Offline);
        game.Receive("rag", """{"subState":1}""");
        Assert.Equal(["Game.OnRag: rag"], game.Deliveries);
        Assert.Equal(SceneList.GAME, game.ActiveScene);
        Assert.DoesNotContain(SceneList.MAIN_MENU, game.LoadedScenes);

        game.Receive("rag", """{"subState":2}""");
        Assert.Equal(["Game.OnRag: rag", "Game.OnRag: rag"], game.Deliveries);
    }

    [Fact]
    public void A_restore_into_a_lobby_while_at_the_table_switches_back_to_the_lobby()
    {
        using var game = new ClientGame(Offline);
        game.Receive("rag", """{"subState":1}""");
        game.Receive("ral", """{"name":"QX4R","leader":false,"myIndex":1,"players":["A","B"]}""");
        // ral arrives through the same hook as playerJoinedLobby, OnLobbyJoining, so the name
        // after the colon tells them apart.
        Assert.Equal(["Game.OnRag: rag", "Lobby.OnLobbyJoining: ral"], game.Deliveries);
        Assert.Equal(SceneList.LOBBY, game.ActiveScene);
        Assert.DoesNotContain(SceneList.GAME, game.LoadedScenes);
    }

    [Fact]
    public void A_restore_into_the_lobby_while_it_is_shown_is_delivered_without_a_switch()
    {
        using var game = new ClientGame(Offline);
        game.Receive("playerJoinedLobby", """{"name":"QX4R","leader":true,"myIndex":0,"players":["A"]}""");
        // Copied, so that a change the loader makes to its own list would show in the comparison
        // below.
        var loaded = game.LoadedScenes.ToList();
        game.Receive("ral", """{"name":"QX4R","leader":true,"myIndex":0,"players":["A","B"]}""");

        Assert.Equal(["Lobby.OnLobbyJoining: playerJoinedLobby", "Lobby.OnLobbyJoining: ral"], game.Deliveries);
        Assert.Equal(loaded, game.LoadedScenes);
        // Unlike playerJoinedLobby, ral with the lobby on screen asks for neither a load nor an
        // unload.
        Assert.False(game.LogHas("already loaded"));
        Assert.False(game.LogHas("Failed to unload"));
    }

    [Theory]
    [InlineData("open", "null", "Connection made to the server")]
    [InlineData("disconnected", """{"id":"s-1"}""", "Disconnected")]
    public void Connection_notices_are_only_logged(string name, string payload, string line)
    {
        using var game = new ClientGame(Offline);
        game.Receive("rag", """{"subState":1}""");
        game.Receive(name, payload);

        Assert.Equal(1, game.Host.CountExact(line));
        Assert.Equal(["Game.OnRag: rag"], game.Deliveries);
        Assert.Equal(SceneList.GAME, game.ActiveScene);
    }

    [Theory]
    [InlineData(SceneList.MAIN_MENU)]
    [InlineData(SceneList.TUTORIAL)]
    public void Nothing_to_restore_outside_a_lobby_or_table_changes_nothing(string screen)
    {
        using var game = new ClientGame(Offline);
        // The client boots into the menu, so the tutorial case has to be set up by hand first.
        if (screen == SceneList.TUTORIAL)
        {
            game.Host.Enter();
            SceneManagementManager.Instance!.LoadLevel(SceneList.TUTORIAL, _ => SceneManagementManager.Instance!.UnLoadLevel(SceneList.MAIN_MENU), false);
            game.Host.StepFrames(3);
        }
        var loaded = game.LoadedScenes.ToList();
        game.Receive("nra");
        Assert.Equal(screen, game.ActiveScene);
        Assert.Equal(loaded, game.LoadedScenes);
    }

    [Fact]
    public void Nothing_to_restore_at_the_table_returns_to_the_menu()
    {
        using var game = new ClientGame(Offline);
        game.Receive("rag", """{"subState":1}""");
        // The same nra that changes nothing at the menu or in the tutorial leads back from the
        // table to the menu.
        game.Receive("nra");
        Assert.Equal(SceneList.MAIN_MENU, game.ActiveScene);
        Assert.DoesNotContain(SceneList.GAME, game.LoadedScenes);
    }

    /// <summary>
    /// leftWhat decides: 1 and 2 reach the hook, while 3 is logged instead, even though its payload
    /// has no index.
    /// </summary>
    [Theory]
    [InlineData("""{"leftWhat":1,"index":0}""", true)]
    [InlineData("""{"leftWhat":2,"index":0}""", true)]
    [InlineData("""{"leftWhat":3}""", false)]
    public void Only_departures_from_a_lobby_or_a_match_are_delivered(string payload, bool delivered)
    {
        using var game = new ClientGame(Offline);
        game.Receive("rag", """{"subState":1}""");
        game.Receive("playerLeft", payload);
        Assert.Equal(delivered, game.Deliveries.Contains("Game.PlayerLeft: playerLeft"));
        Assert.Equal(!delivered, game.LogHas("player left"));
    }

    [Fact]
    public void Events_without_a_screen_change_go_straight_to_their_hook()
    {
        using var game = new ClientGame(Offline);
        game.Receive("lobbyEntryDenied", """{"reason":"1"}""");
        game.Receive("rag", """{"subState":1}""");
        foreach (var name in new[] { "playerMove", "startPlay", "cardInfo", "cardsSeenReadyPlay", "playerDisconnected", "playerRejoin" })
            game.Receive(name, """{"index":1}""");
        Assert.Equal(
            [
                "MainMenu.OnLobbyEntryDenied: lobbyEntryDenied", "Game.OnRag: rag", "Game.PlayerMove: playerMove",
                "Game.StartPlay: startPlay", "Game.CardInfo: cardInfo", "Game.CardsSeen: cardsSeenReadyPlay",
                "Game.PlayerDisconnect: playerDisconnected", "Game.PlayerRejoin: playerRejoin",
            ],
            game.Deliveries);
    }

    /// <summary>
    /// The gaps differ: startGame is empty, playerLeft lacks leftWhat, register lacks id, and
    /// clientInfo has null for its whole payload, which must be reported as a missing field too.
    /// </summary>
    [Theory]
    [InlineData("startGame", "{}")]
    [InlineData("playerLeft", """{"index":1}""")]
    [InlineData("register", """{"name":"x"}""")]
    [InlineData("clientInfo", "null")]
    public void An_event_missing_a_field_it_needs_is_aborted_with_an_error_line(string name, string payload)
    {
        using var game = new ClientGame(Offline);
        game.Receive("rag", """{"subState":1}""");
        game.Receive(name, payload);
        Assert.Equal(["Game.OnRag: rag"], game.Deliveries);
        Assert.Contains(game.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith($"Event \"{name}\" aborted: missing field", StringComparison.Ordinal));
        Assert.Equal(SceneList.GAME, game.ActiveScene);
    }

    [Fact]
    public void Hooks_whose_screens_are_gone_still_accept_events_and_two_games_share_none()
    {
        using var first = new ClientGame(Offline);
        using var second = new ClientGame(Offline);
        first.Receive("rag", """{"subState":1}""");
        first.Receive("nra");
        first.Receive("playerMove", "{}");
        first.Receive("cardInfo", "{}");
        // The second game is at its menu, so nothing is recorded there; its empty list also shows
        // that the first game's events did not cross over.
        second.Receive("playerMove", "{}");

        Assert.Equal(["Game.OnRag: rag"], first.Deliveries);
        Assert.Empty(second.Deliveries);
        Assert.DoesNotContain(first.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
