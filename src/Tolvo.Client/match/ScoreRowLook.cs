using System.Globalization;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// One score row that explains itself: the player's revealed cards beside the total, the penalty
/// on a line of its own ("+5 wrong burn") and the winners marked.
/// </summary>
public static class ScoreRowLook
{
    public const string CARDS = "Cards";
    public const string PENALTY = "Penalty";
    public const string WINNER = "Winner";

    /// <summary>"+5 wrong burn", "+10 wrong burns"; empty without a penalty.</summary>
    public static string PenaltyText(int penalty) =>
        penalty <= 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"+{penalty} wrong burn{(penalty > TableModel.WRONG_BURN_PENALTY ? "s" : "")}");

    /// <summary>Fills <paramref name="row"/> (made from the score row template) from <paramref name="score"/>.</summary>
    public static void Fill(GameObject row, ScoreRow score, IReadOnlyList<Sprite> faces)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(score);
        ArgumentNullException.ThrowIfNull(faces);
        if (row.transform.Find(CARDS) is { } cards)
        {
            for (var slot = 0; slot < cards.childCount; slot++)
            {
                var image = cards.GetChild(slot).GetComponent<Image>();
                var number = slot < score.Cards.Count ? score.Cards[slot] : 0;
                var shown = CardCodes.IsCard(number) && number <= faces.Count;
                cards.GetChild(slot).gameObject.SetActive(shown);
                if (shown && image is not null)
                {
                    image.sprite = faces[number - 1];
                }
            }
        }

        var penalty = PenaltyText(score.Penalty);
        if (row.transform.Find(PENALTY) is { } line)
        {
            line.gameObject.SetActive(penalty.Length > 0);
            if (line.GetComponent<Text>() is { } text)
            {
                text.text = penalty;
            }
        }

        row.transform.Find(WINNER)?.gameObject.SetActive(score.Winner);
        if (score.Winner && row.GetComponent<Image>() is { } plate)
        {
            plate.outlineColor = new Color(0.95f, 0.70f, 0.24f, 1);
            plate.outlineWidth = 2.5f;
        }
    }
}
