using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>
/// The table's other pictures, 100 logical pixels per world unit, rasterised on first use:
/// felt, the closed deck pile, an empty place, a card frame, the looking mark, the seat marker, the tutorial's
/// pointing finger, the wrong-burn mark, the tutorial's tick, a firework spark, the called-game star and the
/// bad-connection mark.
/// </summary>
public static class TableArt
{
    /// <summary>Green felt with a soft vignette, 1080 × 1920 (a portrait table).</summary>
    // Rendered at a quarter of the view's pixels: the felt is soft anyway, and this keeps it off the start-up path.
    public static Sprite Felt { get; } = Make("Felt", 1080, 1920, 270, TablePainters.Felt);

    /// <summary>A few stacked backs, 540 × 766: the card's size plus the stack's depth toward the lower right.</summary>
    public static Sprite DeckPile { get; } = Make("DeckPile", TablePainters.PileWidth, TablePainters.PileHeight, 276, TablePainters.DeckPile);

    /// <summary>A dashed rounded outline of a card's size, for the open deck and solitaire places.</summary>
    public static Sprite EmptyPlace { get; } = Make("EmptyPlace", CardLayout.Width, CardLayout.Height, 256, TablePainters.EmptyPlace);

    /// <summary>A glowing white frame around a card's place, card size plus a margin, tinted for the solitaire's focus and hints.</summary>
    public static Sprite CardFrame { get; } = Make("CardFrame", CardLayout.Width + (2 * TablePainters.FrameMargin), CardLayout.Height + (2 * TablePainters.FrameMargin), 296, TablePainters.CardFrame);

    /// <summary>A pair of glasses, 400 × 200: someone is looking at a card.</summary>
    public static Sprite Glasses { get; } = Make("Glasses", 400, 200, 200, MarkPainters.Glasses);

    /// <summary>A glowing golden ring, 256 × 256, beside the seat whose turn it is.</summary>
    public static Sprite SeatMarker { get; } = Make("SeatMarker", 256, 256, 128, MarkPainters.SeatMarker);

    /// <summary>A gloved hand pointing up, 300 × 360; its fingertip is at the top centre.</summary>
    public static Sprite Finger { get; } = Make("Finger", 300, 360, 150, MarkPainters.Finger);

    /// <summary>A red cross in a ring, 400 × 400, shown after a wrong burn.</summary>
    public static Sprite WrongBurn { get; } = Make("WrongBurn", 400, 400, 200, MarkPainters.WrongBurn);

    /// <summary>A white check on a green disc, 400 × 400: the tutorial's "well done".</summary>
    public static Sprite Tick { get; } = Make("Tick", 400, 400, 200, MarkPainters.Tick);

    /// <summary>A white four-pointed glint, 64 × 64, tinted by the fireworks.</summary>
    public static Sprite Spark { get; } = Make("Spark", 64, 64, 64, MarkPainters.Spark);

    /// <summary>A gold star, 200 × 200, on the seat of the player who called the game.</summary>
    public static Sprite CalledMark { get; } = Make("CalledMark", 200, 200, 100, MarkPainters.CalledMark);

    /// <summary>A struck-through signal, 200 × 200, on the seat of a player whose connection dropped.</summary>
    public static Sprite BadConnection { get; } = Make("BadConnection", 200, 200, 100, MarkPainters.BadConnection);

    /// <summary>Every table picture, for tools that show them all.</summary>
    public static IReadOnlyList<Sprite> All { get; } =
        [Felt, DeckPile, EmptyPlace, CardFrame, Glasses, SeatMarker, Finger, WrongBurn, Tick, Spark, CalledMark, BadConnection];

    /// <summary>Rasterises a painter of a logical size at a device width.</summary>
    public static Bitmap Render(int logicalWidth, int logicalHeight, int renderWidth, Action<Canvas> paint)
    {
        using var canvas = CardLayout.NewCanvas(renderWidth, logicalWidth, logicalHeight);
        paint(canvas);
        return canvas.ToBitmap();
    }

    private static Sprite Make(string name, int width, int height, int renderWidth, Action<Canvas> paint) =>
        new(name, width, height, 100f, () => Render(width, height, renderWidth, paint));
}
