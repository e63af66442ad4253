/*
 * Checks the drawn cards and table pictures by their sizes, names and pixels, with no stored
 * images to compare against. Card numbers run from 1 to 52 in blocks of thirteen: spades,
 * diamonds, clubs, hearts. The names, the lookup by suit and rank, and the ink colours are all
 * held to that order, so a change to it shows up in several tests.
 */
using Project.Art;
using Tolvo.Engine.Graphics;

namespace Tolvo.Client.Tests.Art;

public class CardArtTests
{
    /// <summary>
    /// Bitmap width for the tests that read or hash pixels; the ink count of 20 below is measured
    /// at this size.
    /// </summary>
    private const int SmallWidth = 96;

    public static TheoryData<int> CardNumbers() => [.. Enumerable.Range(1, 52)];

    [Theory]
    [MemberData(nameof(CardNumbers))]
    public void Corner_index_is_printed_in_the_colour_of_the_card_numbers_suit(int cardNumber)
    {
        var bitmap = CardArt.RenderFace(cardNumber, SmallWidth);
        var (red, black) = InkInCorner(bitmap);
        // Integer division gives the suit block: card 13 gives 12 / 13 = 0, spades, and card 14
        // gives 13 / 13 = 1, diamonds.
        var suitIndex = (cardNumber - 1) / 13;
        var shouldBeRed = suitIndex is 1 or 3;
        Assert.True(red + black > 20, $"card {cardNumber} has no corner index");
        // The right colour must outnumber the other more than ten to one, which forgives a few
        // stray pixels; Math.Max keeps the bar at 10 when the other count is zero.
        if (shouldBeRed)
            Assert.True(red > 10 * Math.Max(1, black), $"card {cardNumber}: red {red}, black {black}");
        else
            Assert.True(black > 10 * Math.Max(1, red), $"card {cardNumber}: red {red}, black {black}");
    }

