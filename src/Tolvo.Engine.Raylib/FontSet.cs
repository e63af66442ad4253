using Raylib_cs;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// The host's typefaces, rasterised on demand at the pixel sizes the game asks for so that text is
/// drawn crisply (small sizes exactly, large ones from the nearest step). Measuring goes through the
/// same atlases, so layout and drawing agree to the pixel.
/// </summary>
internal sealed class FontSet : ITextMeasurer, IDisposable
{
    private const int MaxAtlases = 40;
    private const int ExactUpTo = 96;
    private const int LargeStep = 8;
    private const int LargestAtlas = 192;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly byte[][] faces;
    private readonly Dictionary<(FontStyle Style, int Size), FontAtlas?> atlases = [];
    private readonly Action<string> log;
    private long uses;

    public FontSet(byte[] regular, byte[] bold, Action<string> log)
    {
        faces = [regular, bold];
        this.log = log;
    }

    public int LoadedAtlases => atlases.Count;

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontStyle style)
    {
        if (text.IsEmpty || fontSize <= 0)
        {
            return 0;
        }

        var (atlas, scale) = Pick(fontSize, style);
        return atlas is null ? 0.56f * fontSize * text.Length : atlas.Measure(text) * scale;
    }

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

    /// <summary>The atlas size for a requested size, and the scale it is drawn at.</summary>
    internal static (int Size, float Scale) SizeFor(float fontSize)
    {
        var size = fontSize <= ExactUpTo
            ? Math.Max(6, (int)MathF.Round(fontSize))
            : Math.Min(LargestAtlas, (int)MathF.Round(fontSize / LargeStep, MidpointRounding.AwayFromZero) * LargeStep);
        var scale = fontSize / size;

        // Up to half a pixel off is not worth a blurred line: small text is drawn at the atlas's own size.
        return fontSize <= ExactUpTo && MathF.Abs(scale - 1f) <= 0.04f ? (size, 1f) : (size, scale);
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
        var (size, scale) = SizeFor(fontSize);
        var key = (style, size);
        if (!atlases.TryGetValue(key, out var atlas))
        {
            if (atlases.Count >= MaxAtlases)
            {
                EvictOldest();
            }

            // The rasteriser warns about every accented capital taller than the nominal size; that is expected.
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            atlas = FontAtlas.Load(faces[style == FontStyle.Bold ? 1 : 0], size, Codepoints);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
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

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0x17F);
        AddRange(list, 0x2010, 0x2027);
        AddRange(list, 0x2190, 0x2193);
        AddRange(list, 0x2660, 0x2667);
        list.AddRange([0x20AC, 0x2122, 0x2212, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x2713, 0x2717, 0x2605, 0x2606]);
        return [.. list];
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
