/*
 * Paints the ornament from back to front around (cx, cy): two gold rings with dots between them,
 * the spade, two lines inside its body, then the scroll and jewels. Later shapes cover earlier
 * ones, so the order of calls matters.
 */
namespace Project.Art;

/// <summary>The ornate big spade of the ace of spades.</summary>
internal static class AceOfSpades
{
    public static void Paint(Canvas canvas, float cx, float cy)
    {
        var ink = SuitShapes.Black;
        var gold = Rgba.Hex("#b08a2e");

        var ring = canvas.Path().Circle(cx, cy, 196);
        canvas.Stroke(ring, 3f, gold);
        var inner = canvas.Path().Circle(cx, cy, 186);
        canvas.Stroke(inner, 1.5f, gold);
        var dots = canvas.Path();
        for (var i = 0; i < 24; i++)
        {
            var a = MathF.Tau * i / 24;
            // Radius 191 lies midway between the rings at 196 and 186. The 24 dots sit 15 degrees
            // apart, and the even count keeps large and small alternating all the way round.
            dots.Circle(cx + (191 * MathF.Cos(a)), cy + (191 * MathF.Sin(a)), i % 2 == 0 ? 3.2f : 1.8f);
        }
        canvas.Fill(dots, gold);

        SuitShapes.Draw(canvas, CardSuit.Spades, cx, cy, 330);
        // The inner lines follow the spade's body only (an upturned heart), leaving the stem solid.
        BodyLine(canvas, cx, cy - 22, 268, 236, 4f, Rgba.White);
        BodyLine(canvas, cx, cy - 24, 236, 204, 1.6f, gold.Shade(0.3f));

        // A small jewel and scroll in the heart of the spade.
        var scroll = canvas.Path();
        scroll.MoveTo(cx - 60, cy + 8).CubicTo(cx - 40, cy - 40, cx - 8, cy - 30, cx, cy - 60)
            .CubicTo(cx + 8, cy - 30, cx + 40, cy - 40, cx + 60, cy + 8);
        canvas.Stroke(scroll, 3f, Rgba.White);
        canvas.Fill(canvas.Path().Circle(cx, cy + 14, 20), Rgba.White);
        canvas.Fill(canvas.Path().Circle(cx, cy + 14, 13), gold);
        canvas.Fill(canvas.Path().Circle(cx - 60, cy + 8, 6), Rgba.White);
        canvas.Fill(canvas.Path().Circle(cx + 60, cy + 8, 6), Rgba.White);
    }

    private static void BodyLine(Canvas canvas, float cx, float cy, float width, float height, float line, Rgba colour)
    {
        canvas.Save();
        // Points are scaled first, then turned, then moved. Path() captures the transform, so this
        // must come before it.
        canvas.Translate(cx, cy).Rotate(MathF.PI).Scale(width, height);
        var body = canvas.Path();
        SuitShapes.Add(body, CardSuit.Hearts, 0, 0, 1);
        // Stroke multiplies by the mean scale: for 268 × 236, 4 / 268 × 251.5 gives about 3.75
        // units.
        canvas.Stroke(body, line / width, colour);
        canvas.Restore();
    }
}