    [Fact]
    public void All_52_faces_and_the_back_are_different_pictures()
    {
        // The hash becomes a string because Distinct compares strings by value; byte arrays would
        // compare by reference and all count as different.
        var pictures = Enumerable.Range(1, 52).Select(n => CardArt.RenderFace(n, SmallWidth))
            .Append(CardArt.RenderBack(SmallWidth))
            .Select(b => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(b.Pixels)))
            .ToList();
        Assert.Equal(53, pictures.Distinct().Count());
    }

    [Fact]
    public void Faces_are_named_in_card_number_order()
    {
        Assert.Equal(52, CardArt.Faces.Count);
        Assert.Equal("CardAS", CardArt.Faces[0].Name);
        Assert.Equal("CardKS", CardArt.Faces[12].Name);
        Assert.Equal("CardAD", CardArt.Faces[13].Name);
        Assert.Equal("CardKD", CardArt.Faces[25].Name);
        Assert.Equal("CardKC", CardArt.Faces[38].Name);
        Assert.Equal("CardAH", CardArt.Faces[39].Name);
        Assert.Equal("CardKH", CardArt.Faces[51].Name);
    }

    /// <summary>
    /// The expected number is 13 times the suit block plus the rank: 'c' with 13 is 26 + 13 = 39.
    /// Assert.Same demands the very sprite held in Faces.
    /// </summary>
    [Theory]
    [InlineData('s', 1, 1)]
    [InlineData('S', 13, 13)]
    [InlineData('d', 1, 14)]
    [InlineData('c', 13, 39)]
    [InlineData('C', 1, 27)]
    [InlineData('h', 1, 40)]
    [InlineData('H', 13, 52)]
    public void FaceFor_looks_a_suit_letter_and_rank_up_by_card_number(char suit, int rank, int cardNumber) =>
        Assert.Same(CardArt.Faces[cardNumber - 1], CardArt.FaceFor(suit, rank));

    [Theory]
    [InlineData('x', 1)]
    [InlineData('s', 0)]
    [InlineData('h', 14)]
    public void FaceFor_refuses_what_is_not_a_card(char suit, int rank) =>
        Assert.ThrowsAny<ArgumentException>(() => CardArt.FaceFor(suit, rank));

    [Fact]
    public void Cards_are_500_by_726_logical_pixels_so_a_table_card_is_about_054_by_078_units()
    {
        foreach (var sprite in CardArt.Faces.Append(CardArt.Back))
        {
            Assert.Equal(500, sprite.Width);
            Assert.Equal(726, sprite.Height);
            Assert.Equal(100f, sprite.PixelsPerUnit);
        }
        // World size is logical size over pixels per unit, times this scale: 500 / 100 * 0.108 =
        // 0.54, and 726 / 100 * 0.108 = 0.78408.
        const float cardScale = 0.108f;
        Assert.Equal(0.54f, CardArt.Back.Width / CardArt.Back.PixelsPerUnit * cardScale, 3);
        Assert.Equal(0.784f, CardArt.Back.Height / CardArt.Back.PixelsPerUnit * cardScale, 3);
    }

    [Theory]
    [InlineData(256, 372)]
    [InlineData(80, 116)]
    public void Render_width_is_a_parameter_and_keeps_the_proportions(int width, int height)
    {
        // Height is 726 / 500 of the width, in whole pixels: 256 gives 371.7, so 372, and 80 gives
        // 116.16, so 116.
        var bitmap = CardArt.RenderFace(12, width);
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
    }

    [Fact]
    public void A_set_made_at_another_resolution_keeps_the_logical_size()
    {
        var faces = CardArt.CreateFaces(64);
        Assert.Equal(52, faces.Count);
        Assert.Equal(CardArt.Faces[51].Name, faces[51].Name);
        Assert.Equal(500, faces[51].Width);
        Assert.Equal(64, faces[51].Pixels!.Width);
        Assert.Equal(64, CardArt.CreateBack(64).Pixels!.Width);
    }

    [Fact]
    public void A_card_has_transparent_rounded_corners_and_an_opaque_body()
    {
        var bitmap = CardArt.RenderBack(SmallWidth);
        Assert.Equal(0, bitmap.Pixels[bitmap.IndexOf(0, 0) + 3]);
        Assert.Equal(0, bitmap.Pixels[bitmap.IndexOf(bitmap.Width - 1, bitmap.Height - 1) + 3]);
        Assert.Equal(255, bitmap.Pixels[bitmap.IndexOf(bitmap.Width / 2, bitmap.Height / 2) + 3]);
    }

    [Fact]
    public void Table_pictures_render_at_the_proportions_of_their_logical_size()
    {
        foreach (var sprite in TableArt.All)
        {
            var pixels = sprite.Pixels;
            Assert.NotNull(pixels);
            // One decimal place leaves room for bitmap sizes being whole pixels.
            Assert.Equal(sprite.Height / (float)sprite.Width, pixels.Height / (float)pixels.Width, 1);
            // Every fourth byte, starting at index 3, is an alpha; a single one above 120 proves
            // the picture is not blank.
            Assert.Contains(pixels.Pixels.Where((_, i) => i % 4 == 3), a => a > 120);
        }
    }

    // Counts strongly red and near-black pixels in the top-left index area.
    private static (int Red, int Black) InkInCorner(Bitmap bitmap)
    {
        int red = 0, black = 0;
        for (var y = 0; y < bitmap.Height * 0.2f; y++)
        {
            for (var x = 0; x < bitmap.Width * 0.16f; x++)
            {
                var i = bitmap.IndexOf(x, y);
                int r = bitmap.Pixels[i], g = bitmap.Pixels[i + 1], b = bitmap.Pixels[i + 2], a = bitmap.Pixels[i + 3];
                // Transparent pixels can hold zero colour, which would otherwise be counted as
                // black ink.
                if (a < 200)
                    continue;
                if (r > 150 && g < 90 && b < 90)
                    red++;
                else if (r < 70 && g < 70 && b < 70)
                    black++;
            }
        }
        return (red, black);
    }
}
