/*
 * Builds the main menu in code and wires it to a MenuManager. Build makes the manager, the title
 * and the main choices, then the dialogs, each in its own helper that binds its buttons to the
 * manager and stores the parts the manager needs in its fields. The settings dialog is separate,
 * so Build links it to the manager and to the settings button afterwards. The order matters: the
 * choices must exist before the settings are linked, and what is built later is drawn over what
 * came before.
 */
using System.Numerics;
using Project.Art;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>The main menu screen: name, create and join, and the join, rules, feedback and diagnostics dialogs.</summary>
public static class MainMenuScene
{
    private const float SmallCaption = 21f;

    /// <summary>
    /// Used as the anchor for nearly everything here. Offsets then count from the middle of the
    /// parent, which is the screen for the choices and the card for a dialog's contents.
    /// </summary>
    private static readonly Vector2 C = UiKit.Center;

    private static readonly Vector2 TopRightCorner = new(1, 1);

    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = UiKit.Canvas();
        var root = canvas.transform;
        // Needed before any helper runs, since they bind listeners to this instance and fill its
        // fields.
        var menu = new GameObject("MenuManager").AddComponent<MenuManager>();
        menu.toastTemplate = ToastTemplate.Create();

        UiKit.Title(root, "TOLVO", 150, 88).color = UiPalette.Accent;
        UiKit.Label(root, "Subtitle", "Four cards. Lowest total wins.", new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(480, 34), UiPalette.BodySize, UiPalette.TextMuted);
        CardFan(root);

        // The button comes back without a listener, because the dialog it opens is not built yet;
        // it gets one at the end of the settings wiring.
        var settingsButton = BuildChoices(menu, root);
        var status = UiKit.Label(root, "ConnectionStatus", MenuManager.STATUS_CONNECTING, new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(480, 40), UiPalette.SmallSize, UiPalette.TextMuted);
        menu.connectionStatus = status;

        BuildJoinDialog(menu, root);
        BuildRulesDialog(menu, root);
        BuildFeedbackDialog(menu, root);
        BuildDiagnosticsDialog(menu, root);
        // Shares the menu's toast template, so both raise their notices from the same one.
        var settings = SettingsDialog.Build(root, menu.toastTemplate);
        settings.joinCreate = menu.joinCreate;
        // Relies on BuildChoices having set nameField, which holds the input's game object and not
        // the InputField itself. Without that earlier call this would fail on null.
        settings.menuNameField = menu.nameField!.GetComponent<InputField>();
        // The name can be typed in two places, the menu and the settings. Both inputs report to
        // the same two manager methods, so a change in either takes the same path.
        settings.nameField!.onValueChanged.AddListener(menu.OnNameChanged);
        settings.nameField.onEndEdit.AddListener(menu.OnNameChangedEnd);
        settingsButton.onClick.AddListener(settings.OnSettingsButton);

