/*
 * Creates the solitaire's canvas with a SolitaireHud on it, and fills the hud's fields with the
 * texts, buttons and dialogs it makes. Build runs once from top to bottom, and the order matters:
 * what is made later lies over what was made earlier. From then on the hud works by itself,
 * writing the texts and button states each frame, while clicks go to the hud or straight to the
 * session. The dialogs, the search strip and the win panel are built first and then switched off,
 * to be shown when needed.
 */
using System.Numerics;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Canvas = Tolvo.Engine.UI.Canvas;

namespace Project.Scenes;

/// <summary>
/// Builds the solitaire's canvas over the felt: a top bar ("&lt; Menu", score, moves, time), the
/// deal line and notices above two rows of buttons at the bottom, the dialogs and the win panel.
/// The middle stays clear for the longest pile.
/// </summary>
internal static class SolitaireHudScene
{
    /// <summary>
    /// These points are the anchors that positions are measured from, with y growing upwards, so
    /// offsets from a top corner have a negative y. The menu button at (66, -34), sized 108 by 48,
    /// covers 12 to 120 from the left edge and 10 to 58 below the top.
    /// </summary>
    private static readonly Vector2 C = UiKit.Center;
    private static readonly Vector2 TopLeft = new(0, 1);
    private static readonly Vector2 TopRight = new(1, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>
    /// The order must match the values array in SolitaireHud.ShowStatistics, which fills the cells
    /// by row index. A value added there without a name here would run past the end of statValues.
    /// </summary>
    private static readonly string[] StatRows = ["Played", "Won", "Win rate", "Current streak", "Best streak", "Best time", "Best score"];

    /// <summary>
    /// The caller gets the win panel and its box separately, besides the hud. The hud's Update and
    /// LateUpdate use their fields without null checks, so each field they read has to be set
    /// before the first frame.
    /// </summary>
    public static SolitaireHud Build(SolitaireSession session, UIButtons buttons, out GameObject winPanel, out GameObject winBox)
    {
        var canvas = new GameObject("Canvas") { tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var root = canvas.transform;
        var hud = canvas.AddComponent<SolitaireHud>();
        hud.session = session;

        var menu = UiKit.Button(root, "MenuButton", "< Menu", TopLeft, new Vector2(66, -34), new Vector2(108, 48), ButtonStyle.Quiet, UiPalette.SmallSize);
        menu.onClick.AddListener(hud.OnMenu);
        // Escape comes to this button only while no dialog or search strip, each with its own
        // Escape button, is in front.
        menu.gameObject.AddComponent<BackKey>();
        (hud.scoreCaption, hud.scoreValue) = Figure(root, "Score", "SCORE", -246);
        (_, hud.movesValue) = Figure(root, "Moves", "MOVES", -146);
        (_, hud.timeValue) = Figure(root, "Time", "TIME", -52);

        // Starts empty; the hud copies session.Notice into it each frame. It covers heights 172 to
        // 228, just above the deal line, which ends at 171.
        hud.notice = UiKit.Label(root, "Notice", "", Bottom, new Vector2(0, 200), new Vector2(510, 56), UiPalette.SmallSize, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        hud.dealLine = UiKit.Label(root, "DealLine", "", Bottom, new Vector2(0, 156), new Vector2(510, 30), 17, UiPalette.TextMuted);
        // The line's length varies: the hud joins the deal number, the draw mode and, when they
        // apply, "winnable" and the Vegas total.
        UiKit.Shrinking(hud.dealLine);

        // Three buttons of 120 and New Game at 136 fill the row from -262 to 262, with gaps of 8,
        // 8 and 12. The hud greys out undo, redo and hint while the session is busy or won, but
        // does not touch New Game.
        var row = new Vector2(120, 60);
        hud.undoButton = UiKit.Button(root, "UndoButton", "Undo", Bottom, new Vector2(-202, 98), row, ButtonStyle.Secondary, 23);
        hud.undoButton.onClick.AddListener(() => session.Undo());
        hud.redoButton = UiKit.Button(root, "RedoButton", "Redo", Bottom, new Vector2(-74, 98), row, ButtonStyle.Secondary, 23);
        hud.redoButton.onClick.AddListener(() => session.Redo());
        hud.hintButton = UiKit.Button(root, "HintButton", "Hint", Bottom, new Vector2(54, 98), row, ButtonStyle.Secondary, 23);
        hud.hintButton.onClick.AddListener(() => session.ShowHint());
        UiKit.Button(root, "NewGame", "New Game", Bottom, new Vector2(194, 98), new Vector2(136, 60), ButtonStyle.Primary, 23).onClick.AddListener(hud.OnNewGame);
        UiKit.Button(root, "OptionsButton", "Options", Bottom, new Vector2(-131, 34), new Vector2(254, 46), ButtonStyle.Quiet, UiPalette.SmallSize).onClick.AddListener(hud.OnOptions);
        UiKit.Button(root, "StatisticsButton", "Statistics", Bottom, new Vector2(131, 34), new Vector2(254, 46), ButtonStyle.Quiet, UiPalette.SmallSize).onClick.AddListener(hud.OnStatistics);

        // Over the notice while a search keeps the player waiting: its own keyboard layer, so Escape
        // stops the search rather than leaving the table. Made before the dialogs, which go over it.
        hud.searchStrip = UiKit.Element(root, "SearchStrip", Bottom, new Vector2(0, 200), new Vector2(510, 56));
        hud.searchStrip.AddComponent<ModalLayer>();
        // Anchored to the strip's right edge, where a width of 96 centred at -48 ends exactly on
        // that edge and leaves the notice's middle readable.
        var stop = UiKit.Button(hud.searchStrip.transform, "CancelSearchButton", "Cancel", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(96, 40), ButtonStyle.Quiet, 17);
        stop.onClick.AddListener(() => session.CancelSearch());
        stop.gameObject.AddComponent<BackKey>();
        // The hud's Update shows the strip once a search has kept the player waiting for
        // cancelAfter seconds, and hides it when the wait ends.
        hud.searchStrip.SetActive(false);

        BuildOptions(hud, root);
        BuildStatistics(hud, root);
        hud.leaveDialog = Confirm(root, "LeaveDialog", "Leave this game?", "It counts as a loss in your statistics.", "Leave", hud.Leave, "Keep Playing");
        // Made after the statistics dialog, because it is opened from there and has to lie over
        // it.
        hud.resetDialog = Confirm(root, "ResetDialog", "Reset statistics?", "Every count and the Vegas total go back to zero.", "Reset", hud.OnResetConfirmed, "Cancel");
        winPanel = BuildWinPanel(hud, root, buttons, out winBox);
        return hud;
    }

    /// <summary>
    /// Builds one caption over one value and returns both. The score keeps its caption, since the
    /// hud changes it between "SCORE" and "VEGAS"; the other two figures drop theirs. Boxes are 92
    /// wide, so the x values -246, -146 and -52 keep them from overlapping, and the value shrinks
    /// when its number grows too long.
    /// </summary>
    private static (Text Caption, Text Value) Figure(Transform root, string name, string caption, float x)
    {
        var box = UiKit.Element(root, name, TopRight, new Vector2(x, -34), new Vector2(92, 52));
        var top = UiKit.Label(box.transform, "Caption", caption, new Vector2(0.5f, 1), new Vector2(0, -9), new Vector2(92, 18), 13, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        var value = UiKit.Label(box.transform, "Value", "0", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(92, 30), 23, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Shrinking(value);
        return (top, value);
    }

    /// <summary>
    /// The choice buttons are all made in the secondary style; the hud's LateUpdate recolours them
    /// from the saved options, so a click needs only to change the option. It also rewrites the On
    /// or Off caption of the winnable button.
    /// </summary>
    private static void BuildOptions(SolitaireHud hud, Transform root)
    {
        var (layer, card) = UiKit.Dialog(root, "OptionsDialog", new Vector2(480, 620));
        var body = card.transform;
        Heading(body, "Options", 268);
        Caption(body, "DRAW", 222);
        hud.drawOne = UiKit.Button(body, "DrawOne", "Draw One", C, new Vector2(-104, 178), new Vector2(200, 56), ButtonStyle.Secondary, 23);
        // The hud marks a button as chosen only for a draw count of exactly 1 or 3, the two
        // numbers passed here.
        hud.drawOne.onClick.AddListener(() => hud.OnDraw(1));
        hud.drawThree = UiKit.Button(body, "DrawThree", "Draw Three", C, new Vector2(104, 178), new Vector2(200, 56), ButtonStyle.Secondary, 23);
        hud.drawThree.onClick.AddListener(() => hud.OnDraw(3));
        Caption(body, "SCORING", 122);
        hud.standard = UiKit.Button(body, "Standard", "Standard", C, new Vector2(-104, 78), new Vector2(200, 56), ButtonStyle.Secondary, 23);
        hud.standard.onClick.AddListener(() => hud.OnScoring(ScoringMode.Standard));
        hud.vegas = UiKit.Button(body, "Vegas", "Vegas", C, new Vector2(104, 78), new Vector2(200, 56), ButtonStyle.Secondary, 23);
        hud.vegas.onClick.AddListener(() => hud.OnScoring(ScoringMode.Vegas));
        hud.winnable = UiKit.Button(body, "WinnableOnly", "Winnable deals only: Off", C, new Vector2(0, 2), new Vector2(408, 56), ButtonStyle.Secondary, 23);
        hud.winnable.onClick.AddListener(hud.OnWinnable);
        UiKit.Label(body, "Applies", "Draw and scoring apply from the next deal.", C, new Vector2(0, -46), new Vector2(420, 28), 17, UiPalette.TextMuted);

        Caption(body, "DEAL NUMBER", -96);
        hud.dealField = UiKit.Input(body, "DealNumberInput", "1 to 1,000,000", C, new Vector2(-62, -142), new Vector2(284, 58), 9);
        // Editing can end without Enter, for instance by a click elsewhere, and that must not
        // start a deal; hence the check that Enter went down in this very frame. OnPlayDeal closes
        // the dialog only if the session accepts the number.
        hud.dealField.onEndEdit.AddListener(_ => { if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) { hud.OnPlayDeal(); } });
        UiKit.Button(body, "PlayDealButton", "Play", C, new Vector2(148, -142), new Vector2(112, 58), ButtonStyle.Primary, 23).onClick.AddListener(hud.OnPlayDeal);
        // CloseDialogs hides each of the hud's dialogs, not just this one.
        BackButton(UiKit.Button(body, "OptionsDoneButton", "Done", C, new Vector2(0, -242), new Vector2(220, 60), ButtonStyle.Secondary), hud.CloseDialogs);
        layer.SetActive(false);
        hud.optionsDialog = layer;
    }

    private static void BuildStatistics(SolitaireHud hud, Transform root)
    {
        var (layer, card) = UiKit.Dialog(root, "StatisticsDialog", new Vector2(480, 620));
        var body = card.transform;
        Heading(body, "Statistics", 264);
        UiKit.Label(body, "DrawOneHeading", "Draw One", C, new Vector2(60, 206), new Vector2(130, 30), UiPalette.SmallSize, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(body, "DrawThreeHeading", "Draw Three", C, new Vector2(180, 206), new Vector2(130, 30), UiPalette.SmallSize, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // Two cells per row, draw one at i * 2 and draw three right after it: "Best time" is row
        // 5, so its cells are 10 and 11. ShowStatistics computes the same indices, so both places
        // must change together.
        hud.statValues = new Text[StatRows.Length * 2];
        for (var i = 0; i < StatRows.Length; i++)
        {
            // Rows go down in steps of 46 from 160, so the seventh sits at -116 and its lower edge
            // at -136, clear of the Vegas total, which begins at -159.
            var y = 160 - (i * 46);
            UiKit.Label(body, "Row" + i, StatRows[i], C, new Vector2(-120, y), new Vector2(200, 40), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleLeft);
            hud.statValues[i * 2] = UiKit.Label(body, "DrawOne" + i, "0", C, new Vector2(60, y), new Vector2(130, 40), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
            hud.statValues[(i * 2) + 1] = UiKit.Label(body, "DrawThree" + i, "0", C, new Vector2(180, y), new Vector2(130, 40), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        }

        hud.vegasTotal = UiKit.Label(body, "VegasTotal", "", C, new Vector2(0, -176), new Vector2(420, 34), UiPalette.SmallSize, UiPalette.TextMuted);
        // The reset dialog does not exist yet when this runs, so the lambda looks up
        // hud.resetDialog at the click; passing its value now would pass null.
        UiKit.Button(body, "ResetStatsButton", "Reset", C, new Vector2(-112, -246), new Vector2(190, 58), ButtonStyle.Quiet).onClick.AddListener(() => hud.resetDialog.SetActive(true));
        BackButton(UiKit.Button(body, "StatsDoneButton", "Done", C, new Vector2(112, -246), new Vector2(190, 58), ButtonStyle.Secondary), hud.CloseDialogs);
        layer.SetActive(false);
        hud.statsDialog = layer;
    }

    /// <summary>
    /// Makes a hidden yes-or-no dialog and returns its layer. Escape always means no, so the risky
    /// answer needs a deliberate click on the other button.
    /// </summary>
    private static GameObject Confirm(Transform root, string name, string question, string detail, string yes, Action onYes, string no)
    {
        var (layer, card) = UiKit.Dialog(root, name, new Vector2(450, 290));
        var body = card.transform;
        Heading(body, question, 88);
        UiKit.Label(body, "Detail", detail, C, new Vector2(0, 22), new Vector2(400, 60), UiPalette.BodySize, UiPalette.TextMuted);
        // Hides only this layer, so a player who cancels the reset is back in the statistics
        // dialog, still open beneath.
        BackButton(UiKit.Button(body, "NoButton", no, C, new Vector2(-104, -80), new Vector2(190, 62), ButtonStyle.Secondary, 23), () => layer.SetActive(false));
        // Yes does not close the dialog; the action has to see to that. OnResetConfirmed hides it,
        // and Leave unloads the scene.
        UiKit.Button(body, "YesButton", yes, C, new Vector2(104, -80), new Vector2(190, 62), ButtonStyle.Primary, 23).onClick.AddListener(() => onYes());
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Only the panel is switched off at the end. The box keeps its own active state, so whoever
    /// holds it can show it later than the panel.
    /// </summary>
    private static GameObject BuildWinPanel(SolitaireHud hud, Transform root, UIButtons buttons, out GameObject box)
    {
        // Clear rather than dim: the win's cascade plays on the table, and the box comes after it.
        var panel = UiKit.Filling(root, "HighScorePanel");
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.001f);
        var card = UiKit.Panel(panel.transform, "WinBox", C, new Vector2(0, 40), new Vector2(460, 360));
        card.outlineColor = UiPalette.Accent;
        card.outlineWidth = 3;
        box = card.gameObject;
        UiKit.Label(box.transform, "WinText", "You have won!", C, new Vector2(0, 118), new Vector2(420, 60), 40, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        // Filled by the hud's ShowStatistics, which runs each frame while the game is won even if
        // the statistics dialog is closed.
        hud.winDetails = UiKit.Label(box.transform, "WinDetails", "", C, new Vector2(0, 20), new Vector2(420, 110), UiPalette.SmallSize, UiPalette.Text);
        // Both buttons.highScorePanel and the session are looked up at the click, so the panel
        // field must be set by then. Dialogs and panel are put away before the new game is asked
        // for.
        UiKit.Button(box.transform, "PlayAgain", "Play Again", C, new Vector2(0, -112), new Vector2(280, 70)).onClick.AddListener(() =>
        {
            hud.CloseDialogs();
            buttons.highScorePanel.SetActive(false);
            hud.session.NewGame();
        });
        panel.SetActive(false);
        return panel;
    }

    // The button Escape presses in its dialog.
    private static void BackButton(Button button, Action onClick)
    {
        button.onClick.AddListener(onClick);
        button.gameObject.AddComponent<BackKey>();
    }

    private static void Heading(Transform card, string text, float y) =>
        UiKit.Label(card, "Heading", text, C, new Vector2(0, y), new Vector2(420, 50), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);

    /// <summary>
    /// The left edge is -204, level with the left-hand buttons and the deal number field below. The
    /// text is part of the object's name, which keeps the captions of one card apart:
    /// "CaptionDRAW", "CaptionSCORING".
    /// </summary>
    private static void Caption(Transform card, string text, float y) =>
        UiKit.Label(card, "Caption" + text, text, C, new Vector2(-104, y), new Vector2(200, 26), 15, UiPalette.TextMuted, TextAnchor.MiddleLeft, bold: true);
}
