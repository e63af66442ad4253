/*
 * Draws the framed centre of a court card. Paint fills the frame with paper, then runs PaintHalf
 * twice around the frame's centre, the second time turned half a turn, and finally strokes the
 * centre line and borders over the joins. PaintHalf works from back to front: the robe, then the
 * attributes of the rank, which call Head partway through so that hair and weapons go under or
 * beside the face and headgear goes over it. Nothing but this painting order decides what hides
 * what, so moving a call changes the picture.
 */
namespace Project.Art;

/// <summary>
/// The framed, two-headed pictures of the jack, queen and king: the upper half is drawn around the
/// frame's centre and repeated turned half a turn, as on a printed card.
/// </summary>
internal static class CourtPainter
{
    /// <summary>
    /// The margins leave a frame of 308 × 534. Each half therefore has x from −154 to 154 and y
    /// from −267 at the top to 0 at the centre line, and the fixed coordinates in the methods below
    /// are all chosen for that box.
    /// </summary>
    public const float FrameX = 96f;
    public const float FrameY = 96f;
    public const float FrameW = CardLayout.Width - (2 * FrameX);
    public const float FrameH = CardLayout.Height - (2 * FrameY);

    private static readonly Rgba Paper = Rgba.Hex("#f7f0dc");

    /// <summary>
    /// The rank is not checked here: anything other than 12 or 13 is drawn as a jack, both in
    /// PaintHalf and in the palette.
    /// </summary>
    public static void Paint(Canvas canvas, CardSuit suit, int rank)
    {
        var palette = CourtPalette.For(rank, suit);
        const float cx = FrameX + (FrameW / 2);
        // The centre comes to (250, 363), which is also the card's centre. The gradient's end
        // points below go through the canvas transform by hand, while the rectangle is given in
        // logical units.
        const float cy = FrameY + (FrameH / 2);
        // Paper darkening a touch toward the centre line, where the two halves meet.
        canvas.Fill(canvas.Path().Rect(FrameX, FrameY, FrameW, FrameH), GradientPaint.Linear(
            canvas.Transform.Apply(0, FrameY), canvas.Transform.Apply(0, FrameY + FrameH),
            (0f, Paper), (0.5f, Paper.Shade(-0.06f)), (1f, Paper)));
        for (var half = 0; half < 2; half++)
        {
            canvas.Save();
            canvas.Translate(cx, cy);
            if (half == 1)
                canvas.Rotate(MathF.PI);
            // Keeps each half on its own side of the centre line. Robe, panel and halberd shaft
            // run a few units past y = 0 on purpose, so their closing outlines are cut off and the
            // two halves meet without a gap.
            canvas.ClipTo(-FrameW / 2, -FrameH / 2, FrameW, FrameH / 2);
            PaintHalf(canvas, suit, rank, palette);
            canvas.Restore();
        }
        var colour = SuitShapes.ColourOf(suit);
        // Drawn after both halves, so that the line covers the seam and the frame covers the edges
        // cut by the clip.
        canvas.Stroke(canvas.Path().MoveTo(FrameX, cy).LineTo(FrameX + FrameW, cy), 2.5f, colour);
        var frame = canvas.Path().Rect(FrameX, FrameY, FrameW, FrameH);
        canvas.Stroke(frame, 4f, colour);
        canvas.Stroke(canvas.Path().Rect(FrameX + 7, FrameY + 7, FrameW - 14, FrameH - 14), 1.5f, palette.Gold.Shade(-0.15f));
    }

    private static void PaintHalf(Canvas canvas, CardSuit suit, int rank, CourtPalette c)
    {
        // The queen's long hair spans y −204 to −72 and must be painted before the robe, whose top
        // at −106 then covers its lower end. The other ranks get short side locks in their own
        // methods.
        if (rank == 12)
            Outlined(canvas, canvas.Path().Ellipse(0, -138, 50, 66), c.Hair);
        Robe(canvas, c);
        switch (rank)
        {
            case 13:
                KingAttributes(canvas, c);
                break;
            case 12:
                QueenAttributes(canvas, c);
                break;
            default:
                JackAttributes(canvas, c);
                break;
        }
        // Comes last so that nothing covers it. It sits at the upper left of this half, and the
        // turned half puts its twin at the lower right.
        SuitShapes.Draw(canvas, suit, -120, -226, 44);
    }

