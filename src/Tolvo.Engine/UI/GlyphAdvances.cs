using StbTrueTypeSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// The whole-pixel advance of every covered character of one face at one pixel size, computed the
/// way the window's rasteriser computes them, so that text measured here is as wide as it is drawn.
/// </summary>
internal sealed class GlyphAdvances
{
    private const int FastRange = 0x180;
    private readonly int[] fast = new int[FastRange];
    private readonly Dictionary<int, int> others = [];
    private readonly int fallback;

    private GlyphAdvances(StbTrueType.stbtt_fontinfo face, int size)
    {
        Array.Fill(fast, -1);
        var scale = StbTrueType.stbtt_ScaleForPixelHeight(face, size);
        foreach (var codepoint in FontCoverage.Codepoints)
        {
            var advance = Advance(face, codepoint, scale);
            if (codepoint < FastRange)
            {
                fast[codepoint] = advance;
            }
            else
            {
                others[codepoint] = advance;
            }
        }

        fallback = Math.Max(0, fast['?']);
    }

    public static GlyphAdvances Of(StbTrueType.stbtt_fontinfo face, int size) => new(face, size);

    /// <summary>Width of the text in whole pixels; a character outside the coverage counts as "?".</summary>
    public int Measure(ReadOnlySpan<char> text)
    {
        var width = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            int advance;
            if (codepoint < FastRange)
            {
                advance = fast[codepoint];
            }
            else if (!others.TryGetValue(codepoint, out advance))
            {
                advance = -1;
            }

            width += advance >= 0 ? advance : fallback;
        }

        return width;
    }

    /// <summary>
    /// As the rasteriser does it: a glyph the face lacks, and one without ink other than the space,
    /// gets no advance and is as wide as its (empty) bitmap; any other advances by its font-unit
    /// advance scaled and truncated to a whole pixel, or by its bitmap's width when that is zero.
    /// </summary>
    private static unsafe int Advance(StbTrueType.stbtt_fontinfo face, int codepoint, float scale)
    {
        if (StbTrueType.stbtt_FindGlyphIndex(face, codepoint) <= 0)
        {
            return 0;
        }

        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetCodepointBitmapBox(face, codepoint, scale, scale, &x0, &y0, &x1, &y1);
        var inked = x1 > x0 && y1 > y0;
        if (!inked && codepoint != ' ')
        {
            return 0;
        }

        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(face, codepoint, &advance, &bearing);
        var pixels = (int)(advance * scale);
        return pixels != 0 || !inked ? pixels : x1 - x0;
    }
}
