namespace Project.Art;

/// <summary>The back: a deep red diamond lattice inside a white border, with a central medallion.</summary>
public static class CardBackPainter
{
    private const float Inset = 24f;
    private const float Period = 34f;
    private static readonly Rgba Ground = Rgba.Hex("#8c1c26");
    private static readonly Rgba Lattice = Rgba.Hex("#d2646b");
    private static readonly Rgba Bead = Rgba.Hex("#f3d9a4");

    public static void Paint(Canvas canvas)
    {
        CardLayout.DrawBlank(canvas);
        const float w = CardLayout.Width - (2 * Inset);
        const float h = CardLayout.Height - (2 * Inset);
        var field = canvas.Path().RoundedRect(Inset, Inset, w, h, CardLayout.CornerRadius - 12);
        canvas.Fill(field, LatticePaint(canvas.Transform));
        canvas.Stroke(canvas.Path().RoundedRect(Inset + 9, Inset + 9, w - 18, h - 18, CardLayout.CornerRadius - 18), 3f, Rgba.White.WithAlpha(0.9f));
        Medallion(canvas, CardLayout.Width / 2f, CardLayout.Height / 2f);
    }

    private static FuncPaint LatticePaint(Affine transform)
    {
        var toUser = transform.Inverse();
        var pixel = 1f / transform.MeanScale;
        return new FuncPaint((x, y) =>
        {
            var p = toUser.Apply(x, y);
            var u = p.X + p.Y;
            var v = p.X - p.Y;
            // Distances to the nearest lattice line of each family, and to the nearest diamond centre.
            var du = MathF.Abs(u - (Period * MathF.Round(u / Period))) * 0.7071f;
            var dv = MathF.Abs(v - (Period * MathF.Round(v / Period))) * 0.7071f;
            var cu = u - (Period * (MathF.Floor(u / Period) + 0.5f));
            var cv = v - (Period * (MathF.Floor(v / Period) + 0.5f));
            var dc = MathF.Sqrt((cu * cu) + (cv * cv)) * 0.7071f;
            var line = Coverage(2.2f - MathF.Min(du, dv), pixel);
            var bead = Coverage(3.2f - dc, pixel);
            var colour = Rgba.Lerp(Ground, Lattice, line);
            return Rgba.Lerp(colour, Bead, bead);
        });
    }

    private static float Coverage(float inside, float pixel) => Math.Clamp((inside / pixel) + 0.5f, 0f, 1f);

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
