/*
 * Checks FontMeasurer.Bundled, which needs no window, against the advances Raylib's font loader
 * gives for the same font bytes. RasterisedAdvances supplies those reference widths, either for
 * the whole covered set or for chosen code points. The tests cover single characters at many
 * sizes, the "?" used for characters that no face has, and texts whose glyphs come from the
 * fallback face.
 */
using Raylib_cs;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;

namespace Tolvo.Desktop.Tests;

/// <summary>Text measured without a window is as wide as the window's rasteriser draws it.</summary>
public class HeadlessTextMeasureTests
{
    /// <summary>
    /// Two styles by eleven sizes make 22 cases; 6 and 192 are the sizes FontSizes.For gives for
    /// very small and very large requests.
    /// </summary>
    public static TheoryData<FontStyle, int> Sizes()
    {
        var data = new TheoryData<FontStyle, int>();
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
        {
            foreach (var size in new[] { 6, 9, 13, 16, 22, 28, 40, 64, 96, 104, 192 })
            {
                data.Add(style, size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_covered_character_advances_as_the_rasteriser_draws_it(FontStyle style, int size)
    {
        var drawn = RasterisedAdvances(style == FontStyle.Bold ? EngineFonts.Bold : EngineFonts.Regular, size);
        // Mismatches are collected as text, so a failure lists each wrong code point with both
        // widths.
        var wrong = FontCoverage.Codepoints
            .Where(c => FontMeasurer.Bundled.Measure(char.ConvertFromUtf32(c), size, style) != drawn[c])
            .Select(c => $"U+{c:X4}: measured {FontMeasurer.Bundled.Measure(char.ConvertFromUtf32(c), size, style)}, drawn {drawn[c]}")
            .ToList();
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Both sides come from the measurer, so only the replacement is checked here: "a中b" must be as
    /// wide as "a?b", one "?" for one missing character.
    /// </summary>
    [Theory]
    [InlineData("中", "?")]
    [InlineData("a中b", "a?b")]
    [InlineData("Ready To Play", "Ready To Play")]
    public void A_character_in_neither_face_is_as_wide_as_a_question_mark(string text, string drawnAs) =>
        Assert.Equal(FontMeasurer.Bundled.Measure(drawnAs, 24, FontStyle.Normal), FontMeasurer.Bundled.Measure(text, 24, FontStyle.Normal));

    /// <summary>Characters past the first set, each from the face that has it; "?" where neither does.</summary>
    [Theory]
    [InlineData("🎉", "Symbola")]
    [InlineData("👍🎲🏆⭐", "Symbola")]
    [InlineData("🇫🇮", "Symbola")]
    [InlineData("♞✓★🃏", "DejaVu")]
    [InlineData("Ωж€", "DejaVu")]
    [InlineData("中", "?")]
    public void A_character_the_bundled_face_lacks_is_measured_from_the_fallback(string text, string drawnFrom)
    {
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
        {
            foreach (var size in new[] { 13, 24, 40 })
            {
                var face = drawnFrom switch
                {
                    "Symbola" => EngineFonts.Symbols,
                    _ => style == FontStyle.Bold ? EngineFonts.Bold : EngineFonts.Regular,
                };
                // Runes are used, not chars, because an emoji takes two chars in a string. The
                // flag is two runes, U+1F1EB and U+1F1EE, and so counts as two glyphs.
                var codepoints = drawnFrom == "?" ? ['?'] : text.EnumerateRunes().Select(r => r.Value).ToArray();
                var drawn = RasterisedAdvances(face, size, codepoints);
                // The expected width is a plain sum of advances, with no kerning; for "?" it is
                // one advance per missing rune.
                var expected = drawnFrom == "?" ? drawn['?'] * text.EnumerateRunes().Count() : codepoints.Sum(c => drawn[c]);
                // Keeps the comparison from passing with zero on both sides.
                Assert.True(expected > 0);
                Assert.Equal(expected, FontMeasurer.Bundled.Measure(text, size, style));
            }
        }
    }

    /// <summary>What the window draws each glyph with: its advance, or its bitmap's width when that is zero.</summary>
    private static Dictionary<int, int> RasterisedAdvances(byte[] ttf, int size) =>
        RasterisedAdvances(ttf, size, [.. FontCoverage.Codepoints]);

    /// <summary>
    /// The arrays are pinned only during the load call. The glyphs are native memory that the
    /// garbage collector does not know, so they are released in the finally block with the same
    /// count they were loaded with.
    /// </summary>
    private static unsafe Dictionary<int, int> RasterisedAdvances(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default);
        }

        Assert.True(glyphs is not null);
        try
        {
            var advances = new Dictionary<int, int>();
            for (var i = 0; i < codepoints.Length; i++)
            {
                advances[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            }

            return advances;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}
