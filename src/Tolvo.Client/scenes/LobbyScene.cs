/*
 * Builds the lobby's widgets in code and wires them to a LobbyManager. Build makes the manager
 * first, then each widget in turn, binds clicks to the manager's methods and stores in its fields
 * the widgets it has to reach later. From then on the manager runs the screen, as this class keeps
 * no reference to what it made. Build order is also drawing order: the quit dialog follows the
 * ordinary widgets and the line banner comes last, so later ones cover earlier ones.
 */
using System.Numerics;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>The lobby screen: room code and sharing, the players, start, and the quit dialog.</summary>
public static class LobbyScene
{
    /// <summary>What the lobby's toast says when a player leaves.</summary>
    public const string PLAYER_LEFT_NOTICE = "A player has left the lobby";

    private static readonly Vector2 C = UiKit.Center;
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative and
    /// those from Bottom positive. For a widget inside a panel they refer to the panel, not the
    /// screen.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    public static void Build(Scene scene)
    {
        // The argument is there to fit the callback that SceneSystem.Register takes; the widgets
        // hang from the canvas made here.
        _ = scene;
        var canvas = UiKit.Canvas();
        var root = canvas.transform;
        // Made before the widgets, because the listeners below bind to this instance and its
        // fields take the widgets as they are built.
        var lobby = new GameObject("LobbyManager").AddComponent<LobbyManager>();
        lobby.toastTemplate = ToastTemplate.Create(PLAYER_LEFT_NOTICE);

        // Kept above the band where toasts appear, so a notice never covers part of it.
        UiKit.Button(root, "LeaveButton", "< Leave", new Vector2(0, 1), new Vector2(78, -42), new Vector2(130, 46), ButtonStyle.Quiet).onClick.AddListener(lobby.OnBack);
        UiKit.Title(root, "Game Lobby", 112, 46);

        var codeCard = UiKit.Panel(root, "RoomCodeCard", Top, new Vector2(0, -250), new Vector2(460, 160));
        UiKit.Label(codeCard.transform, "RoomCodeLabel", "ROOM CODE", C, new Vector2(0, 48), new Vector2(400, 30), UiPalette.SmallSize, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        lobby.lobbyName = UiKit.Label(codeCard.transform, "RoomCode", "", C, new Vector2(0, -12), new Vector2(420, 80), 58, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        UiKit.Shrinking(lobby.lobbyName);

        // Three buttons 140 wide at -152, 0 and 152 leave gaps of 12 and span 444, just inside the
        // 460 of the card above.
        UiKit.Button(root, "CopyButton", "Copy", Top, new Vector2(-152, -372), new Vector2(140, 52), ButtonStyle.Secondary, 22).onClick.AddListener(lobby.OnCopyLink);
        var whatsApp = UiKit.Button(root, "WhatsAppButton", "WhatsApp", Top, new Vector2(0, -372), new Vector2(140, 52), ButtonStyle.Secondary, 22);
        whatsApp.onClick.AddListener(lobby.OnWhatsAppShare);
        lobby.whatsAppButton = whatsApp;
        UiKit.Button(root, "ShareButton", "Email", Top, new Vector2(152, -372), new Vector2(140, 52), ButtonStyle.Secondary, 22).onClick.AddListener(lobby.OnSystemShare);

        var playersCard = UiKit.Panel(root, "PlayersCard", C, new Vector2(0, -60), new Vector2(460, 236));
        UiKit.Label(playersCard.transform, "PlayersHeading", "PLAYERS", Top, new Vector2(0, -30), new Vector2(400, 30), UiPalette.SmallSize, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // Centred 142 below the card's top and 184 high, the list runs from 50 to 234 in a card of
        // 236. It has no room to grow unless the card grows too.
        var list = UiKit.Label(playersCard.transform, "PlayersList", "", Top, new Vector2(0, -142), new Vector2(420, 184), 28, UiPalette.Text, TextAnchor.UpperCenter);
        list.lineSpacing = 1.2f;
        UiKit.Shrinking(list);
        lobby.playersListElement = list;

        var addBot = UiKit.Button(root, "AddBotButton", "+ Add computer player", C, new Vector2(0, -212), new Vector2(320, 48), ButtonStyle.Quiet);
        addBot.onClick.AddListener(lobby.OnAddBot);
        lobby.addBotButton = addBot.gameObject;

        var waiting = UiKit.Panel(root, "WaitingForHost", Bottom, new Vector2(0, 196), new Vector2(460, 64), UiPalette.BackgroundBand);
        waiting.outlineColor = Color.clear;
        UiKit.Label(waiting.transform, "WaitingText", "Waiting for the host to start the game...", C, Vector2.Zero, new Vector2(430, 50), UiPalette.BodySize, UiPalette.TextMuted);
        // The manager gets the panel's object, so band and words switch as one. The band spans 164
        // to 228 from the bottom and the start button 68 to 152, so they do not overlap if both
        // are visible.
        lobby.waitingForHost = waiting.gameObject;

        var start = UiKit.Button(root, "StartGameButton", "Start Game", Bottom, new Vector2(0, 110), new Vector2(400, 84));
        start.onClick.AddListener(lobby.StartGameClick);
        lobby.startGame = start.gameObject;

        // Under the start button: the server's clock, read-only.
        var clock = UiKit.Label(root, "ClockSettings", "", Bottom, new Vector2(0, 38), new Vector2(460, 34), UiPalette.SmallSize, UiPalette.TextMuted);
        // Empty and inactive at first. The component that gets this label is attached to the
        // lobby's object, so it does not depend on the label's object being active.
        UiKit.Shrinking(clock).gameObject.SetActive(false);
        lobby.gameObject.AddComponent<ClockSettingsLabel>().label = clock;

        BuildQuitDialog(lobby, root);
        TableHud.BuildLineBanner(root, waitForRestore: false);
    }

    /// <summary>
    /// The dim layer and the dialog are siblings, so hiding one leaves the other: both are handed
    /// over and have to be switched together. The dim layer is made first, which puts it over the
    /// lobby's widgets but under the dialog.
    /// </summary>
    private static void BuildQuitDialog(LobbyManager lobby, Transform root)
    {
        var blur = UiKit.Filling(root, "BlurBackground");
        blur.AddComponent<Image>().color = UiPalette.Dim;
        blur.SetActive(false);
        lobby.blurBackground = blur;

        var modal = UiKit.Panel(root, "QuitModal", C, new Vector2(0, 20), new Vector2(440, 300));
        var body = modal.transform;
        UiKit.Label(body, "Heading", "Leave the lobby?", C, new Vector2(0, 92), new Vector2(400, 50), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(body, "Body", "You will go back to the main menu. You can join again with the room code.", C, new Vector2(0, 18), new Vector2(380, 80), UiPalette.BodySize, UiPalette.TextMuted);
        UiKit.Button(body, "QuitNoButton", "Stay", C, new Vector2(-100, -84), new Vector2(180, 68), ButtonStyle.Secondary).onClick.AddListener(lobby.OnQuitNo);
        UiKit.Button(body, "QuitYesButton", "Leave", C, new Vector2(100, -84), new Vector2(180, 68)).onClick.AddListener(lobby.OnLobbyQuit);
        modal.gameObject.SetActive(false);
        lobby.quitModal = modal.gameObject;
    }
}
