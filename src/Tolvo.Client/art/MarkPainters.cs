/*
 * Paints small icons in fixed user coordinates, back to front, so the order of the calls in a
 * method decides what covers what. Borders come from stroking one path twice, wide and then
 * narrow, which leaves a rim of the first colour on both sides. Paths take user coordinates, but
 * GradientPaint works in device pixels, so gradient points go through canvas.Transform.Apply and
 * radii are multiplied by MeanScale. The methods keep no state between calls and share only the
 * constant colours.
 */
namespace Project.Art;

/// <summary>Painters of the small marks laid over the table.</summary>
internal static class MarkPainters
{
    private static readonly Rgba Ink = Rgba.Hex("#1d1b1f");
    private static readonly Rgba GoldLight = Rgba.Hex("#ffe08a");
    private static readonly Rgba Gold = Rgba.Hex("#f0b429");

    public static void Glasses(Canvas canvas)
    {
        var frame = Rgba.Hex("#23262e");
        var temples = canvas.Path().MoveTo(40, 82).QuadTo(18, 70, 10, 52).MoveTo(360, 82).QuadTo(382, 70, 390, 52);
        canvas.Stroke(temples, 12, frame);
        // With centres 118 and 282 and a width of 164, the lenses span 36 to 200 and 200 to 364,
        // meeting at x = 200, where the bridge is later drawn over the join.
        foreach (var cx in (ReadOnlySpan<float>)[118, 282])
        {
            var lens = canvas.Path().RoundedRect(cx - 82, 50, 164, 112, 46);
            canvas.Fill(lens, GradientPaint.Linear(canvas.Transform.Apply(cx, 50), canvas.Transform.Apply(cx, 162),
                (0f, Rgba.Hex("#cfe8ff").WithAlpha(0.85f)), (1f, Rgba.Hex("#7fb2e0").WithAlpha(0.85f))));
            var glint = canvas.Path().MoveTo(cx - 50, 120).QuadTo(cx - 52, 78, cx - 18, 70);
            canvas.Stroke(glint, 10, Rgba.White.WithAlpha(0.85f));
            // The frame is stroked after the fill and glint so that its inner half covers their
            // edges.
            canvas.Stroke(lens, 14, frame);
        }
        var bridge = canvas.Path().MoveTo(186, 88).QuadTo(200, 70, 214, 88);
        canvas.Stroke(bridge, 12, frame);
    }

    public static void SeatMarker(Canvas canvas)
    {
        // The glow is transparent at the centre and at the rim and strongest at 0.55 of the
        // radius, about 69 units, just inside the ring that is stroked from 71 to 85.
        var glow = canvas.Path().Circle(128, 128, 126);
        canvas.Fill(glow, GradientPaint.Radial(canvas.Transform.Apply(128, 128), 126 * canvas.Transform.MeanScale,
            (0f, GoldLight.WithAlpha(0.0f)), (0.55f, GoldLight.WithAlpha(0.55f)), (0.72f, Gold.WithAlpha(0.35f)), (1f, Gold.WithAlpha(0))));
        canvas.Stroke(canvas.Path().Circle(128, 128, 78), 14, Gold);
        canvas.Stroke(canvas.Path().Circle(128, 128, 78), 5, GoldLight);
        var dot = canvas.Path().Circle(128, 128, 34);
        // The gradient centre sits up and left of the dot's centre, giving an off-centre
        // highlight. Dot pixels more than 40 units from it clamp to the last stop, plain Gold.
        canvas.Fill(dot, GradientPaint.Radial(canvas.Transform.Apply(118, 116), 40 * canvas.Transform.MeanScale,
            (0f, Rgba.White), (0.5f, GoldLight), (1f, Gold)));
    }

    public static void Finger(Canvas canvas)
    {
        var glove = Rgba.Hex("#fbfbf8");
        // Fill and outline are done part by part, so a later part hides the outlines of earlier
        // ones where they overlap; reordering the calls changes which finger appears in front.
        void Part(VectorPath p)
        {
            canvas.Fill(p, glove);
            canvas.Stroke(p, 9, Ink);
        }

        var shadow = canvas.Path().RoundedRect(92, 150, 168, 170, 56);
        canvas.Fill(shadow, Rgba.Black.WithAlpha(0.18f));
        // Curled fingers first, so the palm and index finger overlap them.
        Part(canvas.Path().RoundedRect(160, 150, 62, 64, 30));
        Part(canvas.Path().RoundedRect(186, 176, 60, 62, 30));
        Part(canvas.Path().RoundedRect(196, 210, 56, 60, 28));
        // The tall index finger, from y = 18 to 228, goes down before the palm so that the palm
        // hides its lower end.
        Part(canvas.Path().RoundedRect(112, 18, 64, 210, 32));
        var palm = canvas.Path().MoveTo(96, 170).CubicTo(96, 150, 110, 140, 128, 146)
            .LineTo(176, 160).CubicTo(210, 170, 232, 220, 224, 262)
            .CubicTo(216, 300, 180, 318, 142, 316).CubicTo(108, 314, 86, 290, 86, 254).CloseShape();
        Part(palm);
        var thumb = canvas.Path().MoveTo(92, 226).CubicTo(58, 214, 36, 186, 48, 166)
            .CubicTo(60, 148, 86, 164, 104, 190).CloseShape();
        Part(thumb);
        // Drawn after the palm, whose lowest point is near y = 316, so the cuff starting at 300
        // covers the wrist edge.
        var cuff = canvas.Path().RoundedRect(100, 300, 130, 44, 14);
        canvas.Fill(cuff, Rgba.Hex("#3d7bd9"));
        canvas.Stroke(cuff, 9, Ink);
        var nail = canvas.Path().MoveTo(130, 50).QuadTo(144, 38, 158, 50);
        canvas.Stroke(nail, 5, Rgba.Hex("#b9b9b3"));
    }

