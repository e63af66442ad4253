namespace Project.Art;

/// <summary>The framed, two-headed pictures of the jack, queen and king.</summary>
internal static class CourtPainter
{
    public const float FrameX = 96f;
    public const float FrameY = 96f;
    public const float FrameW = CardLayout.Width - (2 * FrameX);
    public const float FrameH = CardLayout.Height - (2 * FrameY);

    public static void Paint(Canvas canvas, CardSuit suit, int rank)
    {
        var colour = SuitShapes.ColourOf(suit);
        var frame = canvas.Path().Rect(FrameX, FrameY, FrameW, FrameH);
        canvas.Fill(frame, Rgba.Hex("#f6efd9"));
        canvas.Stroke(frame, 4f, colour);
        var p = canvas.Path();
        ArtFont.SerifBold.AddTextCentred(p, CardFacePainter.RankText(rank), 250, 363, 200);
        canvas.Fill(p, colour);
    }
}
