using System.Collections.Concurrent;
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.UI;

/// <summary>
/// Widths of text in TrueType faces exactly as the window draws them: at the whole-pixel size of
/// <see cref="FontSizes"/>, from the same advances its rasteriser gives each glyph. No window is
/// needed, so headless layout wraps and aligns text as the window does.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    private static readonly Lazy<FontMeasurer> bundled = new(() => new FontMeasurer(EngineFonts.Regular, EngineFonts.Bold, EngineFonts.Symbols));

    private readonly FontFallback[] faces;
    private readonly ConcurrentDictionary<int, GlyphAdvances> sizes = new();

    /// <summary>
    /// Measures in the given faces (TrueType bytes), with the fallback for characters they lack; a
    /// face that cannot be read is estimated.
    /// </summary>
    public FontMeasurer(byte[] regular, byte[] bold, byte[]? fallback)
    {
        faces = [new FontFallback(regular, fallback), new FontFallback(bold, fallback)];
    }

    /// <summary>The bundled DejaVu Sans and DejaVu Sans Bold with Symbola, which the window host draws with.</summary>
    public static FontMeasurer Bundled => bundled.Value;

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty || fontSize <= 0)
        {
            return 0;
        }

        var (size, scale) = FontSizes.For(fontSize);
        var face = style == FontStyle.Bold ? 1 : 0;
        if (!faces[face].Readable)
        {
            // As the window does with a face it cannot rasterise.
            return 0.56f * fontSize * text.Length;
        }

        // Tables are made once per face and size, so a steady frame allocates nothing here.
        var key = (size << 1) | face;
        if (!sizes.TryGetValue(key, out var advances))
        {
            advances = sizes.GetOrAdd(key, static (k, all) => GlyphAdvances.Of(all[k & 1], k >> 1), faces);
        }

        return advances.Measure(text) * scale;
    }
}
