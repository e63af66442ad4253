/*
 * Checks the main menu: name entry, creating and joining a lobby, refusals, rules, tutorial, scene
 * changes, connection status and diagnostics. Each test boots the menu through MenuFixture, acts
 * by taps and keys or by calling a MenuManager handler, and then reads the screen, the log,
 * PlayerPrefs or the events kept by the fake link. Stored values and settings have to be in place
 * before the boot, so they are passed in the before callback. Host.Enter comes ahead of direct
 * handler calls and static lookups, which work on the host entered last.
 */
using Project;
using Project.Managers;
using Project.Networking;
using Project.Utility;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.menu;

public class MenuManagerTests
{
    [Fact]
    public void Create_and_join_stay_unusable_until_the_online_scene_has_loaded()
    {
        // The online scene is not registered here, so it can never load and the buttons stay
        // unusable.
        var waiting = new MenuFixture(withOnline: false);
        Assert.False(waiting.Button("CreateButton").interactable);
        Assert.False(waiting.Button("JoinButton").interactable);
        // A tap on the unusable button must not reach the link.
        waiting.Tap("CreateButton");
        Assert.Empty(waiting.Link.Sent);

        var ready = new MenuFixture();
        Assert.True(ready.Button("CreateButton").interactable);
        Assert.True(ready.Button("JoinButton").interactable);
        Assert.True(ready.Host.Log.Contains("Online scene loaded"));
        // Loading the online scene must not take the place of the menu as the active scene.
        Assert.Equal(SceneList.MAIN_MENU, SceneManager.GetActiveScene()!.name);
    }

    [Fact]
    public void On_a_first_start_the_name_is_empty_and_create_sends_an_empty_name_and_id()
    {
        var menu = new MenuFixture();
        Assert.Equal("", menu.Field("NameInput").text);
        Assert.True(menu.IsShown("Placeholder"));

        menu.Tap("CreateButton");
        var sent = menu.Link.Single("requestCreateLobby");
        // The raw text is compared, so the field names, their order and the empty strings are all
        // fixed. Missing values go out as empty strings, not as null.
        Assert.Equal("""{"playerName":"","gid":""}""", sent.RawText);
    }

    /// <summary>
    /// A stored "0" counts as no name and shows an empty input.
    /// </summary>
    [Theory]
    [InlineData("0", "")]
    [InlineData("Mara", "Mara")]
    public void A_stored_name_is_shown_unless_it_is_0(string stored, string shown)
    {
        var menu = new MenuFixture(before: _ => PlayerPrefs.SetString("playerName", stored));
        Assert.Equal(shown, menu.Field("NameInput").text);
    }

    [Fact]
    public void Typing_a_name_stores_every_keystroke_and_sends_only_at_the_end_of_the_edit()
    {
        // The stored gid has to travel with the name in the message.
        var menu = new MenuFixture(before: _ => PlayerPrefs.SetString("gid", "g-42"));
        menu.TypeInto("NameInput", "Jo");
        menu.Host.Type("e");
        menu.Host.Enter();
        // Storing happens while the input still has the focus; sending waits until the edit ends.
        Assert.Equal("Joe", PlayerPrefs.GetString("playerName", ""));
        Assert.Empty(menu.Link.Sent);

        menu.Host.Press(KeyCode.Return);
        Assert.Equal("""{"playerName":"Joe","gid":"g-42"}""", menu.Link.Single("clientNameChange").RawText);

        // Ending an edit without a change sends the name again, which makes two events.
        menu.Tap("NameInput");
        menu.Host.Press(KeyCode.Return);
        Assert.Equal(2, menu.Link.Events.Count(e => e == "clientNameChange"));
        Assert.True(menu.Host.Log.Contains("End edit hit"));
    }

    /// <summary>
    /// The code is neither trimmed nor changed in case. Even three spaces count as a code and are
    /// sent.
    /// </summary>
    [Theory]
    [InlineData("ab12cd")]
    [InlineData(" AB 12 ")]
    [InlineData("   ")]
    [InlineData("<b>\"x\"</b>")]
    public void A_typed_room_code_goes_out_exactly_as_typed(string code)
    {
        var menu = new MenuFixture(before: _ => PlayerPrefs.SetString("playerName", "Ann"));
        menu.Tap("JoinButton");
        Assert.False(menu.IsShown("JoinCreate"));
        // Opening the panel focuses the input, which is why the code can be typed without a tap
        // first.
        Assert.True(menu.Field("LobbyCodeInput").isFocused);
        menu.Host.Type(code);
        menu.Tap("EnterLobbyButton");

        var sent = menu.Link.Single("requestEnterLobby");
        // Compared after parsing, so the escaping of quotes in the JSON plays no part.
        Assert.Equal(code, sent.GetField("lobbyName")!.StringValue);
        Assert.Equal("Ann", sent.GetField("playerName")!.StringValue);
    }

