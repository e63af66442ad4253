using System.Numerics;
using Project.Art;
using Tolvo.Engine.Graphics;

namespace Project.Scenes;

/// <summary>
/// The pictures of the turn clock at the table: the beads of the countdown, in two columns beside
/// a zone's plate in the margin its turn frame glows in, and the "Away" badge laid across a plate.
/// 100 logical pixels per world unit.
/// </summary>
internal static class ClockLook
{
    /// <summary>Logical size of one bead of the ring.</summary>
    public const int BeadSize = 9;

    /// <summary>Logical size of the "Away" badge.</summary>
    public const int BadgeWidth = 100;
    public const int BadgeHeight = 32;

    // The beads stand in two columns just outside the plate's sides, where nothing else on the
    // table comes: above and below a plate lie the status line, the power notice and the deck's
    // captions, and its top corners carry the bad-connection and called-game marks.
    private const float Margin = 7;
    private const float Spacing = 13.5f;
    private const float Top = 76;
    private const float Bottom = -98;

    private const int RenderScale = 3;

    /// <summary>A white bead with a dark rim, so that a tint colours it and it stands off the turn frame's glow.</summary>
    public static Sprite Bead { get; } = Make("ClockBead", BeadSize, BeadSize, PaintBead);

    /// <summary>A dark badge with a muted rim, for the word "Away".</summary>
    public static Sprite Badge { get; } = Make("AwayBadge", BadgeWidth, BadgeHeight, PaintBadge);

    /// <summary>
    /// Where the beads lie around a plate's centre, in world units: pairs, one bead on each side,
    /// from the top down. The time left drains from the top, like sand.
    /// </summary>
    public static IReadOnlyList<Vector2> BeadPlaces { get; } = Places();

    private static Sprite Make(string name, int width, int height, Action<Canvas> paint) =>
        new(name, width, height, 100f, () => TableArt.Render(width, height, width * RenderScale, paint));

    private static List<Vector2> Places()
    {
        var x = (TableLook.PlateWidth / 2f) + Margin;
        var rows = (int)MathF.Round((Top - Bottom) / Spacing) + 1;
        var places = new List<Vector2>(2 * rows);
        for (var row = 0; row < rows; row++)
        {
            var y = Top - ((Top - Bottom) * row / (rows - 1));
            places.Add(new Vector2(-x, y) / 100f);
            places.Add(new Vector2(x, y) / 100f);
        }
        return places;
    }

    private static void PaintBead(Canvas canvas)
    {
        var bead = canvas.Path().RoundedRect(1, 1, BeadSize - 2, BeadSize - 2, (BeadSize - 2) / 2f);
        canvas.Fill(bead, Rgba.White);
        canvas.Stroke(bead, 1f, Rgba.Hex("#1c1a17").WithAlpha(0.55f));
    }

    private static void PaintBadge(Canvas canvas)
    {
        var badge = canvas.Path().RoundedRect(1, 1, BadgeWidth - 2, BadgeHeight - 2, (BadgeHeight - 2) / 2f);
        canvas.Fill(badge, Rgba.Hex("#1c1a17").WithAlpha(0.86f));
        canvas.Stroke(badge, 1.5f, Rgba.Hex("#b8ccc2").WithAlpha(0.8f));
    }
}
