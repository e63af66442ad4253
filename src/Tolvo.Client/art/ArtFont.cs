using StbTrueTypeSharp;
using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>
/// A TrueType face whose glyph outlines are read once, kept in font units, and drawn as paths
/// (so text takes any transform and the same anti-aliasing as the rest of the art).
/// </summary>
public sealed class ArtFont
{
    private static readonly Lazy<ArtFont> regular = new(() => new ArtFont(EngineFonts.Regular));
    private static readonly Lazy<ArtFont> bold = new(() => new ArtFont(EngineFonts.Bold));
    private static readonly Lazy<ArtFont> serifBold = new(() => new ArtFont(EngineFonts.SerifBold));

    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly Dictionary<int, GlyphOutline> glyphs = [];
    private readonly Lock gate = new();
    private readonly float unitsPerEm;

    private ArtFont(byte[] ttf)
    {
        info = StbTrueType.CreateFont(ttf, 0) ?? throw new InvalidDataException("Not a TrueType font");
        unitsPerEm = GlyphOutline.UnitsPerEm(info);
    }

    public static ArtFont Regular => regular.Value;

    public static ArtFont Bold => bold.Value;

    public static ArtFont SerifBold => serifBold.Value;

    /// <summary>Width of the text's advances at an em size.</summary>
    public float Measure(string text, float size)
    {
        var scale = size / unitsPerEm;
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += Glyph(rune.Value).Advance * scale;
        return width;
    }

    /// <summary>The top and bottom of the ink of the text, relative to the baseline (y down), at an em size.</summary>
    public (float Top, float Bottom) InkExtent(string text, float size)
    {
        var scale = size / unitsPerEm;
        float top = 0, bottom = 0;
        var any = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = Glyph(rune.Value);
            if (!g.HasInk)
                continue;
            top = any ? MathF.Min(top, -g.MaxY * scale) : -g.MaxY * scale;
            bottom = any ? MathF.Max(bottom, -g.MinY * scale) : -g.MinY * scale;
            any = true;
        }
        return (top, bottom);
    }

    /// <summary>
    /// Adds the text's outlines to the path. (x, baseline) is the pen start, moved left by
    /// <paramref name="align"/> × width (0 left, 0.5 centre, 1 right); size is the em size in user units.
    /// </summary>
    public void AddText(VectorPath path, string text, float x, float baseline, float size, float align = 0f)
    {
        var scale = size / unitsPerEm;
        var pen = x - (Measure(text, size) * align);
        foreach (var rune in text.EnumerateRunes())
        {
            var g = Glyph(rune.Value);
            g.AddTo(path, pen, baseline, scale);
            pen += g.Advance * scale;
        }
    }

    /// <summary>Adds the text with its ink centred on (cx, cy).</summary>
    public void AddTextCentred(VectorPath path, string text, float cx, float cy, float size)
    {
        var (top, bottom) = InkExtent(text, size);
        AddText(path, text, cx, cy - ((top + bottom) / 2), size, 0.5f);
    }

    private GlyphOutline Glyph(int codepoint)
    {
        lock (gate)
        {
            if (!glyphs.TryGetValue(codepoint, out var glyph))
            {
                glyph = GlyphOutline.Read(info, codepoint);
                glyphs[codepoint] = glyph;
            }
            return glyph;
        }
    }
}
