/*
 * Checks the canvas's filling, stroking, clipping, transforms and blending against values worked
 * out from geometry. Opaque white on an empty canvas makes a pixel's alpha equal to the share of
 * it that is covered, so single pixels test edges and the sum over the canvas tests a shape's
 * area.
 */
using Project.Art;

namespace Tolvo.Client.Tests.Art;

public class RasterizerTests
{
    private static readonly Rgba Ink = Rgba.White;

    [Fact]
    public void Fractional_rectangle_edges_give_partial_coverage()
    {
        var canvas = new Canvas(8, 4);
        // The rectangle spans x 1.5 to 3.5 and y 1 to 2.25, so columns 1 and 3 are half covered,
        // column 2 fully, and row 2 by a quarter.
        canvas.Fill(canvas.Path().Rect(1.5f, 1f, 2f, 1.25f), Ink);
        Assert.Equal(0f, Alpha(canvas, 0, 1), 3);
        Assert.Equal(0.5f, Alpha(canvas, 1, 1), 3);
        Assert.Equal(1f, Alpha(canvas, 2, 1), 3);
        Assert.Equal(0.5f, Alpha(canvas, 3, 1), 3);
        Assert.Equal(0f, Alpha(canvas, 4, 1), 3);
        Assert.Equal(0.25f, Alpha(canvas, 2, 2), 3);
        Assert.Equal(0f, Alpha(canvas, 2, 0), 3);
    }

    [Fact]
    public void A_circle_covers_its_area()
    {
        var canvas = new Canvas(64, 64);
        canvas.Fill(canvas.Path().Circle(32.3f, 31.7f, 20f), Ink);
        // The area is pi * 20 * 20, about 1257, with one percent allowed either way.
        Assert.Equal(MathF.PI * 400f, TotalAlpha(canvas), 400 * 0.01f * MathF.PI);
        Assert.Equal(1f, Alpha(canvas, 32, 32), 3);
        Assert.Equal(0f, Alpha(canvas, 5, 5), 3);
    }

    [Fact]
    public void Overlapping_shapes_unite_and_a_hole_cuts_through()
    {
        var canvas = new Canvas(20, 10);
        // The two overlap from x 6 to 12, and the pixel read at x 8 lies in both; an even-odd fill
        // would leave it empty.
        var p = canvas.Path().Rect(0, 0, 12, 10).Rect(6, 0, 12, 10);
        canvas.Fill(p, Ink);
        Assert.Equal(1f, Alpha(canvas, 8, 5), 3);

        var ring = new Canvas(20, 20);
        ring.Fill(ring.Path().Rect(0, 0, 20, 20).Rect(5, 5, 10, 10).AsHole(), Ink);
        Assert.Equal(0f, Alpha(ring, 10, 10), 3);
        Assert.Equal(1f, Alpha(ring, 2, 10), 3);
    }

    [Theory]
    [InlineData(-30f, 33f)]
    [InlineData(5f, 60f)]
    [InlineData(-40f, 80f)]
    public void Shapes_reaching_past_the_edges_are_clipped_without_losing_coverage(float left, float right)
    {
        var canvas = new Canvas(16, 4);
        canvas.Fill(canvas.Path().Polygon(left, 0, right, 0, right, 4, left, 4), Ink);
        for (var x = 0; x < 16; x++)
        {
            // The overlap of the pixel's span, x to x + 1, with the shape: for 5 to 60, pixel 4
            // gets 0 and pixel 5 gets 1.
            var expected = x + 1 <= left ? 0 : x >= right ? 0 : Math.Clamp(Math.Min(x + 1, right) - Math.Max(x, left), 0, 1);
            Assert.Equal(expected, Alpha(canvas, x, 2), 3);
        }
    }

    [Fact]
    public void The_clip_keeps_drawing_inside_it()
    {
        var canvas = new Canvas(10, 10);
        canvas.Save();
        canvas.ClipTo(0, 0, 5, 10);
        canvas.FillAll(Ink);
        canvas.Restore();
        Assert.Equal(1f, Alpha(canvas, 4, 4), 3);
        Assert.Equal(0f, Alpha(canvas, 5, 4), 3);
    }

    [Fact]
    public void A_stroke_covers_its_length_times_its_width_plus_round_caps()
    {
        var canvas = new Canvas(64, 16);
        canvas.Stroke(canvas.Path().MoveTo(10, 8).LineTo(50, 8), 4f, Ink);
        // The body is 40 * 4 = 160, and the two caps are half circles of radius 2, together pi *
        // 4.
        var expected = (40f * 4f) + (MathF.PI * 4f);
        Assert.Equal(expected, TotalAlpha(canvas), expected * 0.03f);
    }

    [Fact]
    public void Transforms_place_user_space_drawing()
    {
        var canvas = new Canvas(20, 20);
        // The last transform acts first: the 2 by 2 square doubles to 4 by 4, the half turn sends
        // it to -4 to 0, and the shift lands it on 16 to 20.
        canvas.Translate(20, 20).Rotate(MathF.PI).Scale(2);
        canvas.Fill(canvas.Path().Rect(0, 0, 2, 2), Ink);
        Assert.Equal(1f, Alpha(canvas, 18, 18), 3);
        Assert.Equal(1f, Alpha(canvas, 16, 16), 3);
        Assert.Equal(0f, Alpha(canvas, 15, 15), 3);
        Assert.Equal(16f, TotalAlpha(canvas), 0.05f);
    }

    [Fact]
    public void Half_covered_colour_blends_over_what_is_below_and_converts_to_straight_alpha()
    {
        var canvas = new Canvas(4, 1);
        canvas.FillAll(new Rgba(0, 0, 1));
        canvas.Fill(canvas.Path().Rect(0, 0, 2.5f, 1), new Rgba(1, 0, 0));
        var bitmap = canvas.ToBitmap();
        Assert.Equal([255, 0, 0, 255], bitmap.Pixels[0..4]);
        // Pixel 2 starts at byte 8. Half red over blue gives 127.5 of each, stored as 128, and
        // full alpha.
        Assert.Equal([128, 0, 128, 255], bitmap.Pixels[8..12]);
        Assert.Equal([0, 0, 255, 255], bitmap.Pixels[12..16]);
    }

    private static float Alpha(Canvas canvas, int x, int y) => canvas.PixelAt(x, y).W;

    private static float TotalAlpha(Canvas canvas)
    {
        var sum = 0f;
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
                sum += canvas.PixelAt(x, y).W;
        }
        return sum;
    }
}
