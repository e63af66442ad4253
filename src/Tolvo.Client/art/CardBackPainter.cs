namespace Project.Art;

/// <summary>The back: a deep red diamond lattice inside a white border, with a central medallion.</summary>
public static class CardBackPainter
{
    private const float Inset = 24f;
    private const float Period = 34f;
    private static readonly Rgba Ground = Rgba.Hex("#8c1c26");
    private static readonly Rgba LatticeColour = Rgba.Hex("#d2646b");
    private static readonly Rgba Bead = Rgba.Hex("#f3d9a4");

    public static void Paint(Canvas canvas)
    {
        CardLayout.DrawBlank(canvas);
        const float w = CardLayout.Width - (2 * Inset);
        const float h = CardLayout.Height - (2 * Inset);
        const float radius = CardLayout.CornerRadius - 12;
        canvas.Fill(canvas.Path().RoundedRect(Inset, Inset, w, h, radius), Ground);
        canvas.Save();
        canvas.ClipTo(Inset, Inset, w, h);
        canvas.Fill(Lattice(canvas, w, h), LatticeColour);
        canvas.Fill(Beads(canvas, w, h), Bead);
        canvas.Restore();
        // The lattice ran square into the field's corners; paint them back to the border's white.
        var corners = canvas.Path().Rect(Inset, Inset, w, h).RoundedRect(Inset, Inset, w, h, radius).AsHole();
        canvas.Fill(corners, CardLayout.Paper);
        canvas.Stroke(canvas.Path().RoundedRect(Inset + 9, Inset + 9, w - 18, h - 18, CardLayout.CornerRadius - 18), 3f, Rgba.White.WithAlpha(0.9f));
        Medallion(canvas, CardLayout.Width / 2f, CardLayout.Height / 2f);
    }

    // Two families of diagonal lines, each a thin band, all in one path.
    private static VectorPath Lattice(Canvas canvas, float w, float h)
    {
        const float half = 2.2f * 1.4142f;
        var p = canvas.Path();
        for (var k = -MathF.Ceiling(h / Period); k * Period < w; k++)
        {
            // Rising to the right: (x − Inset) − (y − Inset) = k · Period.
            var c = Inset + (k * Period);
            p.Polygon(c - half, Inset, c + half, Inset, c + half + h, Inset + h, c - half + h, Inset + h);
        }
        for (var k = 0; (k - 1) * Period < w + h; k++)
        {
            // Falling to the right: (x − Inset) + (y − Inset) = k · Period.
            var d = Inset + (k * Period);
            p.Polygon(d - half, Inset, d + half, Inset, d + half - h, Inset + h, d - half - h, Inset + h);
        }
        return p;
    }

    // A bead in the middle of every diamond of the lattice.
    private static VectorPath Beads(Canvas canvas, float w, float h)
    {
        var p = canvas.Path();
        for (var y = Inset - Period; y < Inset + h + Period; y += Period / 2)
        {
            var row = (int)MathF.Round((y - Inset) / (Period / 2));
            var offset = (row & 1) == 0 ? Period / 2 : 0;
            for (var x = Inset + offset - Period; x < Inset + w + Period; x += Period)
                p.Circle(x, y, 3.2f);
        }
        return p;
    }

    private static void Medallion(Canvas canvas, float cx, float cy)
    {
        var oval = canvas.Path().Ellipse(cx, cy, 96, 128);
        canvas.Fill(oval, Ground);
        canvas.Stroke(oval, 5f, Rgba.White);
        canvas.Stroke(canvas.Path().Ellipse(cx, cy, 84, 116), 1.6f, Bead);
        var white = Rgba.White;
        var suits = canvas.Path();
        SuitShapes.Add(suits, CardSuit.Spades, cx, cy - 58, 48);
        SuitShapes.Add(suits, CardSuit.Hearts, cx, cy + 58, 48);
        SuitShapes.Add(suits, CardSuit.Diamonds, cx - 46, cy, 48);
        SuitShapes.Add(suits, CardSuit.Clubs, cx + 46, cy, 48);
        canvas.Fill(suits, white);
        canvas.Fill(canvas.Path().Polygon(cx, cy - 10, cx + 8, cy, cx, cy + 10, cx - 8, cy), Bead);
    }
}
