using Raylib_cs;
using Tolvo.Engine.UI;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// One typeface (with its fallback) rasterised at one pixel size, with premultiplied alpha (the
/// host blends everything premultiplied). Glyphs live on pages, one texture each: the first holds
/// the characters known at start, and a character drawn for the first time gets a small page of
/// its own, so nothing is rebuilt and a steady frame allocates nothing. Advances are whole pixels,
/// the ones <see cref="FontMeasurer"/> measures, so layout and drawing agree.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Padding = 4;
    private const int FastRange = 0x180;
    private readonly FontFallback faces;
    private readonly int size;
    private readonly List<Font> pages = [];
    private readonly List<int> shifts = [];
    private readonly long[] fast = new long[FastRange];
    private readonly Dictionary<int, long> others = [];
    private readonly List<int> missing = [];
    private long question = -1;

    private FontAtlas(FontFallback faces, int size)
    {
        this.faces = faces;
        this.size = size;
        Array.Fill(fast, -1);
    }

    public int Size => size;

    public long LastUsed { get; set; }

    /// <summary>Textures made so far: the first, and one per batch of characters added since.</summary>
    public int Pages => pages.Count;

    /// <summary>Rasterises a face at a pixel size; null when the data is not a usable font.</summary>
    public static FontAtlas? Load(FontFallback faces, int size, IReadOnlyList<int> codepoints)
    {
        var atlas = new FontAtlas(faces, size);
        atlas.missing.AddRange(codepoints);
        atlas.missing.Add('?');
        if (faces.Readable)
        {
            atlas.AddMissing();
        }

        if (atlas.question < 0)
        {
            atlas.Dispose();
            return null;
        }

        return atlas;
    }

    /// <summary>Draws the text with its glyph box's top-left at (x, y), scaled from this atlas's size.</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, float scale, Raylib_cs.Color tint)
    {
        AddNew(text);
        var exact = scale == 1f;
        if (exact)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }

        var pen = x;
        for (var i = 0; i < text.Length; i++)
        {
            var (page, index) = Glyph(text, ref i);
            var font = pages[page];
            var glyph = font.Glyphs[index];
            if (glyph.Value != ' ' && glyph.Value != '\t')
            {
                var rec = font.Recs[index];
                var source = new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + (2 * Padding), rec.Height + (2 * Padding));
                var destination = new Rectangle(
                    pen + ((glyph.OffsetX - Padding) * scale),
                    y + ((glyph.OffsetY + shifts[page] - Padding) * scale),
                    source.Width * scale,
                    source.Height * scale);
                Raylib_cs.Raylib.DrawTexturePro(font.Texture, source, destination, System.Numerics.Vector2.Zero, 0f, tint);
            }

            pen += Advance(page, index) * scale;
        }
    }

    /// <summary>The width the text is drawn at this atlas's size, in whole pixels.</summary>
    public int Width(ReadOnlySpan<char> text)
    {
        AddNew(text);
        var width = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var (page, index) = Glyph(text, ref i);
            width += Advance(page, index);
        }

        return width;
    }

    public void Dispose()
    {
        foreach (var page in pages)
        {
            Raylib_cs.Raylib.UnloadFont(page);
        }

        pages.Clear();
    }

    private static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(text[i - 1], text[i]);
        }

        return text[i];
    }

    private int Advance(int page, int index)
    {
        var glyph = pages[page].Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : (int)pages[page].Recs[index].Width;
    }

    /// <summary>Page and glyph of the character at i (a surrogate pair is one), moving i past it.</summary>
    private (int Page, int Index) Glyph(ReadOnlySpan<char> text, ref int i)
    {
        var slot = TryFind(Codepoint(text, ref i), out var found) ? found : question;
        return ((int)(slot >> 32), (int)slot);
    }

    /// <summary>Page and glyph of a character already rasterised (or known to be in neither face).</summary>
    private bool TryFind(int codepoint, out long slot)
    {
        if (codepoint is >= 0 and < FastRange)
        {
            slot = fast[codepoint];
            return slot >= 0;
        }

        return others.TryGetValue(codepoint, out slot);
    }

    private void Remember(int codepoint, long slot)
    {
        if (codepoint is >= 0 and < FastRange)
        {
            fast[codepoint] = slot;
        }
        else
        {
            others[codepoint] = slot;
        }
    }

    /// <summary>Rasterises the characters of the text seen for the first time.</summary>
    private void AddNew(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = Codepoint(text, ref i);
            if (!TryFind(codepoint, out _) && !missing.Contains(codepoint))
            {
                missing.Add(codepoint);
            }
        }

        if (missing.Count > 0)
        {
            AddMissing();
        }
    }

    /// <summary>One page per face for the characters in <see cref="missing"/>.</summary>
    private void AddMissing()
    {
        foreach (var face in (ReadOnlySpan<int>)[FontFallback.Own, FontFallback.Fallback])
        {
            var codepoints = missing.Where(c => faces.FaceOf(c) == face).Distinct().ToArray();
            if (codepoints.Length > 0)
            {
                AddPage(face, codepoints);
            }
        }

        if (question < 0 && TryFind('?', out var found))
        {
            question = found;
        }

        foreach (var codepoint in missing)
        {
            if (question >= 0 && !TryFind(codepoint, out _))
            {
                // In neither face: drawn as "?" from now on without looking again.
                Remember(codepoint, question);
            }
        }

        missing.Clear();
    }

    private void AddPage(int face, int[] codepoints)
    {
        var ttf = faces.Bytes(face);
        GlyphInfo* glyphs;

        // The rasteriser warns about every accented capital taller than the nominal size; that is expected.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default);
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (glyphs is null)
        {
            return;
        }

        Rectangle* recs = null;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        Raylib_cs.Raylib.ImageAlphaPremultiply(&image);
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (!Raylib_cs.Raylib.IsFontValid(font))
        {
            Raylib_cs.Raylib.UnloadFont(font);
            return;
        }

        var page = (long)pages.Count << 32;
        pages.Add(font);
        shifts.Add(face == FontFallback.Fallback ? faces.BaselineShift(size) : 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            Remember(glyphs[i].Value, page | (uint)i);
        }
    }
}
