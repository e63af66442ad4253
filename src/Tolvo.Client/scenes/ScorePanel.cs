using System.Numerics;
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// The score table: a row per player with the revealed cards, the total, the penalty on its own
/// line and the winners marked; the line about the next game; "Play Again", a look back at the
/// table and "Leave Table" (which asks first).
/// </summary>
public static class ScorePanel
{
    private static readonly Vector2 Top = new(0.5f, 1);
    private static readonly Vector2 Bottom = new(0.5f, 0);

    /// <summary>Mini cards in a row: 0.69 of a card's width to its height, as the faces are drawn.</summary>
    private static readonly Vector2 MiniCard = new(34, 49);

    public static void Build(TolvoManager table, Transform root, Vector2 actionRow)
    {
        ArgumentNullException.ThrowIfNull(table);
        var panel = UiKit.Panel(root, "GameOver", UiKit.Center, new Vector2(0, 10), new Vector2(480, 740));
        var body = panel.transform;
        UiKit.Label(body, "Heading", "Scores", Top, new Vector2(0, -48), new Vector2(400, 56), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Label(body, "Hint", "Lowest total wins", Top, new Vector2(0, -86), new Vector2(400, 30), UiPalette.SmallSize, UiPalette.TextMuted);
        var scores = UiKit.Element(body, "Scores", Top, new Vector2(0, -316), new Vector2(440, 392));
        scores.AddComponent<StackRows>().spacing = 8;

        var again = UiKit.Button(body, "PlayAgain", "Play Again", Bottom, new Vector2(0, 118), new Vector2(360, 68));
        again.onClick.AddListener(table.OnPlayAgain);
        var line = body.gameObject.AddComponent<PlayAgainLine>();
        line.table = table;
        line.playAgain = again.gameObject;
        line.label = UiKit.Shrinking(UiKit.Label(body, "AgainLine", "", Bottom, new Vector2(0, 176), new Vector2(440, 30), UiPalette.SmallSize, UiPalette.Accent));

        // Leaving asks first here too: the button lies right under "Play Again".
        UiKit.Button(body, "Quit", "Leave Table", Bottom, new Vector2(108, 46), new Vector2(196, 52), ButtonStyle.Quiet).onClick.AddListener(table.OnBackButton);
        var holder = UiKit.Element(root, "ScoreTablePeek", UiKit.Center, Vector2.Zero, Vector2.Zero);
        var peek = holder.AddComponent<ScoreTablePeek>();
        peek.table = table;
        UiKit.Button(body, "SeeTable", "See Table", Bottom, new Vector2(-108, 46), new Vector2(196, 52), ButtonStyle.Quiet).onClick.AddListener(peek.Peek);
        var back = UiKit.Button(root, "BackToScores", "Back to Scores", Bottom, actionRow, new Vector2(300, 68));
        back.onClick.AddListener(peek.Back);
        back.gameObject.SetActive(false);
        peek.backToScores = back.gameObject;
        panel.gameObject.SetActive(false);
        table.gameOver = panel.gameObject;
        table.singlePlayerScoreTable = RowTemplate();
    }

    /// <summary>
    /// One row: the name over the four revealed cards on the left, the total on the right with the
    /// penalty under it, and a "Winner" mark beside the cards.
    /// </summary>
    private static GameObject RowTemplate()
    {
        var row = GameObject.CreateTemplate("ScoreRow");
        row.AddComponent<RectTransform>().Place(Top, Vector2.Zero, new Vector2(440, 92));
        var plate = row.AddComponent<Image>();
        plate.color = UiPalette.Background.WithAlpha(0.85f);
        plate.cornerRadius = UiPalette.ButtonRadius;
        plate.outlineColor = UiPalette.SurfaceOutline;
        plate.outlineWidth = 1.5f;
        var left = new Vector2(0, 0.5f);
        UiKit.Shrinking(UiKit.Label(row.transform, "PlayerName", "", left, new Vector2(150, 22), new Vector2(270, 34), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleLeft));
        UiKit.Label(row.transform, "PlayerScore", "", new Vector2(1, 0.5f), new Vector2(-62, 10), new Vector2(100, 44), UiPalette.ButtonSize + 3, UiPalette.Accent, TextAnchor.MiddleRight, bold: true);
        UiKit.Label(row.transform, ScoreRowLook.PENALTY, "", new Vector2(1, 0.5f), new Vector2(-80, -25), new Vector2(140, 24), UiPalette.SmallSize - 2, new Color(1f, 0.62f, 0.55f, 1), TextAnchor.MiddleRight).gameObject.SetActive(false);

        var cards = UiKit.Element(row.transform, ScoreRowLook.CARDS, left, new Vector2(95, -17), new Vector2(160, MiniCard.Y));
        for (var slot = 0; slot < 4; slot++)
        {
            var card = UiKit.Element(cards.transform, "Card" + slot, left, new Vector2((MiniCard.X / 2) + (slot * 42), 0), MiniCard);
            card.AddComponent<Image>().preserveAspect = true;
            card.SetActive(false);
        }

        var winner = UiKit.Panel(row.transform, ScoreRowLook.WINNER, left, new Vector2(230, -17), new Vector2(84, 26), UiPalette.Accent);
        winner.cornerRadius = 13;
        winner.outlineWidth = 0;
        UiKit.Label(winner.transform, "Caption", "Winner", UiKit.Center, Vector2.Zero, new Vector2(80, 24), UiPalette.SmallSize - 3, UiPalette.TextDark, TextAnchor.MiddleCenter, bold: true);
        winner.gameObject.SetActive(false);
        return row;
    }
}
