using StbTrueTypeSharp;

namespace Tolvo.Engine.UI;

/// <summary>
/// A face and the face that stands in for the characters it lacks. Measuring and drawing both pick
/// a character's face here, so they agree on every character.
/// </summary>
public sealed class FontFallback
{
    /// <summary>The character is drawn from the face itself.</summary>
    public const int Own = 0;

    /// <summary>The character is drawn from the fallback face.</summary>
    public const int Fallback = 1;

    /// <summary>Neither face has the character; it is shown as "?".</summary>
    public const int None = -1;

    private readonly byte[]?[] bytes;
    private readonly StbTrueType.stbtt_fontinfo?[] infos;

    /// <summary>Reads both faces (TrueType bytes); a fallback that is missing or unreadable is not used.</summary>
    public FontFallback(byte[] face, byte[]? fallback)
    {
        ArgumentNullException.ThrowIfNull(face);
        var fallbackInfo = fallback is null ? null : StbTrueType.CreateFont(fallback, 0);
        bytes = [face, fallbackInfo is null ? null : fallback];
        infos = [StbTrueType.CreateFont(face, 0), fallbackInfo];
    }

    /// <summary>Whether the face itself can be read; when not, nothing is drawn from either face.</summary>
    public bool Readable => infos[Own] is not null;

    /// <summary>Which face draws the character: <see cref="Own"/>, <see cref="Fallback"/> or <see cref="None"/>.</summary>
    public int FaceOf(int codepoint)
    {
        if (infos[Own] is null)
        {
            return None;
        }

        if (StbTrueType.stbtt_FindGlyphIndex(infos[Own], codepoint) > 0)
        {
            return Own;
        }

        return infos[Fallback] is { } other && StbTrueType.stbtt_FindGlyphIndex(other, codepoint) > 0 ? Fallback : None;
    }

    /// <summary>The TrueType bytes of <see cref="Own"/> or <see cref="Fallback"/>.</summary>
    public byte[] Bytes(int face) => bytes[face] ?? throw new ArgumentOutOfRangeException(nameof(face));

    /// <summary>
    /// Pixels to move the fallback's glyphs down at a size so both faces share a baseline (each face
    /// puts its own ascent at the top of the line, and the two ascents differ).
    /// </summary>
    public int BaselineShift(int size)
    {
        if (infos[Own] is null || infos[Fallback] is null)
        {
            return 0;
        }

        return Ascent(infos[Own]!, size) - Ascent(infos[Fallback]!, size);
    }

    /// <summary>The scale from font units to pixels at a size; 0 for a face that is not there.</summary>
    internal float ScaleFor(int face, int size) => infos[face] is { } info ? StbTrueType.stbtt_ScaleForPixelHeight(info, size) : 0f;

    internal StbTrueType.stbtt_fontinfo Info(int face) => infos[face] ?? throw new ArgumentOutOfRangeException(nameof(face));

    /// <summary>The ascent in whole pixels, truncated as the rasteriser truncates it.</summary>
    private static unsafe int Ascent(StbTrueType.stbtt_fontinfo info, int size)
    {
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        return (int)(ascent * StbTrueType.stbtt_ScaleForPixelHeight(info, size));
    }
}
