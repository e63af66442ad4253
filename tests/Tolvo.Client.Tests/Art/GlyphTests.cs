/*
 * Draws short texts with the bundled fonts and checks where the ink lands, how wide text measures
 * and how the font data begins. Text is first added to a path and leaves ink only when the canvas
 * fills that path.
 */
using Project.Art;
using Tolvo.Engine.Graphics;

namespace Tolvo.Client.Tests.Art;

public class GlyphTests
{
    public static TheoryData<string> Fonts() => ["Regular", "Bold", "SerifBold"];

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Each_bundled_font_draws_ink_inside_its_extent(string name)
    {
        var font = name switch { "Regular" => ArtFont.Regular, "Bold" => ArtFont.Bold, _ => ArtFont.SerifBold };
        var canvas = new Canvas(80, 40);
        var path = canvas.Path();
        font.AddTextCentred(path, "K10", 40, 20, 24);
        canvas.Fill(path, Rgba.Black);

        var inked = 0;
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                var a = canvas.PixelAt(x, y).W;
                if (a <= 0.01f)
                    continue;
                inked++;
                // The text is centred on (40, 20), so ink may reach 12 rows and 30 columns either
                // way.
                Assert.InRange(y, 8, 32);
                Assert.InRange(x, 10, 70);
            }
        }
        Assert.True(inked > 150, $"only {inked} inked pixels");
    }

    [Fact]
    public void Zero_has_a_hole_and_text_measures_by_its_advances()
    {
        var canvas = new Canvas(40, 40);
        var path = canvas.Path();
        ArtFont.Bold.AddTextCentred(path, "0", 20, 20, 36);
        canvas.Fill(path, Rgba.Black);
        // The middle of the digit stays clear only if its inner outline cuts a hole instead of
        // being filled too.
        Assert.Equal(0f, canvas.PixelAt(20, 20).W, 2);
        Assert.True(ArtFont.Bold.Measure("10", 20) > ArtFont.Bold.Measure("1", 20));
        Assert.Equal(0f, ArtFont.Bold.Measure("", 20));
    }

    [Fact]
    public void The_engine_carries_the_three_typefaces_as_TrueType()
    {
        // TrueType data opens with the bytes 0, 1, 0, 0.
        foreach (var bytes in new[] { EngineFonts.Regular, EngineFonts.Bold, EngineFonts.SerifBold })
            Assert.Equal([0, 1, 0, 0], bytes[..4]);
        Assert.NotEqual(EngineFonts.Regular.Length, EngineFonts.Bold.Length);
    }
}
