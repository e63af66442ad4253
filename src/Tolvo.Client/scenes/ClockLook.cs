using Project.Art;
using Tolvo.Engine.Graphics;

namespace Project.Scenes;

/// <summary>
/// The pictures of the turn clock at the table: the countdown bar's track and fill, drawn to sit
/// just under a zone's plate, and the "Away" badge laid across a plate. 100 logical pixels per unit.
/// </summary>
internal static class ClockLook
{
    /// <summary>Logical size of the bar, which leaves room beside it, under the plate, for the seconds.</summary>
    public const int BarWidth = TableLook.PlateWidth - 44;
    public const int BarHeight = 16;

    /// <summary>Logical size of the "Away" badge.</summary>
    public const int BadgeWidth = 100;
    public const int BadgeHeight = 32;

    private const int RenderScale = 3;

    /// <summary>The bar's dark track with a light rim.</summary>
    public static Sprite Track { get; } = Make("ClockTrack", BarWidth, BarHeight, PaintTrack);

    /// <summary>The bar's fill, white so that a tint colours it; scaled across as time runs out.</summary>
    public static Sprite Fill { get; } = Make("ClockFill", BarWidth, BarHeight, PaintFill);

    /// <summary>A dark badge with a muted rim, for the word "Away".</summary>
    public static Sprite Badge { get; } = Make("AwayBadge", BadgeWidth, BadgeHeight, PaintBadge);

    private static Sprite Make(string name, int width, int height, Action<Canvas> paint) =>
        new(name, width, height, 100f, () => TableArt.Render(width, height, width * RenderScale, paint));

    private static void PaintTrack(Canvas canvas)
    {
        var bar = canvas.Path().RoundedRect(1, 1, BarWidth - 2, BarHeight - 2, (BarHeight - 2) / 2f);
        canvas.Fill(bar, Rgba.Hex("#020c08").WithAlpha(0.62f));
        canvas.Stroke(bar, 1.2f, Rgba.White.WithAlpha(0.22f));
    }

    private static void PaintFill(Canvas canvas) =>
        canvas.Fill(canvas.Path().RoundedRect(3, 3, BarWidth - 6, BarHeight - 6, (BarHeight - 6) / 2f), Rgba.White);

    private static void PaintBadge(Canvas canvas)
    {
        var badge = canvas.Path().RoundedRect(1, 1, BadgeWidth - 2, BadgeHeight - 2, (BadgeHeight - 2) / 2f);
        canvas.Fill(badge, Rgba.Hex("#1c1a17").WithAlpha(0.86f));
        canvas.Stroke(badge, 1.5f, Rgba.Hex("#b8ccc2").WithAlpha(0.8f));
    }
}