    [Fact]
    public void Enter_in_the_code_input_sends_the_code_and_escape_closes_the_panel_keeping_it()
    {
        var menu = new MenuFixture();
        menu.Tap("JoinButton");
        menu.Host.Type("QWERTY");
        menu.Host.Press(KeyCode.Return);
        Assert.Equal("QWERTY", menu.Link.Single("requestEnterLobby").GetField("lobbyName")!.StringValue);

        // Return ended the edit, so the input is tapped again and Escape is tried from within it.
        menu.Tap("LobbyCodeInput");
        menu.Host.Press(KeyCode.Escape);
        Assert.False(menu.IsShown("EnterLobby"));
        Assert.True(menu.IsShown("JoinCreate"));
        Assert.Equal("QWERTY", menu.Menu.lobbyCodeInput);
        // Still one event: closing with Escape ends the edit but must not send the code a second
        // time.
        Assert.Single(menu.Link.Sent);
    }

    [Fact]
    public void Send_without_a_code_or_after_deleting_it_sends_nothing()
    {
        var menu = new MenuFixture();
        menu.Tap("JoinButton");
        // Two ways to have no code: nothing typed yet, and "AB" removed by two backspaces. The
        // second would fail if the deleted text were still remembered.
        menu.Tap("EnterLobbyButton");
        menu.Tap("LobbyCodeInput");
        menu.Host.Type("AB");
        menu.Host.Press(KeyCode.Backspace);
        menu.Host.Press(KeyCode.Backspace);
        menu.Tap("EnterLobbyButton");
        Assert.Empty(menu.Link.Sent);
    }

    /// <summary>
    /// The reason may be a number or numeric text. The cases 1, "1", 1.5 and "1.0" show that there
    /// is no such lobby, while 2 and -7 show that it is full.
    /// </summary>
    [Theory]
    [InlineData("""{"reason":1}""", MenuManager.NO_SUCH_LOBBY)]
    [InlineData("""{"reason":"1"}""", MenuManager.NO_SUCH_LOBBY)]
    [InlineData("""{"reason":2}""", MenuManager.LOBBY_FULL)]
    [InlineData("""{"reason":-7}""", MenuManager.LOBBY_FULL)]
    [InlineData("""{"reason":1.5}""", MenuManager.NO_SUCH_LOBBY)]
    [InlineData("""{"reason":"1.0"}""", MenuManager.NO_SUCH_LOBBY)]
    public void A_refused_entry_shows_its_toast_and_leaves_the_code_panel_open(string payload, string text)
    {
        var menu = new MenuFixture();
        menu.Tap("JoinButton");
        menu.Host.Type("NOPE12");
        menu.Host.Enter();
        menu.Menu.OnLobbyEntryDenied(MenuFixture.Event("lobbyEntryDenied", payload));
        menu.Host.Step();

        Assert.Equal([text], menu.ToastTexts());
        Assert.True(menu.IsShown("EnterLobby"));
        // The typed code is kept, so the player can correct it instead of starting over.
        Assert.Equal("NOPE12", menu.Field("LobbyCodeInput").text);
    }

    /// <summary>
    /// A missing reason, text that is no number and a boolean all throw before a toast is made.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"reason":"full"}""")]
    [InlineData("""{"reason":true}""")]
    public void A_refusal_without_a_numeric_reason_aborts_and_shows_no_toast(string payload)
    {
        var menu = new MenuFixture();
        Assert.Throws<PayloadException>(() => menu.Menu.OnLobbyEntryDenied(MenuFixture.Event("lobbyEntryDenied", payload)));
        menu.Host.Step();
        Assert.Empty(menu.ToastTexts());
    }

    [Fact]
    public void Many_refusals_in_a_row_each_show_a_toast_and_all_of_them_go_away()
    {
        var menu = new MenuFixture();
        // One refusal a frame keeps the first toast alive until the last is made, so all 40 are on
        // screen together.
        for (var i = 0; i < 40; i++)
        {
            menu.Host.Enter();
            menu.Menu.OnLobbyEntryDenied(MenuFixture.Event("lobbyEntryDenied", """{"reason":1}"""));
            menu.Host.Step();
        }

        Assert.Equal(40, menu.ToastTexts().Length);
        // The wait is long enough for the newest toast to go as well. The button check after it
        // shows that the menu still works.
        menu.Host.RunFor(6.5);
        Assert.Empty(menu.ToastTexts());
        Assert.True(menu.Button("CreateButton").interactable);
    }

