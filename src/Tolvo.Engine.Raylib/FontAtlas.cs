using Raylib_cs;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// One typeface rasterised at one pixel size into a texture, with premultiplied alpha (the host
/// blends everything premultiplied). Advances are whole pixels, the ones <see cref="Tolvo.Engine.UI.FontMeasurer"/>
/// measures, so layout and drawing agree.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Padding = 4;
    private const int FastRange = 0x180;
    private readonly int[] fast = new int[FastRange];
    private readonly Dictionary<int, int> others = [];
    private readonly int fallback;
    private Font font;

    private FontAtlas(Font font)
    {
        this.font = font;
        Array.Fill(fast, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var codepoint = font.Glyphs[i].Value;
            if (codepoint is >= 0 and < FastRange)
            {
                fast[codepoint] = i;
            }
            else
            {
                others[codepoint] = i;
            }
        }

        fallback = Math.Max(0, fast['?']);
    }

    public int Size => font.BaseSize;

    public long LastUsed { get; set; }

    /// <summary>Rasterises a TrueType face at a pixel size; null when the data is not a usable font.</summary>
    public static FontAtlas? Load(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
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
            return null;
        }

        return new FontAtlas(font);
    }

    /// <summary>Draws the text with its glyph box's top-left at (x, y), scaled from this atlas's size.</summary>
    public void Draw(ReadOnlySpan<char> text, float x, float y, float scale, Raylib_cs.Color tint)
    {
        var exact = scale == 1f;
        if (exact)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }

        var pen = x;
        for (var i = 0; i < text.Length; i++)
        {
            var index = GlyphIndex(text, ref i);
            var glyph = font.Glyphs[index];
            if (glyph.Value != ' ' && glyph.Value != '\t')
            {
                var rec = font.Recs[index];
                var source = new Rectangle(rec.X - Padding, rec.Y - Padding, rec.Width + (2 * Padding), rec.Height + (2 * Padding));
                var destination = new Rectangle(
                    pen + ((glyph.OffsetX - Padding) * scale),
                    y + ((glyph.OffsetY - Padding) * scale),
                    source.Width * scale,
                    source.Height * scale);
                Raylib_cs.Raylib.DrawTexturePro(font.Texture, source, destination, System.Numerics.Vector2.Zero, 0f, tint);
            }

            pen += Advance(index) * scale;
        }
    }

    public void Dispose()
    {
        if (font.Glyphs is not null)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            font = default;
        }
    }

    private int Advance(int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : (int)font.Recs[index].Width;
    }

    private int GlyphIndex(ReadOnlySpan<char> text, ref int i)
    {
        int codepoint = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }

        if (codepoint < FastRange)
        {
            var index = fast[codepoint];
            return index >= 0 ? index : fallback;
        }

        return others.TryGetValue(codepoint, out var found) ? found : fallback;
    }
}