    /// <summary>
    /// Paints from the robe outward: folds, hem and shoulder trim first, then the front panel over
    /// the middle of the hem, then neck, collar and collar spots.
    /// </summary>
    private static void Robe(Canvas canvas, CourtPalette c)
    {
        var robe = canvas.Path().MoveTo(-124, 2).LineTo(-124, -50)
            .CubicTo(-116, -86, -90, -100, -56, -106).LineTo(56, -106)
            .CubicTo(90, -100, 116, -86, 124, -50).LineTo(124, 2).CloseShape();
        Outlined(canvas, robe, c.Robe);

        // Folds of the sleeves.
        var folds = canvas.Path();
        folds.MoveTo(-96, -70).QuadTo(-84, -34, -90, 2);
        folds.MoveTo(96, -70).QuadTo(84, -34, 90, 2);
        folds.MoveTo(-62, -60).QuadTo(-54, -30, -58, 2);
        folds.MoveTo(62, -60).QuadTo(54, -30, 58, 2);
        canvas.Stroke(folds, 2f, c.Robe.Shade(-0.35f));

        // Gold hems down the sleeves' outer edges and along the cuffs at the centre line.
        var hems = canvas.Path().Rect(-124, -14, 248, 12);
        Outlined(canvas, hems, c.Gold, 1.6f);
        var hemDots = canvas.Path();
        // Fifteen dots, from −112 to 112 in steps of 16, along the middle of the hem band (y −14
        // to −2). The panel later hides those near the centre.
        for (var x = -112f; x <= 112f; x += 16)
            hemDots.Circle(x, -8, 2.4f);
        canvas.Fill(hemDots, c.Accent);
        var shoulder = canvas.Path().MoveTo(-122, -54).CubicTo(-114, -84, -90, -96, -58, -101);
        shoulder.MoveTo(122, -54).CubicTo(114, -84, 90, -96, 58, -101);
        canvas.Stroke(shoulder, 7f, c.Gold);

        var panel = canvas.Path().Rect(-32, -104, 64, 106);
        Outlined(canvas, panel, c.Accent);
        var pattern = canvas.Path();
        // Gives four diamonds, at y = −88, −64, −40 and −16. Each is 18 high, which leaves 6
        // between neighbours and ends the last one at −7, above the centre line.
        for (var y = -88f; y < 0; y += 24)
            pattern.Polygon(0, y - 9, 9, y, 0, y + 9, -9, y);
        canvas.Fill(pattern, c.Gold);
        var edges = canvas.Path().MoveTo(-22, -104).LineTo(-22, 2).MoveTo(22, -104).LineTo(22, 2);
        canvas.Stroke(edges, 2f, c.Gold);

        // The neck reaches from −124 to −100. The collar's outline covers its lower edge, and
        // Head, called later, covers its top because the chin comes down to −113.
        Outlined(canvas, canvas.Path().Rect(-13, -124, 26, 24), c.Skin);
        var collar = canvas.Path().MoveTo(-64, -100).QuadTo(0, -58, 64, -100).LineTo(52, -114).QuadTo(0, -84, -52, -114).CloseShape();
        Outlined(canvas, collar, c.Collar);
        var spots = canvas.Path();
        // The spots rise toward the sides to follow the collar's curve: y is −86 in the middle and
        // −86 − 2 × 6.5 = −99 at x = ±40.
        for (var i = -2; i <= 2; i++)
            spots.Ellipse(i * 20, -86 - (MathF.Abs(i) * 6.5f), 2.2f, 3.6f);
        canvas.Fill(spots, c.Ink);
    }

