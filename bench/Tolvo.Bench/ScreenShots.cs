/*
 * Drives the client's screens into chosen states and saves a picture of each. Run opens one window
 * and passes a Shooter to the walks, which start games, call the managers' handlers directly with
 * made-up server events, and step time forward before each shot. No server takes part in the menu
 * and lobby walks: StandInLink prints what the client sends and answers nothing. Later shots build
 * on the state left by earlier ones in the same game, so their order matters.
 */
using System.Globalization;
using Project;
using Project.Managers;
using Project.Networking;
using Project.Scenes;
using Project.Utility;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.Hosting;
using Tolvo.Engine.Json;
using Tolvo.Engine.Raylib;
using Tolvo.Engine.UI;

namespace Tolvo.Bench;

/// <summary>
/// Writes a PNG of every state of the main menu, the lobby, the solitaire, the tutorial and the match table, drawn by the window
/// host: "dotnet run --project bench/Tolvo.Bench -- screens DIR [WIDTHxHEIGHT]" (under xvfb-run
/// when there is no display). The menu and lobby run over a stand-in connection.
/// </summary>
internal static class ScreenShots
{
    /// <summary>
    /// W is a wide letter in proportional fonts, so these two strings put the layout under strain.
    /// </summary>
    private const string LongName = "WWWWWWWWWWWWWWWWWWWW";
    private const string LongCode = "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW";

    public static void Run(string[] args)
    {
        var directory = args.Length > 1 ? args[1] : "screens";
        var size = args.Length > 2 ? args[2].Split('x') : ["540", "960"];
        // Tested before the directory is created, so a machine without a display is left
        // unchanged.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return;
        }

