using System.Numerics;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// The table's words around the cards: the status line and the last move, the history of the
/// game's moves, the call's question, and the line's banner with the lock over the controls.
/// </summary>
public static class TableHud
{
    private static readonly Vector2 C = UiKit.Center;
    private static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>
    /// The status line lies in the band between the decks and the local player's cards, clear of a
    /// held card, at every table size; the last move in the top band between "< Leave" and
    /// "History" (the band under the top seats holds their turn clocks).
    /// </summary>
    private static readonly Vector2 StatusPlace = new(0, -529);
    private static readonly Vector2 LastMovePlace = new(0, -36);

    /// <summary>The status line and the last move; the component goes on an object that stays active.</summary>
    public static StatusLine BuildStatusLine(Transform root, TolvoManager table, CardManager selection)
    {
        var holder = UiKit.Element(root, "StatusHolder", C, Vector2.Zero, Vector2.Zero);
        var line = holder.AddComponent<StatusLine>();
        line.table = table;
        line.selection = selection;
        var panel = UiKit.Panel(root, "StatusLine", Top, StatusPlace, new Vector2(512, 34), UiPalette.Background.WithAlpha(0.78f));
        panel.cornerRadius = 17;
        panel.outlineWidth = 0;
        line.panel = panel.gameObject;
        line.status = UiKit.Shrinking(UiKit.Label(panel.transform, "Status", "", C, Vector2.Zero, new Vector2(496, 32), UiPalette.SmallSize, UiPalette.Text));
        line.statusColour = UiPalette.Text;
        line.refusalColour = UiPalette.Accent;
        line.lastMove = UiKit.Label(root, "LastMove", "", Top, LastMovePlace, new Vector2(236, 48), 16, UiPalette.TextMuted);
        return line;
    }

    /// <summary>The "History" button beside the top edge and the panel it opens.</summary>
    public static void BuildHistory(Transform root, StatusLine line)
    {
        var (layer, card) = UiKit.Dialog(root, "HistoryPanel", new Vector2(480, 700));
        var body = card.transform;
        UiKit.Label(body, "Heading", "This game's moves", Top, new Vector2(0, -48), new Vector2(420, 50), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(body, "Hint", "Newest first", Top, new Vector2(0, -84), new Vector2(420, 26), UiPalette.SmallSize, UiPalette.TextMuted);
        var text = UiKit.ScrollText(body, "Moves", "", Top, new Vector2(0, -366), new Vector2(420, 520), UiPalette.SmallSize);
        var view = layer.AddComponent<HistoryView>();
        view.history = line.history;
        view.label = text;
        UiKit.Button(body, "HistoryClose", "Close", new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(220, 60), ButtonStyle.Secondary).onClick.AddListener(() => layer.SetActive(false));
        layer.SetActive(false);
        UiKit.Button(root, "HistoryButton", "History", new Vector2(1, 1), new Vector2(-78, -36), new Vector2(130, 46), ButtonStyle.Quiet).onClick.AddListener(() => layer.SetActive(true));
    }

    /// <summary>The call's question over a dim layer.</summary>
    public static CallConfirm BuildCallConfirm(Transform root, TolvoManager table, LineWatch watch)
    {
        var (layer, card) = UiKit.Dialog(root, "CallConfirm", new Vector2(460, 330));
        var body = card.transform;
        UiKit.Label(body, "Question", CallConfirm.QUESTION, C, new Vector2(0, 82), new Vector2(400, 110), UiPalette.HeadingSize - 4, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        var confirm = layer.AddComponent<CallConfirm>();
        confirm.table = table;
        confirm.lineWatch = watch;
        confirm.dialog = layer;
        UiKit.Button(body, "CallCancel", "Cancel", C, new Vector2(-104, -38), new Vector2(188, 68), ButtonStyle.Secondary).onClick.AddListener(confirm.OnCancel);
        UiKit.Button(body, "CallYes", "Call", C, new Vector2(104, -38), new Vector2(188, 68)).onClick.AddListener(confirm.OnCall);
        UiKit.Button(body, "CallAlways", "Call, and don't ask again", C, new Vector2(0, -118), new Vector2(320, 44), ButtonStyle.Quiet, UiPalette.SmallSize).onClick.AddListener(confirm.OnCallAndStopAsking);
        layer.SetActive(false);
        return confirm;
    }

    /// <summary>The banner at the top of a screen while the line is down; the watch goes on an object that stays active.</summary>
    public static LineWatch BuildLineBanner(Transform root, bool waitForRestore)
    {
        var holder = UiKit.Element(root, "LineWatch", C, Vector2.Zero, Vector2.Zero);
        var watch = holder.AddComponent<LineWatch>();
        watch.waitForRestore = waitForRestore;
        if (waitForRestore)
        {
            // Takes every press meant for the table and its buttons; the back button and the quit
            // dialog are laid over it, so leaving stays possible while the line is down.
            var layer = UiKit.Filling(root, "LineLock");
            layer.AddComponent<Image>().color = new Color(0, 0, 0, 0.18f);
            watch.lockLayer = layer;
        }

        var banner = UiKit.Panel(root, "LineBanner", Top, new Vector2(0, -36), new Vector2(236, 46), UiPalette.TextDark.WithAlpha(0.92f));
        banner.cornerRadius = 23;
        banner.outlineColor = UiPalette.Accent;
        watch.caption = UiKit.Label(banner.transform, "Caption", LineWatch.RECONNECTING, C, Vector2.Zero, new Vector2(224, 42), UiPalette.SmallSize + 1, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        watch.banner = banner.gameObject;
        watch.banner.SetActive(false);
        watch.lockLayer?.SetActive(false);
        return watch;
    }
}