    /// <summary>
    /// Expects the robe to be there already, since the beard hangs down to −88, over the collar.
    /// Callers draw side hair before this and headgear after it.
    /// </summary>
    private static void Head(Canvas canvas, CourtPalette c, bool beard, bool moustache)
    {
        Outlined(canvas, canvas.Path().Ellipse(0, -152, 32, 39), c.Skin);
        var cheeks = canvas.Path().Circle(-17, -138, 6).Circle(17, -138, 6);
        canvas.Fill(cheeks, Rgba.Hex("#e89a8a").WithAlpha(0.6f));
        var eyes = canvas.Path().Ellipse(-12, -156, 3.6f, 2.6f).Ellipse(12, -156, 3.6f, 2.6f);
        canvas.Fill(eyes, c.Ink);
        var brows = canvas.Path().MoveTo(-19, -164).QuadTo(-12, -168, -5, -164).MoveTo(5, -164).QuadTo(12, -168, 19, -164);
        canvas.Stroke(brows, 2f, c.Ink);
        var nose = canvas.Path().MoveTo(0, -154).QuadTo(-4, -142, 2, -139);
        canvas.Stroke(nose, 1.8f, c.Skin.Shade(-0.45f));
        if (beard)
        {
            var b = canvas.Path().MoveTo(-31, -150).CubicTo(-32, -112, -14, -92, 0, -88)
                .CubicTo(14, -92, 32, -112, 31, -150).QuadTo(26, -128, 0, -128).QuadTo(-26, -128, -31, -150).CloseShape();
            Outlined(canvas, b, c.Hair);
            var strands = canvas.Path().MoveTo(-12, -124).QuadTo(-10, -108, -4, -96).MoveTo(12, -124).QuadTo(10, -108, 4, -96);
            canvas.Stroke(strands, 1.5f, c.Hair.Shade(-0.35f));
        }
        if (moustache)
        {
            var m = canvas.Path().MoveTo(-18, -132).QuadTo(-8, -140, 0, -135).QuadTo(8, -140, 18, -132).QuadTo(8, -134, 0, -131).QuadTo(-8, -134, -18, -132).CloseShape();
            Outlined(canvas, m, c.Hair, 1.2f);
        }
        // Has to follow the beard, whose upper edge dips to −128 in the middle and would otherwise
        // bury the mouth at about −125.
        var mouth = canvas.Path().MoveTo(-7, -126).QuadTo(0, -122, 7, -126);
        canvas.Stroke(mouth, 2.4f, Rgba.Hex("#b8323a"));
    }

    private static void KingAttributes(Canvas canvas, CourtPalette c)
    {
        // The sword stands behind the shoulder, held in front of the robe.
        var blade = canvas.Path().Polygon(88, -250, 98, -234, 98, -70, 78, -70, 78, -234);
        Outlined(canvas, blade, Rgba.Hex("#dfe3ea"));
        canvas.Stroke(canvas.Path().MoveTo(88, -236).LineTo(88, -74), 1.5f, Rgba.Hex("#9aa3b0"));
        // The guard starts at −74 and so hides the blade's square end at −70.
        Outlined(canvas, canvas.Path().RoundedRect(60, -74, 56, 12, 5), c.Gold);
        Outlined(canvas, canvas.Path().Circle(88, -42, 14), c.Skin);

        // Side locks reach from 18 to 42 on either side; the face, 32 wide each way, then covers
        // their inner part.
        Outlined(canvas, canvas.Path().Ellipse(-30, -168, 12, 24), c.Hair);
        Outlined(canvas, canvas.Path().Ellipse(30, -168, 12, 24), c.Hair);
        Head(canvas, c, beard: true, moustache: true);

        // The cloth cap shows only in the dips of the crown: at x = ±24 it reaches about −225,
        // while the crown's edge there is at −214.
        Outlined(canvas, canvas.Path().Ellipse(0, -206, 38, 24), c.Accent);
        var crown = canvas.Path().MoveTo(-42, -192).LineTo(-48, -240).LineTo(-24, -214).LineTo(0, -252)
            .LineTo(24, -214).LineTo(48, -240).LineTo(42, -192).CloseShape();
        Outlined(canvas, crown, c.Gold);
        // Covers the crown's lower edge at −192 and carries the jewels, so it comes between the
        // two.
        var band = canvas.Path().Rect(-43, -196, 86, 16);
        Outlined(canvas, band, c.Gold.Shade(-0.1f));
        var jewels = canvas.Path().Ellipse(-24, -188, 5, 4).Ellipse(24, -188, 5, 4);
        canvas.Fill(jewels, c.Jewel);
        Outlined(canvas, canvas.Path().Ellipse(0, -188, 6, 5), c.Robe.Shade(0.1f), 1.2f);
        var balls = canvas.Path().Circle(-48, -242, 5).Circle(0, -255, 6).Circle(48, -242, 5);
        Outlined(canvas, balls, Rgba.White, 1.2f);
    }

