/*
 * Paints the felt, the closed pile, the card frame and the empty place onto a canvas the caller
 * supplies, in logical pixels. Felt works out a colour for each position from a vignette and from
 * ValueNoise, which blends values of Hash; the others fill and stroke rounded rectangles measured
 * from CardLayout. TableArt sizes its pictures with the constants here, so offsets and constants
 * must change together.
 */
namespace Project.Art;

/// <summary>Painters of the table's surfaces: felt, the deck pile and the empty place.</summary>
internal static class TablePainters
{
    public const int PileDepth = 3;
    public const int PileStep = 14;
    public const int PileWidth = CardLayout.Width + (PileDepth * PileStep);
    public const int PileHeight = CardLayout.Height + (PileDepth * PileStep);

    public static void Felt(Canvas canvas)
    {
        // The paint function gets device coordinates. Mapping them back to the 1080 × 1920 space
        // keeps vignette and grain the same at any render width.
        var toUser = canvas.Transform.Inverse();
        const float w = 1080, h = 1920;
        var baseColour = Rgba.Hex("#1f6e47");
        var edge = Rgba.Hex("#0d3b25");
        canvas.FillAll(new FuncPaint((x, y) =>
        {
            var p = toUser.Apply(x, y);
            var nx = (p.X / w) - 0.5f;
            var ny = (p.Y / h) - 0.45f;
            // Distances up to 0.25 from the centre stay unshaded and 0.875 would be full edge
            // colour. A bottom corner lies at about 0.84, which gives 0.94, or 0.89 once squared
            // below.
            var vignette = Math.Clamp((MathF.Sqrt((nx * nx * 1.6f) + (ny * ny)) - 0.25f) * 1.6f, 0, 1);
            // The weights add up to 1, so the grain stays in 0..1 and the shade below within
            // ±0.045.
            var grain = (ValueNoise(p.X / 6f, p.Y / 6f) * 0.6f) + (ValueNoise(p.X / 40f, p.Y / 40f) * 0.4f);
            var c = Rgba.Lerp(baseColour, edge, vignette * vignette);
            return c.Shade((grain - 0.5f) * 0.09f);
        }));
    }

    public static void DeckPile(Canvas canvas)
    {
        // Runs from the deepest card, offset by 42 pixels, to the top one at 0, because later
        // cards must cover earlier ones.
        for (var i = PileDepth; i >= 0; i--)
        {
            canvas.Save();
            canvas.Translate(i * PileStep, i * PileStep);
            var shadow = canvas.Path().RoundedRect(4, 6, CardLayout.Width, CardLayout.Height, CardLayout.CornerRadius);
            canvas.Fill(shadow, Rgba.Black.WithAlpha(0.18f));
            if (i == 0)
            {
                CardBackPainter.Paint(canvas);
            }
            else
            {
                // Cards under the top one show only their edge.
                CardLayout.DrawBlank(canvas);
                canvas.Stroke(canvas.Path().RoundedRect(3, 3, CardLayout.Width - 6, CardLayout.Height - 6, CardLayout.CornerRadius - 3), 2f, Rgba.Hex("#d8d6cf"));
            }
            canvas.Restore();
        }
    }

    /// <summary>The margin around a card that <see cref="CardFrame"/> adds on each side.</summary>
    public const int FrameMargin = 40;

    /// <summary>A white rounded frame around a card's outline with a soft glow, tinted where it is used.</summary>
    public static void CardFrame(Canvas canvas)
    {
        var m = FrameMargin;
        for (var i = 0; i < 4; i++)
        {
            // Each pass moves in by 4 on every side, hence 8 less in width and height, while its
            // alpha rises from 0.2 to 0.56 toward the card.
            var glow = canvas.Path().RoundedRect(m - 18 + (i * 4), m - 18 + (i * 4), CardLayout.Width + 36 - (i * 8), CardLayout.Height + 36 - (i * 8), CardLayout.CornerRadius + 14);
            canvas.Stroke(glow, 10f * canvas.Transform.MeanScale, Rgba.White.WithAlpha(0.2f + (i * 0.12f)));
        }

        var frame = canvas.Path().RoundedRect(m - 4, m - 4, CardLayout.Width + 8, CardLayout.Height + 8, CardLayout.CornerRadius + 4);
        canvas.Stroke(frame, 24f * canvas.Transform.MeanScale, Rgba.White);
    }

    public static void EmptyPlace(Canvas canvas)
    {
        var outline = canvas.Path().RoundedRect(8, 8, CardLayout.Width - 16, CardLayout.Height - 16, CardLayout.CornerRadius);
        canvas.Fill(outline, Rgba.White.WithAlpha(0.07f));
        canvas.Stroke(StrokeOutline.Dashed(outline, 34, 20), 9f * canvas.Transform.MeanScale, Rgba.White.WithAlpha(0.6f));
    }

    // Smooth noise in 0..1 from a hash of the lattice corners, so the felt needs no random state.
    private static float ValueNoise(float x, float y)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        // Eases the fraction so that its slope is 0 at both ends, which hides creases between
        // cells: 0.25 becomes about 0.16.
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        var a = Hash(xi, yi);
        var b = Hash(xi + 1, yi);
        var c = Hash(xi, yi + 1);
        var d = Hash(xi + 1, yi + 1);
        // Blends the four corners: fractions of 0 and 0 give a, and 1 and 1 give d.
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    private static float Hash(int x, int y)
    {
        // From x = 6 the first product passes the int range; unchecked lets it wrap instead of
        // throwing in a checked build.
        var h = unchecked((uint)((x * 374761393) + (y * 668265263)));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
