/*
 * Builds the settings dialog in code and ties it to a SettingsManager, which is created first
 * because the buttons call its methods and its fields receive the controls. Build then works down
 * the card from top to bottom, placing everything by offsets from the centre, with small helpers
 * for captions and for the rows that have a flip button. The settings themselves are neither read
 * nor stored here: the texts given are only starting texts, and the manager holds the references
 * needed to change them.
 */
using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>The main menu's settings dialog: one row per setting, a caption on the left and its control on the right.</summary>
public static class SettingsDialog
{
    /// <summary>
    /// With the sizes used in Row, a label 260 wide around -80 covers -210 to 50, and a button 150
    /// wide around 135 covers 60 to 210. That leaves a gap of 10 and fills the same 420 as the
    /// heading and inputs.
    /// </summary>
    private const float LabelX = -80;
    private const float ControlX = 135;
    private static readonly Vector2 C = UiKit.Center;
    private static readonly Vector2 Toggle = new(150, 54);

    /// <summary>Builds the dialog under <paramref name="root"/> and returns its manager (the caller wires the menu's parts).</summary>
    public static SettingsManager Build(Transform root, GameObject toastTemplate)
    {
        // The layer is the dialog as a whole, which the manager receives; the card is the panel
        // inside it that carries the controls.
        var (layer, card) = UiKit.Dialog(root, "Settings", new Vector2(500, 780));
        // The manager lives beside the dialog, not on it: it must run (and be found) while the dialog is hidden.
        var settings = new GameObject("SettingsManager").AddComponent<SettingsManager>();
        settings.settingsSection = layer;
        settings.toastTemplate = toastTemplate;
        var body = card.transform;
        UiKit.Label(body, "Heading", "Settings", C, new Vector2(0, 355), new Vector2(420, 50), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);

        Caption(body, "NameLabel", "YOUR NAME", 287);
        var name = UiKit.Input(body, "SettingsNameInput", "Enter your name", C, new Vector2(0, 243), new Vector2(420, 60), 20);
        settings.nameField = name;

        Caption(body, "SoundLabel", "SOUND", 179);
        // The sound row packs four controls into the 420 width: minus from -210 to -146, the
        // percentage from -144 to -40, plus from -38 to 26 and Mute from 60 to 210. Widening one
        // means moving its neighbours.
        settings.volumeDown = UiKit.Button(body, "VolumeDownButton", "\u2212", C, new Vector2(-178, 133), new Vector2(64, 54), ButtonStyle.Secondary, 30);
        settings.volumeDown.onClick.AddListener(settings.OnVolumeDown);
        settings.volumeLabel = UiKit.Label(body, "VolumeLabel", "100 %", C, new Vector2(-92, 133), new Vector2(104, 54), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        settings.volumeUp = UiKit.Button(body, "VolumeUpButton", "+", C, new Vector2(-6, 133), new Vector2(64, 54), ButtonStyle.Secondary, 30);
        settings.volumeUp.onClick.AddListener(settings.OnVolumeUp);
        var mute = UiKit.Button(body, "MuteButton", "Mute", C, new Vector2(ControlX, 133), Toggle, ButtonStyle.Secondary);
        mute.onClick.AddListener(settings.OnMuteToggle);
        settings.muteCaption = CaptionOf(mute);

        // Rows lie 70 apart and are 54 tall, which leaves 16 between them; another row needs the
        // server block below moved down.
        settings.fullScreenCaption = Row(body, "FullScreen", "Full screen (F11)", 55, settings.OnFullScreenToggle);
        settings.confirmCallCaption = Row(body, "ConfirmCall", "Ask before calling Tolvo", -15, settings.OnConfirmCallToggle);
        settings.cardSpeedCaption = Row(body, "CardSpeed", "Card animations", -85, settings.OnCardSpeedToggle);

        Caption(body, "ServerLabel", "SERVER ADDRESS (ADVANCED)", -159);
        var server = UiKit.Input(body, "ServerAddressInput", "http://host:4567/socket.io/", C, new Vector2(0, -205), new Vector2(420, 60), 300);
        // The smaller font lets more of a long address show in the same box.
        server.textComponent!.fontSize = UiPalette.SmallSize;
        // The address is handed over when editing ends, not at each key; the name field above gets
        // no listener here, only a reference in the manager.
        server.onEndEdit.AddListener(settings.OnServerAddressEnd);
        settings.serverField = server;
        UiKit.Label(body, "ServerHint", "Used from the next time Tolvo starts.", C, new Vector2(0, -257), new Vector2(420, 30), UiPalette.SmallSize, UiPalette.TextMuted);

        var back = UiKit.Button(body, "SettingsBackButton", "Back", C, new Vector2(0, -320), new Vector2(220, 64), ButtonStyle.Secondary);
        back.onClick.AddListener(settings.OnSettingsBack);
        back.gameObject.AddComponent<BackKey>();
        return settings;
    }

    /// <summary>
    /// Left-aligned in a box 420 wide around 0, so the text starts at -210, level with the row
    /// labels.
    /// </summary>
    private static void Caption(Transform body, string name, string text, float y) =>
        UiKit.Label(body, name, text, C, new Vector2(0, y), new Vector2(420, 30), UiPalette.SmallSize, UiPalette.TextMuted, TextAnchor.MiddleLeft, bold: true);

    /// <summary>A setting's row: its name on the left, a button that flips it on the right; returns the button's caption.</summary>
    private static Text Row(Transform body, string name, string text, float y, Action flip)
    {
        // The name is a prefix for both objects: "CardSpeed" gives "CardSpeedLabel" and
        // "CardSpeedButton". The button starts as OFF whatever the setting is, so the returned
        // caption must be kept for showing the real state.
        UiKit.Label(body, name + "Label", text, C, new Vector2(LabelX, y), new Vector2(260, 54), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleLeft);
        var button = UiKit.Button(body, name + "Button", SettingsManager.OFF, C, new Vector2(ControlX, y), Toggle, ButtonStyle.Secondary);
        button.onClick.AddListener(flip);
        return CaptionOf(button);
    }

    /// <summary>
    /// Relies on UiKit.Button making a child named "Text" that has a Text component; the
    /// exclamation marks only quiet the compiler, so renaming that child would end in a null
    /// reference while the dialog is built.
    /// </summary>
    private static Text CaptionOf(Button button) => button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
}
