using Raylib_cs;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// The host's typefaces (each with the fallback for characters it lacks), rasterised on demand at the pixel sizes the game asks for so that text is
/// drawn crisply (<see cref="FontSizes"/>). Layout measures with <see cref="FontMeasurer"/>, which
/// gives the advances these atlases draw with, so layout and drawing agree to the pixel.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int MaxAtlases = 40;

    private readonly FontFallback[] faces;
    private readonly Dictionary<(FontStyle Style, int Size), FontAtlas?> atlases = [];
    private readonly Action<string> log;
    private long uses;

    public FontSet(byte[] regular, byte[] bold, byte[] fallback, Action<string> log)
    {
        faces = [new FontFallback(regular, fallback), new FontFallback(bold, fallback)];
        this.log = log;
    }

    public int LoadedAtlases => atlases.Count;

    /// <summary>Draws one line whose box (one line height tall) has its top-left corner at (x, y).</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, float lineHeight, float fontSize, FontStyle style, Raylib_cs.Color tint)
    {
        if (text.IsEmpty || fontSize <= 0)
        {
            return;
        }

        var (atlas, scale) = Pick(fontSize, style);
        atlas?.Draw(text, x, y + ((lineHeight - (atlas.Size * scale)) / 2f), scale, tint);
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
        {
            atlas?.Dispose();
        }

        atlases.Clear();
    }

    private (FontAtlas? Atlas, float Scale) Pick(float fontSize, FontStyle style)
    {
        var (size, scale) = FontSizes.For(fontSize);
        var key = (style, size);
        if (!atlases.TryGetValue(key, out var atlas))
        {
            if (atlases.Count >= MaxAtlases)
            {
                EvictOldest();
            }

            atlas = FontAtlas.Load(faces[style == FontStyle.Bold ? 1 : 0], size, FontCoverage.Codepoints);
            if (atlas is null)
            {
                log($"Font could not be rasterised at {size} px ({style}); that text is not drawn.");
            }

            atlases[key] = atlas;
        }

        if (atlas is not null)
        {
            atlas.LastUsed = ++uses;
        }

        return (atlas, scale);
    }

    private void EvictOldest()
    {
        var oldest = default((FontStyle, int));
        var oldestUse = long.MaxValue;
        foreach (var (key, atlas) in atlases)
        {
            var used = atlas?.LastUsed ?? 0;
            if (used < oldestUse)
            {
                oldestUse = used;
                oldest = key;
            }
        }

        atlases[oldest]?.Dispose();
        atlases.Remove(oldest);
    }
}