    public static void WrongBurn(Canvas canvas)
    {
        var red = Rgba.Hex("#e0262f");
        var ring = canvas.Path().Circle(200, 200, 160);
        canvas.Fill(ring, Rgba.Black.WithAlpha(0.25f));
        // White covers radii 134 to 186 and red 143 to 177, leaving a 9-unit white rim on each
        // side.
        canvas.Stroke(ring, 52, Rgba.White);
        canvas.Stroke(ring, 34, red);
        // Both bars are in one path so that the two white strokes are finished before any red;
        // stroking bar by bar would run the second bar's white edge across the first bar's red.
        var cross = canvas.Path().MoveTo(120, 120).LineTo(280, 280).MoveTo(280, 120).LineTo(120, 280);
        canvas.Stroke(cross, 70, Rgba.White);
        canvas.Stroke(cross, 50, red);
    }

    public static void Tick(Canvas canvas)
    {
        var green = Rgba.Hex("#2e9e4f");
        var disc = canvas.Path().Circle(200, 200, 176);
        // The gradient runs from 24 to 376, which is the disc's top and bottom (200 ± 176).
        canvas.Fill(disc, GradientPaint.Linear(canvas.Transform.Apply(200, 24), canvas.Transform.Apply(200, 376),
            (0f, Rgba.Hex("#5fd17f")), (1f, green)));
        canvas.Stroke(disc, 18, Rgba.White);
        var check = canvas.Path().MoveTo(112, 206).LineTo(174, 268).LineTo(292, 142);
        // The wider translucent stroke shows as an 8-unit dark edge around the white check, (58 −
        // 42) / 2.
        canvas.Stroke(check, 58, Rgba.Hex("#1f6e37").WithAlpha(0.55f));
        canvas.Stroke(check, 42, Rgba.White);
    }

    public static void Spark(Canvas canvas)
    {
        var centre = canvas.Transform.Apply(32, 32);
        var scale = canvas.Transform.MeanScale;
        canvas.Fill(canvas.Path().Circle(32, 32, 32), GradientPaint.Radial(centre, 32 * scale,
            (0f, Rgba.White), (0.25f, Rgba.White.WithAlpha(0.7f)), (1f, Rgba.White.WithAlpha(0))));
        var star = canvas.Path().Polygon(32, 0, 36, 28, 64, 32, 36, 36, 32, 64, 28, 36, 0, 32, 28, 28);
        canvas.Fill(star, Rgba.White);
    }

    public static void CalledMark(Canvas canvas)
    {
        var star = canvas.Path();
        // Ten points alternate between radius 92 and 40, making a five-pointed star. Subtracting a
        // quarter turn puts point 0 at the top: (100, 104 − 92) = (100, 12), where the gradient
        // also starts.
        for (var i = 0; i < 10; i++)
        {
            var a = (MathF.Tau * i / 10) - (MathF.PI / 2);
            var r = i % 2 == 0 ? 92f : 40f;
            var x = 100 + (r * MathF.Cos(a));
            var y = 104 + (r * MathF.Sin(a));
            if (i == 0)
                star.MoveTo(x, y);
            else
                star.LineTo(x, y);
        }
        star.CloseShape();
        canvas.Fill(star, GradientPaint.Linear(canvas.Transform.Apply(100, 12), canvas.Transform.Apply(100, 196),
            (0f, GoldLight), (1f, Gold.Shade(-0.2f))));
        canvas.Stroke(star, 8, Rgba.Hex("#8a5a00"));
    }

    public static void BadConnection(Canvas canvas)
    {
        var grey = Rgba.Hex("#f2f2f2");
        var waves = canvas.Path();
        // Radii step by 32 while the widest stroke is 26, so a 6-unit gap stays between
        // neighbouring waves; a wider outline would close it.
        foreach (var r in (ReadOnlySpan<float>)[34f, 66f, 98f])
            waves.Arc(100, 166, r, MathF.PI * 1.25f, MathF.PI * 1.75f);
        canvas.Stroke(waves, 26, Ink.WithAlpha(0.6f));
        canvas.Stroke(waves, 16, grey);
        canvas.Fill(canvas.Path().Circle(100, 166, 13), grey);
        var slash = canvas.Path().MoveTo(36, 36).LineTo(164, 170);
        canvas.Stroke(slash, 30, Rgba.White);
        canvas.Stroke(slash, 18, Rgba.Hex("#e0262f"));
    }
}