    [Fact]
    public void Rules_open_over_the_menu_scroll_and_close_with_back_or_escape()
    {
        var menu = new MenuFixture();
        menu.Tap("RulesButton");
        Assert.True(menu.IsShown("Rules"));
        Assert.False(menu.IsShown("JoinCreate"));
        // A frame passes before the scroll range is read. A range above zero means that the text
        // is longer than its view.
        menu.Host.Step();
        var scroll = menu.Find("RulesText").GetComponent<Tolvo.Engine.UI.ScrollRect>()!;
        Assert.True(scroll.ScrollRange > 0);

        menu.Tap("RulesBackButton");
        Assert.True(menu.IsShown("JoinCreate"));
        menu.Tap("RulesButton");
        menu.Host.Press(KeyCode.Escape);
        Assert.False(menu.IsShown("Rules"));
        Assert.True(menu.IsShown("JoinCreate"));
    }

    [Fact]
    public void The_tutorial_button_says_it_is_coming_while_the_build_has_no_tutorial()
    {
        // No tutorial scene is registered, so the button may only show a notice and the menu has
        // to stay loaded.
        var menu = new MenuFixture();
        menu.Tap("TutorialButton");
        Assert.Equal([MenuManager.TUTORIAL_COMING_SOON], menu.ToastTexts());
        Assert.NotNull(SceneManager.GetSceneByName(SceneList.MAIN_MENU));
    }

    [Fact]
    public void The_tutorial_replaces_the_menu_once_however_often_it_is_chosen()
    {
        var menu = new MenuFixture(extraScenes: SceneList.TUTORIAL);
        menu.Tap("TutorialButton");
        menu.Host.Enter();
        // The second choice comes before the scene change has finished. It must not load the
        // tutorial twice or try to unload a menu that is already gone.
        menu.Menu.OnTutorialScene();
        menu.Host.StepFrames(3);
        Assert.Single(menu.Host.Enter().Game.Scenes.Loaded, s => s.name == SceneList.TUTORIAL);
        Assert.Null(SceneManager.GetSceneByName(SceneList.MAIN_MENU));
        Assert.Equal(0, menu.Host.Log.Count("Failed to unload level"));
    }

    [Fact]
    public void Entering_the_lobby_directly_loads_it_and_then_unloads_the_menu()
    {
        var menu = new MenuFixture();
        menu.Menu.EnterLobbyConfirm();
        // The change takes a few frames; afterwards the lobby must be there and the menu gone.
        menu.Host.StepFrames(3);
        Assert.NotNull(SceneManager.GetSceneByName(SceneList.LOBBY));
        Assert.Null(SceneManager.GetSceneByName(SceneList.MAIN_MENU));
    }

    [Fact]
    public void Back_from_the_lobby_the_menu_is_usable_at_once_and_shows_the_stored_name()
    {
        var menu = new MenuFixture(before: _ => PlayerPrefs.SetString("playerName", "Ivo"));
        menu.Menu.EnterLobbyConfirm();
        menu.Host.StepFrames(3);
        menu.Host.Enter();
        GameObject.Find("LobbyManager")!.GetComponent<LobbyManager>()!.OnLobbyQuit();
        menu.Host.StepFrames(3);

        Assert.Null(SceneManager.GetSceneByName(SceneList.LOBBY));
        Assert.True(menu.Button("CreateButton").interactable);
        Assert.Equal("Ivo", menu.Field("NameInput").text);
        // The online scene outlives the trip to the lobby. The new menu finds it loaded already,
        // which is why its buttons work without another wait.
        Assert.True(menu.Host.Log.Contains("Current level (Online) is already loaded into the game."));
        // The Menu property looks the manager up anew, so this reaches the menu built after the
        // return and proves that it handles events.
        menu.Menu.OnLobbyEntryDenied(MenuFixture.Event("lobbyEntryDenied", """{"reason":2}"""));
        menu.Host.Step();
        Assert.Equal([MenuManager.LOBBY_FULL], menu.ToastTexts());
    }