        // The status line at the foot says how a first connection goes; the banner is for a line that drops.
        TableHud.BuildLineBanner(root, waitForRestore: false).connectingGrace = float.PositiveInfinity;
    }

    /// <summary>The main choices; returns the settings button, which the settings dialog built later answers.</summary>
    private static Button BuildChoices(MenuManager menu, Transform root)
    {
        // One full-screen layer holds all the choices, so switching off joinCreate hides them
        // together while the title, the cards and the status line stay.
        var choices = UiKit.Filling(root, "JoinCreate");
        var panel = choices.transform;
        UiKit.Label(panel, "NameLabel", "YOUR NAME", C, new Vector2(0, 52), new Vector2(400, 30), UiPalette.SmallSize, UiPalette.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var name = UiKit.Input(panel, "NameInput", "Enter your name", C, new Vector2(0, 6), new Vector2(400, 64), 20);
        name.onValueChanged.AddListener(menu.OnNameChanged);
        name.onEndEdit.AddListener(menu.OnNameChangedEnd);

        var create = UiKit.Button(panel, "CreateButton", "Create Game", C, new Vector2(0, -96), new Vector2(400, 78));
        create.onClick.AddListener(menu.OnCreate);
        var join = UiKit.Button(panel, "JoinButton", "Join Game", C, new Vector2(0, -190), new Vector2(400, 78), ButtonStyle.Secondary);
        join.onClick.AddListener(menu.OnJoin);

        // Three small buttons across the width of the column above, 8 apart.
        var small = new Vector2(128, 56);
        UiKit.Button(panel, "RulesButton", "How to Play", C, new Vector2(-136, -290), small, ButtonStyle.Quiet, SmallCaption).onClick.AddListener(menu.OnRulesButton);
        UiKit.Button(panel, "TutorialButton", "Tutorial", C, new Vector2(0, -290), small, ButtonStyle.Quiet, SmallCaption).onClick.AddListener(menu.OnTutorialScene);
        UiKit.Button(panel, "FeedbackButton", "Feedback", C, new Vector2(136, -290), small, ButtonStyle.Quiet, SmallCaption).onClick.AddListener(menu.OnFeedbackButton);
        // Two buttons 196 wide at -102 and 102 span -200 to 200 with a gap of 8, the same column
        // as the row above.
        UiKit.Button(panel, "SolitaireButton", "Solitaire", C, new Vector2(-102, -358), new Vector2(196, 56), ButtonStyle.Secondary, 23).onClick.AddListener(menu.OnSolitaireScene);
        var settings = UiKit.Button(panel, "SettingsButton", "Settings", C, new Vector2(102, -358), new Vector2(196, 56), ButtonStyle.Secondary, 23);
        // Anchored to the layer's corner: the offsets -86 and -28 less half of the 156 by 40 size
        // leave a margin of 8 to both edges. As a child of the layer it is hidden along with the
        // other choices.
        var diagnostics = UiKit.Button(panel, "DiagnosticsButton", "Diagnostics", TopRightCorner, new Vector2(-86, -28), new Vector2(156, 40), ButtonStyle.Quiet, SmallCaption);
        diagnostics.onClick.AddListener(menu.OnDiagnosticsButton);

        menu.joinCreate = choices;
        menu.nameField = name.gameObject;
        menu.createButton = create;
        menu.joinButton = join;
        menu.diagnosticsButton = diagnostics.gameObject;
        return settings;
    }

    private static void BuildJoinDialog(MenuManager menu, Transform root)
    {
        // The layer is the whole dialog and the card is the panel that carries its contents.
        // Widgets therefore go under the card, while the manager is given the layer to show and
        // hide.
        var (layer, card) = UiKit.Dialog(root, "EnterLobby", new Vector2(460, 420), 40);
        var body = card.transform;
        Heading(body, "Join a Game", 170);
        UiKit.Label(body, "Hint", "Type the room code from the host.", C, new Vector2(0, 98), new Vector2(400, 60), UiPalette.BodySize, UiPalette.TextMuted);
        var code = UiKit.Input(body, "LobbyCodeInput", "Room code", C, new Vector2(0, 18), new Vector2(380, 70), 32);
        code.textComponent!.fontSize = 30;
        // The same method hears each change and the end of editing, so it can receive the same
        // text twice in a row and must take that without harm.
        code.onValueChanged.AddListener(menu.EnterLobbyCode);
        code.onEndEdit.AddListener(menu.EnterLobbyCode);
        var send = UiKit.Button(body, "EnterLobbyButton", "Join", C, new Vector2(0, -86), new Vector2(380, 76));
        send.onClick.AddListener(menu.EnterLobby);
        Back(UiKit.Button(body, "LobbyBackButton", "Back", C, new Vector2(0, -166), new Vector2(200, 54), ButtonStyle.Quiet)).onClick.AddListener(menu.LobbyBack);
        menu.enterLobby = layer;
        menu.enterLobbyButton = send;
        menu.lobbyCodeField = code;
    }

    private static void BuildRulesDialog(MenuManager menu, Transform root)
    {
        var (layer, card) = UiKit.Dialog(root, "Rules", new Vector2(500, 880));
        var body = card.transform;
        Heading(body, "How to Play", 392);
        // The text box covers -340 to 340 in a card that reaches from -440 to 440, between the
        // heading and the Back button, whose top is at -354. Longer rules scroll and need no
        // taller card.
        UiKit.ScrollText(body, "RulesText", RulesText.TEXT, C, new Vector2(0, 0), new Vector2(440, 680), 21);
        Back(UiKit.Button(body, "RulesBackButton", "Back", C, new Vector2(0, -386), new Vector2(220, 64), ButtonStyle.Secondary)).onClick.AddListener(menu.OnRulesBack);
        layer.SetActive(false);
        menu.rulesSection = layer;
    }

    private static void BuildFeedbackDialog(MenuManager menu, Transform root)
    {
        var (layer, card) = UiKit.Dialog(root, "Feedback", new Vector2(480, 560), 30);
        var body = card.transform;
        Heading(body, "Send Feedback", 230);
        UiKit.Label(body, "Hint", "Tell us what you enjoy, what is missing, or what went wrong.", C, new Vector2(0, 160), new Vector2(420, 60), UiPalette.BodySize, UiPalette.TextMuted);
        var input = UiKit.Input(body, "FeedbackInput", "Your message", C, new Vector2(0, 30), new Vector2(420, 180), 1000);
        UiKit.MultiLine(input);
        // The manager hears the text as it changes and also keeps the field itself, so Send needs
        // to pass nothing along.
        input.onValueChanged.AddListener(menu.OnFeedbackWritten);
        UiKit.Button(body, "FeedbackSendButton", "Send", C, new Vector2(0, -128), new Vector2(380, 76)).onClick.AddListener(menu.OnFeedbackSubmit);
        Back(UiKit.Button(body, "FeedbackBackButton", "Back", C, new Vector2(0, -210), new Vector2(200, 54), ButtonStyle.Quiet)).onClick.AddListener(menu.OnFeedbackBack);
        layer.SetActive(false);
        menu.feedbackSection = layer;
        menu.feedbackField = input;
    }

    private static void BuildDiagnosticsDialog(MenuManager menu, Transform root)
    {
        var (layer, card) = UiKit.Dialog(root, "Diagnostics", new Vector2(460, 600));
        var body = card.transform;
        Heading(body, "Diagnostics", 250);
        // Each row gives the button's object name, its caption and the manager method it runs; the
        // loop below turns rows into buttons in this order.
        var actions = new (string Name, string Caption, Action Run)[]
        {
            ("BasicExceptionButton", "Raise an error", menu.TriggerBasicException),
            ("TargetButton", "Print the target", menu.TriggerEmptyTemplatePrintTarget),
            ("SequenceExceptionButton", "Error in a sequence", menu.TriggerSequenceException),
            ("ThreadExceptionButton", "Error on a thread", menu.TriggerThreadException),
            ("CrashButton", "Crash the game", menu.OnCrash),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, caption, run) = actions[i];
            // Rows are 74 apart and 62 high, so five of them sit at 160, 86, 12, -62 and -136. A
            // sixth would be centred at -210 and reach down to -241, over the Back button, whose
            // top is at -213.
            UiKit.Button(body, name, caption, C, new Vector2(0, 160 - (i * 74)), new Vector2(380, 62), ButtonStyle.Secondary).onClick.AddListener(run);
        }

        Back(UiKit.Button(body, "DiagnosticsBackButton", "Back", C, new Vector2(0, -240), new Vector2(200, 54), ButtonStyle.Quiet)).onClick.AddListener(menu.OnDiagnosticsBack);
        menu.diagnosticsSection = layer;
    }

    /// <summary>Makes <paramref name="button"/> the one Escape presses in its dialog.</summary>
    private static Button Back(Button button)
    {
        // Returns the same button so that the caller can chain its click listener; Escape then
        // leads to the same handler as a tap.
        button.gameObject.AddComponent<BackKey>();
        return button;
    }

    /// <summary>
    /// The height y counts from the card's centre, so it has to change with the card's size: 170 in
    /// a card 420 high puts the heading's middle 40 below the top edge.
    /// </summary>
    private static void Heading(Transform card, string text, float y) =>
        UiKit.Label(card, "Heading", text, C, new Vector2(0, y), new Vector2(420, 50), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);

    private static void CardFan(Transform root)
    {
        // Three cards face down and a red king, worth nothing, face up: the hand every player wants.
        var row = UiKit.Element(root, "Cards", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(330, 116));
        for (var i = 0; i < 4; i++)
        {
            // Cards 72 wide at -123, -41, 41 and 123 leave gaps of 10 and fit the 330 wide row.
            // The two middle ones are raised by 8, which gives the row a slight arch.
            var card = UiKit.Element(row.transform, "Card" + i, C, new Vector2(-123 + (i * 82), (i is 1 or 2) ? 8 : 0), new Vector2(72, 105));
            var picture = card.AddComponent<Image>();
            picture.sprite = i == 3 ? CardArt.Face(52) : CardArt.Back;
            picture.preserveAspect = true;
            // The cards are decoration, so they are kept from catching touches.
            picture.raycastTarget = false;
        }
    }
}
