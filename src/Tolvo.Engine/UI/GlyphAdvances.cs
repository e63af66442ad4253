using System.Collections.Concurrent;
using StbTrueTypeSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// The whole-pixel advance of characters of one face (with its fallback) at one pixel size,
/// computed the way the window's rasteriser computes them, so that text measured here is as wide
/// as it is drawn. Characters past the first range are looked up once and kept.
/// </summary>
internal sealed class GlyphAdvances
{
    private const int FastRange = 0x180;
    private readonly int[] fast = new int[FastRange];
    private readonly ConcurrentDictionary<int, int> others = new();
    private readonly FontFallback faces;
    private readonly float[] scales;
    private readonly int question;

    private GlyphAdvances(FontFallback faces, int size)
    {
        this.faces = faces;
        scales = [faces.ScaleFor(FontFallback.Own, size), faces.ScaleFor(FontFallback.Fallback, size)];
        question = Advance(faces.Info(FontFallback.Own), '?', scales[FontFallback.Own]);
        for (var codepoint = 0; codepoint < FastRange; codepoint++)
        {
            fast[codepoint] = Of(codepoint);
        }
    }

    public static GlyphAdvances Of(FontFallback faces, int size) => new(faces, size);

    /// <summary>Width of the text in whole pixels; a character neither face has counts as "?".</summary>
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

            width += codepoint < FastRange
                ? fast[codepoint]
                : others.GetOrAdd(codepoint, static (c, self) => self.Of(c), this);
        }

        return width;
    }

    private int Of(int codepoint)
    {
        var face = faces.FaceOf(codepoint);
        return face == FontFallback.None ? question : Advance(faces.Info(face), codepoint, scales[face]);
    }

    /// <summary>
    /// As the rasteriser does it: a glyph without ink other than the space gets no advance and is
    /// as wide as its (empty) bitmap; any other advances by its font-unit advance scaled and
    /// truncated to a whole pixel, or by its bitmap's width when that is zero.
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