    [Fact]
    public void With_the_server_down_the_menu_says_so_still_hands_requests_over_and_recovers_by_itself()
    {
        var menu = new MenuFixture();
        menu.Link.IsConnected = false;
        menu.Host.Step();
        Assert.Equal(MenuManager.STATUS_CONNECTING, menu.Find("ConnectionStatus").GetComponent<Tolvo.Engine.UI.Text>()!.text);
        // The status turns from connecting to unreachable only once the grace time has passed.
        menu.Host.RunFor(MenuManager.CONNECTING_GRACE_SECONDS);
        Assert.Equal(MenuManager.STATUS_UNREACHABLE, menu.Find("ConnectionStatus").GetComponent<Tolvo.Engine.UI.Text>()!.text);

        menu.Tap("CreateButton");
        // The request is handed to the link even while the line is down, and the toast tells the
        // player about the state.
        Assert.Equal(["requestCreateLobby"], menu.Link.Events);
        Assert.Equal([MenuManager.SERVER_UNREACHABLE], menu.ToastTexts());

        menu.Link.IsConnected = true;
        menu.Host.Step();
        Assert.False(menu.IsShown("ConnectionStatus"));
        Assert.True(menu.Button("JoinButton").interactable);
    }

    [Fact]
    public void A_first_connection_still_under_way_is_not_called_a_reconnection_but_a_later_drop_is()
    {
        // The link is put in place only after the boot and starts out disconnected, like a first
        // connection that is still being made.
        var menu = new MenuFixture(linkAtBoot: false);
        menu.Link.IsConnected = false;
        ServerLink.Use(menu.Link);
        // One second beyond the grace time, so the unreachable status is due while the banner must
        // stay hidden.
        menu.Host.RunFor(MenuManager.CONNECTING_GRACE_SECONDS + 1);
        Assert.False(menu.IsShown("LineBanner"));
        Assert.Equal(MenuManager.STATUS_UNREACHABLE, menu.Find("ConnectionStatus").GetComponent<Tolvo.Engine.UI.Text>()!.text);

        // The line has to be seen as connected for some frames first; only then does the next drop
        // count as a reconnection.
        menu.Link.IsConnected = true;
        menu.Host.StepFrames(2);
        menu.Link.IsConnected = false;
        menu.Host.StepFrames(2);
        Assert.True(menu.IsShown("LineBanner"));
        Assert.Equal(LineWatch.RECONNECTING, menu.Find("LineBanner").GetComponentInChildren<Tolvo.Engine.UI.Text>()!.text);
    }

    [Fact]
    public void A_very_long_name_is_cut_at_the_input_limit_and_odd_characters_pass_through()
    {
        var menu = new MenuFixture();
        menu.TypeInto("NameInput", new string('n', 200));
        menu.Host.Enter();
        // Of 200 characters typed, 20 are kept.
        Assert.Equal(20, PlayerPrefs.GetString("playerName", "").Length);

        // The input is at its limit, so it is emptied first; otherwise no further character would
        // fit.
        menu.Field("NameInput").text = "";
        menu.Host.Type("<i>\"Q\"</i>");
        menu.Host.Press(KeyCode.Return);
        // The last message with a payload is the one from this edit. Parsing it undoes the JSON
        // escaping before the comparison.
        Assert.Equal("<i>\"Q\"</i>", menu.Link.Sent.Select(s => s.Json).Where(j => j is not null)
            .Select(j => Tolvo.Engine.Json.JsonValue.Parse(j!).GetField("playerName")!.StringValue).Last());
    }

    [Fact]
    public void Diagnostics_are_hidden_unless_the_setting_asks_for_them()
    {
        // Without the setting the button is not on the screen at all, rather than merely unusable.
        var plain = new MenuFixture();
        Assert.False(plain.IsShown("DiagnosticsButton"));

        var diagnosing = new MenuFixture(before: game => game.GetState<ClientSettings>().Diagnostics = true);
        diagnosing.Tap("DiagnosticsButton");
        Assert.True(diagnosing.IsShown("Diagnostics"));
        diagnosing.Tap("BasicExceptionButton");
        diagnosing.Tap("TargetButton");
        diagnosing.Tap("SequenceExceptionButton");
        // The sequence raises its exception over the following frames, so these have to run before
        // the log is read.
        diagnosing.Host.StepFrames(2);
        diagnosing.Tap("ThreadExceptionButton");
        // The background thread logs in its own time, so the host runs until the entry appears,
        // for five seconds at most.
        Assert.True(diagnosing.Host.RunUntil(() => diagnosing.Host.Log.Contains("Oh Noes, I crashed in the background!"), TimeSpan.FromSeconds(5)));

        var log = diagnosing.Host.Log;
        Assert.True(log.Contains("Oh Bother", LogLevel.Error));
        Assert.True(log.Contains("_targetObject", LogLevel.Error));
        Assert.True(log.Contains("Oh Co-Bother....", LogLevel.Error));
        // Each failure ends up in the log as an error and the panel stays open, so none of them
        // stops the game.
        Assert.True(diagnosing.IsShown("Diagnostics"));
    }
}
