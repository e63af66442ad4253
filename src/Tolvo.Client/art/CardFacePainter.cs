/*
 * Draws one card face in the 500 × 726 logical space. Paint lays down the blank card, hands the
 * centre to PaintAce, PaintPips or CourtPainter according to rank, and then draws the corner index
 * twice, the second time with the canvas turned half a turn. The blank covers the whole card, so
 * it has to come first.
 */
namespace Project.Art;

/// <summary>Paints a card face (number, ace or court) in the logical card space.</summary>
public static class CardFacePainter
{
    private const float PipSize = 94f;
    private const float ColumnLeft = 150f;
    private const float ColumnRight = 350f;
    private const float Middle = CardLayout.Width / 2f;
    /// <summary>
    /// RowTop and RowBottom add up to the card's height (150 + 576 = 726) and the two columns to
    /// its width, so a half turn maps the pip area onto itself. Change them in pairs.
    /// </summary>
    private const float RowTop = 150f;
    private const float RowBottom = 576f;

    /// <summary>Paints the face of the given suit and rank (1 ace … 13 king).</summary>
    public static void Paint(Canvas canvas, CardSuit suit, int rank)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rank, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rank, 13);
        CardLayout.DrawBlank(canvas);
        if (rank == 1)
            PaintAce(canvas, suit);
        else if (rank <= 10)
            PaintPips(canvas, suit, rank);
        else
            CourtPainter.Paint(canvas, suit, rank);
        PaintIndex(canvas, suit, rank);
        canvas.Save();
        // Sends (x, y) to (500 − x, 726 − y), so the index letter at (46, 58) lands upside down at
        // (454, 668).
        canvas.Translate(CardLayout.Width, CardLayout.Height).Rotate(MathF.PI);
        PaintIndex(canvas, suit, rank);
        canvas.Restore();
    }

    public static string RankText(int rank) => rank switch
    {
        1 => "A",
        11 => "J",
        12 => "Q",
        13 => "K",
        _ => rank.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static void PaintIndex(Canvas canvas, CardSuit suit, int rank)
    {
        const float cx = 46f;
        var colour = SuitShapes.ColourOf(suit);
        var text = RankText(rank);
        canvas.Save();
        canvas.Translate(cx, 58f);
        // Only "10" has two characters. The origin already sits on the index centre, so the text
        // narrows around x = 46 instead of shifting sideways.
        if (text.Length > 1)
            canvas.Scale(0.72f, 1f);
        var p = canvas.Path();
        ArtFont.SerifBold.AddTextCentred(p, text, 0, 0, 80f);
        canvas.Fill(p, colour);
        canvas.Restore();
        SuitShapes.Draw(canvas, suit, cx, 124f, 46f);
    }

    private static void PaintPips(Canvas canvas, CardSuit suit, int rank)
    {
        var p = canvas.Path();
        var rotated = canvas.Path();
        foreach (var (x, t) in PipLayout(rank))
        {
            var y = RowTop + ((RowBottom - RowTop) * t);
            // A pip at exactly 0.5 stays upright. A lower one is added at the origin, so that it
            // turns about its own centre before being moved to (x, y).
            if (t > 0.5f)
            {
                // Pips on the lower half face the other way, as on a printed card.
                rotated.Transform = canvas.Transform.Then(Affine.Translation(x, y)).Then(Affine.Rotation(MathF.PI));
                SuitShapes.Add(rotated, suit, 0, 0, PipSize);
            }
            else
            {
                SuitShapes.Add(p, suit, x, y, PipSize);
            }
        }
        var colour = SuitShapes.ColourOf(suit);
        canvas.Fill(p, colour);
        canvas.Fill(rotated, colour);
    }

    /// <summary>Pip centres of a number card: column x and the fraction down the pip area.</summary>
    internal static IEnumerable<(float X, float T)> PipLayout(int rank)
    {
        const float l = ColumnLeft, m = Middle, r = ColumnRight;
        (float, float)[] sides4 = [(l, 0), (r, 0), (l, 1), (r, 1)];
        (float, float)[] sides6 = [.. sides4, (l, 0.5f), (r, 0.5f)];
        (float, float)[] sides8 = [.. sides4, (l, 1 / 3f), (r, 1 / 3f), (l, 2 / 3f), (r, 2 / 3f)];
        // For the 10, 1/6 gives y = 150 + 426 / 6 = 221, halfway between the side rows at 150 and
        // 292. The 7 has its odd pip in the upper half only.
        return rank switch
        {
            2 => [(m, 0), (m, 1)],
            3 => [(m, 0), (m, 0.5f), (m, 1)],
            4 => sides4,
            5 => [.. sides4, (m, 0.5f)],
            6 => sides6,
            7 => [.. sides6, (m, 0.25f)],
            8 => [.. sides6, (m, 0.25f), (m, 0.75f)],
            9 => [.. sides8, (m, 0.5f)],
            10 => [.. sides8, (m, 1 / 6f), (m, 5 / 6f)],
            _ => [],
        };
    }

    private static void PaintAce(Canvas canvas, CardSuit suit)
    {
        const float cy = CardLayout.Height / 2f;
        if (suit != CardSuit.Spades)
        {
            SuitShapes.Draw(canvas, suit, Middle, cy, suit == CardSuit.Diamonds ? 230f : 210f);
            return;
        }
        AceOfSpades.Paint(canvas, Middle, cy);
    }
}
