using Project.Art;
using Tolvo.Engine.Graphics;

namespace Project.Scenes;

/// <summary>
/// The pictures of the match table that belong to its layout rather than to the card art: the
/// plate under each player's cards and name, and the glowing frame of the seat whose turn it is.
/// Sizes follow <see cref="GameScene"/>'s zone layout, 100 logical pixels per world unit.
/// </summary>
internal static class TableLook
{
    /// <summary>Logical size of a zone's plate (1.36 × 2.08 units).</summary>
    public const int PlateWidth = 136;
    public const int PlateHeight = 208;

    /// <summary>Height of the plate's name band at its top.</summary>
    public const int HeaderHeight = 32;

    /// <summary>How far the turn frame's glow reaches outside the plate.</summary>
    public const int FrameMargin = 12;

    private const int Radius = 12;
    private const int RenderScale = 3;

    private static readonly Rgba Gold = Rgba.Hex("#f2b33d");
    private static readonly Rgba GoldLight = Rgba.Hex("#ffe08a");

    /// <summary>A dark translucent plate with a darker name band, so names and cards stand off the felt.</summary>
    public static Sprite Plate { get; } = Make("ZonePlate", PlateWidth, PlateHeight, PaintPlate);

    /// <summary>A golden glow around the plate, with the name band lit.</summary>
    public static Sprite TurnFrame { get; } = Make("TurnFrame", PlateWidth + (2 * FrameMargin), PlateHeight + (2 * FrameMargin), PaintTurnFrame);

    /// <summary>How far the starting cards' glow reaches outside a card; less than half the gap between two cards.</summary>
    public const int GlowMargin = 7;

    /// <summary>A soft golden glow with a crisp gold edge around a card on the table (0.54 × 0.78 units), its inside clear.</summary>
    public static Sprite CardGlow { get; } = Make("CardGlow", CardWidth + (2 * GlowMargin), GlowHeight, PaintCardGlow);

    /// <summary>A golden ribbon, 120 × 34, for the word "Winner".</summary>
    public static Sprite Ribbon { get; } = Make("Ribbon", 120, 34, PaintRibbon);

    // A card's size on the table in these pixels: the card art's 500 × 726 at the table's card scale.
    private const int CardWidth = 54;
    private const float CardHeight = 78.4f;
    private const float CardRadius = 3.3f;
    private const int GlowHeight = 92;

    private static Sprite Make(string name, int width, int height, Action<Canvas> paint) =>
        new(name, width, height, 100f, () => TableArt.Render(width, height, width * RenderScale, paint));

    private static void PaintPlate(Canvas canvas)
    {
        var plate = canvas.Path().RoundedRect(1, 1, PlateWidth - 2, PlateHeight - 2, Radius);
        canvas.Fill(plate, Rgba.Hex("#04170f").WithAlpha(0.34f));
        canvas.Save();
        canvas.ClipTo(0, 0, PlateWidth, HeaderHeight);
        canvas.Fill(plate, Rgba.Hex("#020c08").WithAlpha(0.42f));
        canvas.Restore();
        canvas.Stroke(canvas.Path().MoveTo(8, HeaderHeight).LineTo(PlateWidth - 8, HeaderHeight), 1f, Rgba.White.WithAlpha(0.10f));
        canvas.Stroke(plate, 1.5f, Rgba.White.WithAlpha(0.16f));
    }

    private static void PaintRibbon(Canvas canvas)
    {
        var band = canvas.Path().RoundedRect(2, 2, 116, 30, 15);
        canvas.Fill(canvas.Path().RoundedRect(3, 5, 116, 30, 15), Rgba.Black.WithAlpha(0.3f));
        canvas.Fill(band, GradientPaint.Linear(canvas.Transform.Apply(0, 2), canvas.Transform.Apply(0, 32), (0f, GoldLight), (1f, Gold)));
        canvas.Stroke(band, 1.5f, Rgba.Hex("#8a5a00"));
    }

    private static void PaintCardGlow(Canvas canvas)
    {
        var top = (GlowHeight - CardHeight) / 2;
        var edge = canvas.Path().RoundedRect(GlowMargin, top, CardWidth, CardHeight, CardRadius);
        foreach (var (width, alpha) in (ReadOnlySpan<(float, float)>)[(13f, 0.12f), (9f, 0.2f), (5.5f, 0.34f)])
        {
            canvas.Stroke(edge, width, Gold.WithAlpha(alpha));
        }

        canvas.Stroke(edge, 2.4f, Gold);
        canvas.Stroke(edge, 0.8f, GoldLight);
    }

    private static void PaintTurnFrame(Canvas canvas)
    {
        const int m = FrameMargin;
        var edge = canvas.Path().RoundedRect(m, m, PlateWidth, PlateHeight, Radius);
        foreach (var (width, alpha) in (ReadOnlySpan<(float, float)>)[(22f, 0.10f), (15f, 0.16f), (9f, 0.26f)])
        {
            canvas.Stroke(edge, width, Gold.WithAlpha(alpha));
        }

        canvas.Save();
        canvas.ClipTo(m, m, PlateWidth, HeaderHeight);
        canvas.Fill(edge, Gold.WithAlpha(0.42f));
        canvas.Restore();
        canvas.Stroke(edge, 3.5f, Gold);
        canvas.Stroke(edge, 1.2f, GoldLight);
    }
}