    private static void QueenAttributes(Canvas canvas, CourtPalette c)
    {
        var stem = canvas.Path().MoveTo(-84, -36).QuadTo(-92, -80, -96, -112);
        canvas.Stroke(stem, 3f, Rgba.Hex("#3f7a3a"));
        var leaves = canvas.Path();
        leaves.MoveTo(-92, -80).QuadTo(-116, -90, -118, -72).QuadTo(-104, -70, -92, -80).CloseShape();
        leaves.MoveTo(-90, -62).QuadTo(-70, -76, -66, -60).QuadTo(-78, -54, -90, -62).CloseShape();
        Outlined(canvas, leaves, Rgba.Hex("#4f9a46"), 1.5f);
        Outlined(canvas, canvas.Path().Circle(-97, -122, 15), c.Jewel);
        var petals = canvas.Path().Arc(-97, -122, 8, 0, MathF.Tau * 0.8f).Arc(-97, -122, 3.5f, MathF.PI, MathF.PI * 2.6f);
        canvas.Stroke(petals, 1.6f, c.Jewel.Shade(-0.4f));
        // The hand goes over the stem's lower end, so the flower looks held.
        Outlined(canvas, canvas.Path().Circle(-84, -40, 14), c.Skin);

        Head(canvas, c, beard: false, moustache: false);
        // Laid over the forehead after Head; its top, near −187, is then hidden by the crown's
        // band.
        var fringe = canvas.Path().MoveTo(-33, -158).CubicTo(-30, -196, 30, -196, 33, -158)
            .QuadTo(20, -178, 0, -176).QuadTo(-20, -178, -33, -158).CloseShape();
        Outlined(canvas, fringe, c.Hair);
        // Fuller lips painted over the thin mouth line that Head has already drawn.
        var lips = canvas.Path().Ellipse(0, -126, 6, 3);
        canvas.Fill(lips, Rgba.Hex("#c0303c"));

        var crown = canvas.Path().MoveTo(-34, -186).LineTo(-36, -214);
        crown.QuadTo(-26, -204, -18, -218).QuadTo(-9, -206, 0, -226).QuadTo(9, -206, 18, -218).QuadTo(26, -204, 36, -214).LineTo(34, -186).CloseShape();
        Outlined(canvas, crown, c.Gold);
        Outlined(canvas, canvas.Path().Rect(-36, -192, 72, 11), c.Gold.Shade(-0.1f));
        // One pearl for each of the crown's five points, centred 2 or 3 units above the tip.
        var pearls = canvas.Path().Circle(-36, -216, 4).Circle(-18, -221, 4).Circle(0, -229, 5).Circle(18, -221, 4).Circle(36, -216, 4);
        Outlined(canvas, pearls, Rgba.White, 1.2f);
        Outlined(canvas, canvas.Path().Ellipse(0, -187, 5, 4), c.Jewel, 1.2f);
    }

    private static void JackAttributes(Canvas canvas, CourtPalette c)
    {
        // A halberd: shaft, axe blade and spike.
        var shaft = canvas.Path().Rect(94, -232, 9, 236);
        Outlined(canvas, shaft, Rgba.Hex("#8a5a2b"));
        var axe = canvas.Path().MoveTo(103, -226).QuadTo(134, -222, 140, -196).QuadTo(124, -186, 103, -190).CloseShape();
        Outlined(canvas, axe, Rgba.Hex("#dfe3ea"));
        var spike = canvas.Path().Polygon(98.5f, -268, 106, -232, 91, -232);
        Outlined(canvas, spike, Rgba.Hex("#dfe3ea"));
        Outlined(canvas, canvas.Path().Circle(98, -46, 14), c.Skin);

        Outlined(canvas, canvas.Path().Ellipse(-31, -150, 11, 24), c.Hair);
        Outlined(canvas, canvas.Path().Ellipse(31, -150, 11, 24), c.Hair);
        Head(canvas, c, beard: false, moustache: true);

        // Painted before the cap so that the cap hides its root; the brim then covers the cap's
        // lower edge.
        var feather = canvas.Path().MoveTo(14, -196).CubicTo(40, -230, 70, -240, 86, -252)
            .CubicTo(76, -226, 50, -204, 24, -190).CloseShape();
        Outlined(canvas, feather, Rgba.White, 1.5f);
        canvas.Stroke(canvas.Path().MoveTo(20, -194).CubicTo(44, -218, 64, -232, 84, -250), 1.2f, c.Ink);
        var cap = canvas.Path().MoveTo(-44, -186).CubicTo(-46, -226, 46, -226, 44, -186).CloseShape();
        Outlined(canvas, cap, c.Accent);
        var brim = canvas.Path().RoundedRect(-46, -192, 92, 14, 6);
        Outlined(canvas, brim, c.Gold);
        Outlined(canvas, canvas.Path().Circle(0, -185, 4.5f), c.Jewel, 1.2f);
    }

    /// <summary>
    /// Fills first, so the fill cannot cover the inner part of the line. The line colour equals the
    /// palette's Ink but is written separately, so a change must be made in both places.
    /// </summary>
    private static void Outlined(Canvas canvas, VectorPath path, Rgba fill, float width = 2.4f)
    {
        canvas.Fill(path, fill);
        canvas.Stroke(path, width, Rgba.Hex("#1d1b1f"));
    }
}
