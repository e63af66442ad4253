/*
 * Checks the lobby screen: the player list, who leads, when the game can be started, sharing the
 * room code and leaving. OpenLobby boots the menu and moves on to the lobby, then the tests hand
 * server events straight to LobbyManager through Joining, Arrival and Departure. A full lobby has
 * to come first, because arrivals and departures change the list it sets. Results are read from
 * the screen, from LobbyManager and from what the fake link and the launcher recorded.
 */
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.menu;

public class LobbyManagerTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the recorded addresses
    /// start empty.
    /// </summary>
    private readonly RecordingLauncher launcher = new();

    /// <summary>
    /// The launcher is set up and put into MenuSettings before the boot, so the lobby finds it when
    /// it is built. Three frames let the lobby load and the menu unload, and Enter makes the static
    /// lookups that follow use this host.
    /// </summary>
    private MenuFixture OpenLobby(bool whatsApp = false)
    {
        launcher.WhatsAppInstalled = whatsApp;
        var fixture = new MenuFixture(before: game => game.GetState<MenuSettings>().share = new DesktopShare(launcher));
        fixture.Menu.EnterLobbyConfirm();
        fixture.Host.StepFrames(3);
        fixture.Host.Enter();
        return fixture;
    }

    /// <summary>
    /// Looked up again at each use, so it fails with a null reference when no lobby is loaded.
    /// </summary>
    private static LobbyManager Lobby => GameObject.Find("LobbyManager")!.GetComponent<LobbyManager>()!;

    /// <summary>
    /// Builds the full lobby payload. FullLobby("K7QF2M", true, 0, "Mara") gives
    /// {"name":"K7QF2M","leader":true,"myIndex":0,"players":["Mara"]}. Values are not escaped, so
    /// names with quotes need a payload written by hand.
    /// </summary>
    private static string FullLobby(string code, bool leader, int myIndex, params string[] players) =>
        $$"""{"name":"{{code}}","leader":{{(leader ? "true" : "false")}},"myIndex":{{myIndex}},"players":[{{string.Join(",", players.Select(p => "\"" + p + "\""))}}]}""";

    private static void Joining(string json) => Lobby.OnLobbyJoining(MenuFixture.Event("playerJoinedLobby", json));

    private static void Arrival(string name) => Lobby.OnNewPlayerJoin(MenuFixture.Event("newPlayerJoined", $$"""{"name":"{{name}}"}"""));

    /// <summary>
    /// The index is the zero-based place in the player list: 0 removes the first name.
    /// </summary>
    private static void Departure(int index) => Lobby.OnPlayerLeft(MenuFixture.Event("playerLeft", $$"""{"leftWhat":1,"index":{{index}}}"""));

    private static string ListText => Lobby.playersListElement!.text;

    private static Button Start(MenuFixture f) => f.Find("StartGameButton").GetComponent<Button>()!;

    private static string WaitingText(MenuFixture f) => f.Find("WaitingText").GetComponent<Text>()!.text;

    [Fact]
    public void The_lobby_marks_itself_as_the_stage_reached_and_becomes_the_active_scene()
    {
        var lobby = OpenLobby();
        Assert.Equal(SceneList.LOBBY, SceneManager.GetActiveScene()!.name);
        Assert.Equal(SceneList.LOBBY, NetworkClient.LatestGameState);
        Assert.True(lobby.Host.Log.Contains("Lobby Manager onStart"));
    }

    [Fact]
    public void A_creator_alone_waits_with_an_unusable_start_until_the_first_arrival()
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", true, 0, "Mara"));
        lobby.Host.Step();

        Assert.Equal("K7QF2M", lobby.Find("RoomCode").GetComponent<Text>()!.text);
        Assert.Equal("Mara", ListText);
        // A leader sees the start button even when alone, but it stays unusable until a second
        // player is there.
        Assert.False(Start(lobby).interactable);
        Assert.Equal(LobbyManager.WAITING_FOR_PLAYERS, WaitingText(lobby));
        Assert.True(lobby.IsShown("AddBotButton"));

        // The arrival makes two players, which is enough to enable the start button and remove the
        // waiting notice.
        Arrival("Ivo");
        lobby.Host.Step();
        Assert.True(Start(lobby).interactable);
        Assert.False(lobby.IsShown("WaitingForHost"));
        Assert.Equal("Mara<br>Ivo", ListText);
        Assert.Equal(2, Lobby.lobbyStrength);
    }

    [Fact]
    public void A_player_who_does_not_lead_sees_no_start_and_the_notice_goes_at_the_next_arrival()
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", false, 1, "Mara", "Ivo"));
        lobby.Host.Step();
        Assert.False(lobby.IsShown("StartGameButton"));
        Assert.False(lobby.IsShown("AddBotButton"));
        Assert.True(lobby.IsShown("WaitingForHost"));

        // An arrival hides the waiting notice for a player who does not lead as well, yet it must
        // not bring up the start button.
        Arrival("Zed");
        lobby.Host.Step();
        Assert.False(lobby.IsShown("WaitingForHost"));
        Assert.False(lobby.IsShown("StartGameButton"));
        Assert.Equal("Mara<br>Ivo<br>Zed", ListText);
    }

    /// <summary>
    /// Ivo is at index 1 and moves to 0 when Mara leaves. Alone he gets a start button he cannot
    /// use; with Zed still there the lobby has two players and the button works.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void When_the_leader_leaves_the_next_player_leads(bool othersRemain, bool startUsable)
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", false, 1, "Mara", "Ivo"));
        if (othersRemain)
        {
            Arrival("Zed");
        }

        Departure(0);
        lobby.Host.Step();

        Assert.Equal(0, Lobby.myIndex);
        Assert.True(lobby.IsShown("StartGameButton"));
        Assert.Equal(startUsable, Start(lobby).interactable);
        // The object named WaitingForHost also carries the waiting for players text, so a leader
        // left alone sees it too.
        Assert.Equal(!othersRemain, lobby.IsShown("WaitingForHost"));
        if (!othersRemain)
        {
            Assert.Equal(LobbyManager.WAITING_FOR_PLAYERS, WaitingText(lobby));
        }

        Assert.True(lobby.IsShown("AddBotButton"));
        Assert.Equal([Project.Scenes.LobbyScene.PLAYER_LEFT_NOTICE], lobby.ToastTexts());
    }

    /// <summary>
    /// This player is at index 2. A leaver at 0 shifts it to 1, and a leaver at 2 removes a name
    /// but leaves the index alone. The positions 7 and -1 lie outside the list and change neither
    /// the list nor the index.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Ivo<br>Zed")]
    [InlineData(2, 2, "Mara<br>Ivo")]
    [InlineData(7, 2, "Mara<br>Ivo<br>Zed")]
    [InlineData(-1, 2, "Mara<br>Ivo<br>Zed")]
    public void A_departure_moves_this_players_position_only_when_it_was_before_it(int leaver, int expectedIndex, string list)
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", false, 2, "Mara", "Ivo", "Zed"));
        Departure(leaver);
        lobby.Host.Step();
        Assert.Equal(expectedIndex, Lobby.myIndex);
        Assert.Equal(list, ListText);
        // The notice appears once in each case, even for a position outside the list.
        Assert.Single(lobby.ToastTexts());
    }

    [Fact]
    public void A_second_full_lobby_replaces_the_list()
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", false, 1, "Mara", "Ivo"));
        Arrival("Zed");
        // Appending instead of replacing would give five names: Mara, Ivo, Zed, Ivo, Zed. The
        // leader flag is taken over too, so the start button becomes usable.
        Joining(FullLobby("K7QF2M", true, 0, "Ivo", "Zed"));
        lobby.Host.Step();

        Assert.Equal(["Ivo", "Zed"], Lobby.playerNames);
        Assert.Equal("Ivo<br>Zed", ListText);
        Assert.True(Start(lobby).interactable);
        Assert.True(lobby.Host.Log.Contains("Clearing playerNames - reconnect case"));
    }

    [Fact]
    public void A_player_no_longer_leading_after_a_reconnection_waits_for_the_host_again()
    {
        var lobby = OpenLobby();
        // Read before the first payload, because a leader who is alone overwrites this text. The
        // last assertion needs the initial wording to show that it was restored.
        var hostNotice = WaitingText(lobby);
        Joining(FullLobby("K7QF2M", true, 0, "Mara"));
        Assert.Equal(LobbyManager.WAITING_FOR_PLAYERS, WaitingText(lobby));

        Joining(FullLobby("K7QF2M", false, 1, "Ivo", "Mara"));
        lobby.Host.Step();
        Assert.True(lobby.IsShown("WaitingForHost"));
        Assert.Equal(hostNotice, WaitingText(lobby));
    }

    [Fact]
    public void A_name_with_quotes_or_a_line_break_shows_as_one_line()
    {
        var lobby = OpenLobby();
        Lobby.OnLobbyJoining(MenuFixture.Event("playerJoinedLobby",
            """{"name":"K7QF2M","leader":true,"myIndex":0,"players":["Mara","a<br>Fake \"Boss\""]}"""));
        // Double quotes are dropped from the stored name while the tag stays. Only the displayed
        // list turns the tag into a space, so one player cannot pass for two lines.
        Assert.Equal(["Mara", "a<br>Fake Boss"], Lobby.playerNames);
        Assert.Equal("Mara<br>a Fake Boss", ListText);
    }

    /// <summary>
    /// The cases are no name, no leader, a number as leader, no players, and a string in place of
    /// the player array.
    /// </summary>
    [Theory]
    [InlineData("""{"leader":true,"myIndex":0,"players":["Mara"]}""")]
    [InlineData("""{"name":"K7QF2M","myIndex":0,"players":["Mara"]}""")]
    [InlineData("""{"name":"K7QF2M","leader":1,"myIndex":0,"players":["Mara"]}""")]
    [InlineData("""{"name":"K7QF2M","leader":true,"myIndex":0}""")]
    [InlineData("""{"name":"K7QF2M","leader":true,"myIndex":0,"players":"Mara"}""")]
    public void A_full_lobby_with_a_missing_or_wrong_field_aborts_and_changes_nothing(string payload)
    {
        var lobby = OpenLobby();
        // A valid lobby is set first, so that a handler which changed part of the state before
        // throwing would be noticed below.
        Joining(FullLobby("K7QF2M", false, 1, "Mara", "Ivo"));
        Assert.Throws<PayloadException>(() => Lobby.OnLobbyJoining(MenuFixture.Event("ral", payload)));
        Assert.Throws<PayloadException>(() => Lobby.OnNewPlayerJoin(MenuFixture.Event("newPlayerJoined", "{}")));
        Assert.Throws<PayloadException>(() => Lobby.OnPlayerLeft(MenuFixture.Event("playerLeft", """{"leftWhat":1}""")));
        lobby.Host.Step();
        Assert.Equal("Mara<br>Ivo", ListText);
        Assert.Equal(1, Lobby.myIndex);
        Assert.False(lobby.IsShown("StartGameButton"));
    }

    [Fact]
    public void Start_and_add_bot_go_out_at_once_without_payload()
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", true, 0, "Mara", "Ivo"));
        lobby.Host.Step();
        lobby.Tap("AddBotButton");
        lobby.Tap("StartGameButton");
        // Null means that the overload without a record was used. The order of the entries also
        // proves the order of sending.
        Assert.Equal([("requestAddBot", null), ("requestGameStart", (string?)null)], lobby.Link.Sent);
    }

    [Fact]
    public void The_add_bot_button_is_unusable_once_the_lobby_is_full()
    {
        var lobby = OpenLobby();
        // Three players plus one arrival make four, at which the button has to be unusable.
        Joining(FullLobby("K7QF2M", true, 0, "Mara", "Ivo", "Zed"));
        Arrival("Pia");
        Assert.False(lobby.Find("AddBotButton").GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void Sharing_and_copying_use_the_code_shown_at_that_moment()
    {
        var lobby = OpenLobby(whatsApp: true);
        // The space and the ampersand are there on purpose: unescaped, the ampersand would end the
        // text parameter in the address and cut the code.
        Joining(FullLobby("AB 12&x", true, 0, "Mara"));
        lobby.Host.Step();
        lobby.Tap("CopyButton");
        lobby.Tap("WhatsAppButton");
        lobby.Tap("ShareButton");

        const string text = LobbyManager.SHARE_TEXT + "AB 12&x";
        Assert.Equal(text, Clipboard.text);
        Assert.Contains(LobbyManager.COPIED_NOTICE, lobby.ToastTexts());
        // Escaping turns the space into %20 and the ampersand into %26. The clipboard gets the
        // plain text, only the addresses get this form.
        var encoded = Uri.EscapeDataString(text);
        Assert.Equal(
            [
                "whatsapp://send?text=" + encoded,
                "mailto:?subject=" + Uri.EscapeDataString(LobbyManager.SHARE_SUBJECT) + "&body=" + encoded,
            ],
            launcher.Opened);
        // Searches for "&x" and not for a lone ampersand, because the mail address holds a genuine
        // one before body.
        Assert.DoesNotContain(launcher.Opened, url => url.Contains(' ', StringComparison.Ordinal) || url.Contains("&x", StringComparison.Ordinal));
    }

    [Fact]
    public void WhatsApp_without_a_desktop_WhatsApp_does_nothing()
    {
        var lobby = OpenLobby(whatsApp: false);
        Joining(FullLobby("K7QF2M", true, 0, "Mara"));
        Assert.False(lobby.Find("WhatsAppButton").GetComponent<Button>()!.interactable);
        // Called directly, because the unusable button would not pass a tap on; the handler has to
        // refuse by itself.
        Lobby.OnWhatsAppShare();
        Assert.Empty(launcher.Opened);
    }

    [Fact]
    public void Quitting_asks_first_and_tells_the_server_only_once_the_menu_has_loaded()
    {
        var lobby = OpenLobby();
        Joining(FullLobby("K7QF2M", true, 0, "Mara"));
        lobby.Host.Press(KeyCode.Escape);
        Assert.True(lobby.IsShown("QuitModal"));
        Assert.True(lobby.IsShown("BlurBackground"));
        // The second Escape closes the dialog again and does not count as a confirmation.
        lobby.Host.Press(KeyCode.Escape);
        Assert.False(lobby.IsShown("QuitModal"));

        lobby.Tap("LeaveButton");
        lobby.Host.Enter();
        // Two calls stand for a doubled confirmation. Neither sends anything yet; the message goes
        // out during the frames below, and only once.
        Lobby.OnLobbyQuit();
        Lobby.OnLobbyQuit();
        Assert.Empty(lobby.Link.Sent);
        lobby.Host.StepFrames(3);

        Assert.Equal(["lobbyQuit"], lobby.Link.Events);
        Assert.Null(SceneManager.GetSceneByName(SceneList.LOBBY));
        // Exactly one main menu may be loaded, so the second call must not have loaded another.
        Assert.Single(lobby.Host.Enter().Game.Scenes.Loaded, s => s.name == SceneList.MAIN_MENU);
    }
}