        Directory.CreateDirectory(directory);
        using var host = new RaylibHost(new RaylibHostOptions
        {
            FitToScreen = false,
            WindowWidth = int.Parse(size[0], CultureInfo.InvariantCulture),
            WindowHeight = int.Parse(size[1], CultureInfo.InvariantCulture),
        });
        host.Open();
        var shots = new Shooter(host, directory);
        Menu(shots);
        Lobby(shots);
        SolitaireStates(shots);
        SolitaireWinShots.Walk(shots);
        TutorialShots.Walk(shots);
        TableShots.Walk(shots);
    }

    private static void Menu(Shooter shots)
    {
        // Diagnostics are switched on for this game because the last shot opens that page.
        var (game, link) = shots.Menu(diagnostics: true);
        shots.Shoot(game, "menu-fresh", 0.5);
        MenuOf().nameField!.GetComponent<InputField>()!.text = LongName;
        shots.Shoot(game, "menu-name", 0.2);
        // The link is cut by hand, and four seconds of game time pass before the shot.
        link.IsConnected = false;
        shots.Shoot(game, "menu-offline", 4);
        // Connected again before the join page is opened.
        link.IsConnected = true;

        MenuOf().OnJoin();
        MenuOf().lobbyCodeField!.text = LongCode;
        shots.Shoot(game, "menu-join", 0.3);
        MenuOf().OnLobbyEntryDenied(new SocketIOEvent("lobbyEntryDenied", JsonValue.Parse("{\"reason\":1}")));
        shots.Shoot(game, "menu-join-denied", 1);
        MenuOf().LobbyBack();
        shots.Steps(game, 6);

        MenuOf().OnRulesButton();
        shots.Shoot(game, "menu-rules-top", 0.3);
        // Position 1 is the end used for the bottom shot; the top shot comes before the position
        // is touched. The rules page must be open for this lookup to find its scroll area.
        Component.FindObjectOfType<ScrollRect>()!.verticalPosition = 1;
        shots.Shoot(game, "menu-rules-bottom", 0.3);
        MenuOf().OnRulesBack();

        MenuOf().OnFeedbackButton();
        // Six copies of a 47-character sentence make 282 characters.
        MenuOf().feedbackField!.text = string.Concat(Enumerable.Repeat("The lobby could say more about who is leading. ", 6));
        shots.Shoot(game, "menu-feedback", 0.3);
        MenuOf().OnFeedbackBack();

        var settings = Component.FindObjectOfType<SettingsManager>()!;
        settings.OnSettingsButton();
        shots.Shoot(game, "menu-settings", 0.3);
        settings.OnSettingsBack();

        MenuOf().OnDiagnosticsButton();
        shots.Shoot(game, "menu-diagnostics", 0.3);
    }

    private static void Lobby(Shooter shots)
    {
        var (game, _) = shots.Menu(diagnostics: false);
        MenuOf().EnterLobbyConfirm();
        // The lobby needs some frames to load after the confirmation; its manager is looked up
        // only after them.
        shots.Steps(game, 0.3);
        var lobby = Component.FindObjectOfType<LobbyManager>()!;
        // Starts the lobby as its leader with one player; the events below add to this state.
        lobby.OnLobbyJoining(Event("playerJoinedLobby", "{\"name\":\"K7QX2\",\"leader\":true,\"myIndex\":0,\"players\":[\"Ann\"]}"));
        lobby.GetComponent<ClockSettingsLabel>()!.OnClockSettings(Event("clockSettings", "{\"turnTime\":45,\"readyTime\":30}"));
        shots.Shoot(game, "lobby-leader-alone", 0.3);
        lobby.OnNewPlayerJoin(Event("newPlayerJoined", "{\"name\":\"Bot 1\"}"));
        shots.Shoot(game, "lobby-leader-two", 0.3);
        lobby.OnNewPlayerJoin(Event("newPlayerJoined", "{\"name\":\"" + LongName + "\"}"));
        // Two joins without a shot between them bring the table to four: Ann, Bot 1, the long name
        // and Bot 2.
        lobby.OnNewPlayerJoin(Event("newPlayerJoined", "{\"name\":\"Bot 2\"}"));
        shots.Shoot(game, "lobby-leader-four", 0.3);
        lobby.OnCopyLink();
        shots.Shoot(game, "lobby-copied", 0.8);
        // Indexes count from zero, so 3 is Bot 2, the last to join.
        lobby.OnPlayerLeft(Event("playerLeft", "{\"index\":3,\"leftWhat\":1}"));
        shots.Shoot(game, "lobby-departure", 1.5);
        // A second joining event on the same lobby replaces the role: no longer leader, and index
        // 2 makes this player Ann.
        lobby.OnLobbyJoining(Event("ral", "{\"name\":\"" + LongCode + "\",\"leader\":false,\"myIndex\":2,\"players\":[\"" + LongName + "\",\"Bea\",\"Ann\"]}"));
        shots.Shoot(game, "lobby-not-leader", 6);
        lobby.OnBack();
        shots.Shoot(game, "lobby-quit", 0.3);
    }

    private static void SolitaireStates(Shooter shots)
    {
        var game = shots.NewGame();
        // The fixed seed gives the scene the same random numbers on each run, so pictures from two
        // runs can be compared.
        SolitaireScene.Register(game.Scenes, () => new Random(7));
        game.Scenes.LoadNow(SolitaireScene.Name);
        shots.Shoot(game, "solitaire-dealt", 2);
        var solitaire = Component.FindObjectOfType<Solitaire>()!;
        var input = Component.FindObjectOfType<UserInput>()!;
        // Selects the last card of the fourth pile by setting the slot directly, without any
        // pointer input.
        input.slot1 = GameObject.Find(solitaire.bottoms[3][^1])!;
        shots.Shoot(game, "solitaire-selected", 0.2);
        input.ClearSelection();
        SolitaireDialogs(shots, game);

        // A long fan: twelve face-up cards laid on the last card of the longest pile.
        var under = GameObject.Find(solitaire.bottoms[6][^1])!;
        foreach (var name in solitaire.deck.Take(12))
        {
            // Each card is placed from the one before it, 0.3 lower and 0.01 nearer, so twelve
            // cards reach 3.6 below the starting card.
            var at = under.transform.position;
            var card = Component.Instantiate(solitaire.cardTemplate, new System.Numerics.Vector3(at.X, at.Y - 0.3f, at.Z - 0.01f), null);
            // Parenting to the previous card makes the fan one chain, not twelve siblings.
            card.transform.SetParent(under.transform);
            card.name = name;
            card.GetComponent<SolitaireGame.Selectable>()!.faceUp = true;
            under = card;
        }

        shots.Shoot(game, "solitaire-long-pile", 0.2);
        foreach (var place in solitaire.topPos)
        {
            // Puts 13, a king's rank, on each top place to reach the won state without playing.
            // The cards no longer match the values after this, so it comes last.
            place.GetComponent<SolitaireGame.Selectable>()!.value = 13;
        }

        shots.Shoot(game, "solitaire-won", 0.3);
    }

    private static void SolitaireDialogs(Shooter shots, Game game)
    {
        var session = Component.FindObjectOfType<SolitaireSession>()!;
        var hud = Component.FindObjectOfType<SolitaireHud>()!;

        // A search that never ends shows what the player sees while one runs; then searches end at once.
        session.search.runner = _ => new TaskCompletionSource<Action>().Task;
        // With this option on, NewGame starts a search, which the runner above keeps pending for
        // the shot.
        session.options.WinnableOnly = true;
        session.NewGame();
        shots.Shoot(game, "solitaire-finding", 0.3);
        // The pending search is cancelled before the option and the runner change.
        session.CancelSearch();
        session.options.WinnableOnly = false;
        // Runs the hint's search inline, so its result is there for the next shot.
        session.search.runner = BackgroundSearch.Inline;
        session.ShowHint();
        shots.Shoot(game, "solitaire-hint", 0.2);
        GameObject.Find("UserInput")!.GetComponent<UserInput>()!.ClearSelection();
        var solitaire = Component.FindObjectOfType<Solitaire>()!;
        Component.FindObjectOfType<KeyboardPlay>()!.focus.Show(GameObject.Find(solitaire.bottoms[4][^1])!);
        shots.Shoot(game, "solitaire-focus", 0.2);
        Component.FindObjectOfType<KeyboardPlay>()!.focus.Hide();
        // One dialog is open at a time; each is hidden again before the next is shown.
        foreach (var (name, dialog) in new[] { ("options", hud.optionsDialog), ("statistics", hud.statsDialog), ("leave", hud.leaveDialog), ("reset", hud.resetDialog) })
        {
            dialog.SetActive(true);
            shots.Shoot(game, "solitaire-" + name, 0.2);
            dialog.SetActive(false);
        }
    }

    /// <summary>
    /// Looks the menu up afresh on each call, so it follows the current game; it expects a menu to
    /// be loaded.
    /// </summary>
    private static MenuManager MenuOf() => Component.FindObjectOfType<MenuManager>()!;

    private static SocketIOEvent Event(string name, string json) => new(name, JsonValue.Parse(json));

    internal sealed class Shooter(RaylibHost host, string directory)
    {
        public Game NewGame()
        {
            var game = new Game(host.CreateGameOptions(prefsPath: null));
            // The static lookups used by the walks take no game argument, so the new game must be
            // made current first.
            game.MakeCurrent();
            return game;
        }

        /// <summary>A booted main menu over an empty "Online" scene and a stand-in connection.</summary>
        public (Game Game, StandInLink Link) Menu(bool diagnostics)
        {
            var game = NewGame();
            game.GetState<ClientSettings>().Diagnostics = diagnostics;
            var link = new StandInLink();
            // The link is put in place before the boot scene loads, so the scenes start with it.
            ServerLink.Use(link);
            game.Scenes.Register(BootScene.NAME, BootScene.Build);
            game.Scenes.Register(SceneList.MAIN_MENU, MainMenuScene.Build);
            game.Scenes.Register(SceneList.LOBBY, LobbyScene.Build);
            game.Scenes.Register(SceneList.ONLINE, static _ => { });
            game.Scenes.LoadNow(BootScene.NAME);
            // Twelve steps take the game from the boot scene to the menu before the caller looks
            // for it.
            Steps(game, 0.2);
            return (game, link);
        }

        public void Steps(Game game, double seconds)
        {
            // Rounds up to whole frames at 60 a second: 0.5 gives 30, and 0.01 still gives 1.
            var frames = (int)Math.Ceiling(seconds * 60);
            for (var i = 0; i < frames; i++)
            {
                // Window input is ignored, so a stray key or pointer movement cannot change a
                // picture.
                host.Step(game, HeadlessHost.FrameTicks, readInput: false);
            }
        }

        public void Shoot(Game game, string name, double afterSeconds)
        {
            // The waiting frames are stepped without drawing; the one draw below produces the
            // picture.
            Steps(game, afterSeconds);
            host.Draw(game);
            host.SaveScreenshot(Path.Combine(directory, name + ".png"));
        }
    }

    internal sealed class StandInLink : IServerLink
    {
        /// <summary>
        /// Settable so that a walk can show the offline state.
        /// </summary>
        public bool IsConnected { get; set; } = true;

        public void Send(string eventName) => Console.WriteLine("sent " + eventName);

        public void Send(string eventName, object record) => Console.WriteLine("sent " + eventName + " " + JsonUtility.ToJson(record));

        public void Reconnect(string reason) => Console.WriteLine("reconnect: " + reason);
    }
}
