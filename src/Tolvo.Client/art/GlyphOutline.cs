/*
 * Copies one glyph's shape out of the font library into managed memory, then replays it into a
 * VectorPath at a chosen position and size. Read is the way in: it fetches metrics and segments,
 * frees the native buffer and hands the copy to the private constructor, which measures the
 * vertical extent. The vertices stay in font units, so one instance can be drawn repeatedly
 * through AddTo with different scales.
 */
using StbTrueTypeSharp;

namespace Project.Art;

/// <summary>One glyph's outline in font units (y up) and its advance.</summary>
internal sealed class GlyphOutline
{
    private readonly Vertex[] vertices;

    private GlyphOutline(Vertex[] vertices, float advance)
    {
        this.vertices = vertices;
        Advance = advance;
        // Min and Max throw on an empty sequence, so a glyph without vertices, such as a space,
        // keeps MinY and MaxY at 0. The extent uses segment end points, not curve control points.
        if (vertices.Length > 0)
        {
            MinY = vertices.Min(v => v.Y);
            MaxY = vertices.Max(v => v.Y);
        }
    }

    public float Advance { get; }

    public float MinY { get; }

    public float MaxY { get; }

    public bool HasInk => vertices.Length > 0;

    /// <summary>
    /// The library returns pixels per font unit for a one-pixel em, so the reciprocal is the em
    /// size: 1/2048 gives 2048.
    /// </summary>
    public static unsafe float UnitsPerEm(StbTrueType.stbtt_fontinfo info) =>
        1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);

    public static unsafe GlyphOutline Read(StbTrueType.stbtt_fontinfo info, int codepoint)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
        StbTrueType.stbtt_vertex* raw = null;
        var count = StbTrueType.stbtt_GetCodepointShape(info, codepoint, &raw);
        var vertices = new Vertex[Math.Max(0, count)];
        for (var i = 0; i < count; i++)
        {
            var v = raw[i];
            vertices[i] = new Vertex(v.type, v.x, v.y, v.cx, v.cy, v.cx1, v.cy1);
        }
        // The vertices have been copied by now, so the native buffer can go; raw stays null when
        // the library allocated no shape.
        if (raw != null)
            StbTrueType.stbtt_FreeShape(info, raw);
        return new GlyphOutline(vertices, advance);
    }

    /// <summary>Adds the outline with its origin at (x, baseline), font units times scale, flipped to y down.</summary>
    public void AddTo(VectorPath path, float x, float baseline, float scale)
    {
        var open = false;
        foreach (var v in vertices)
        {
            var px = x + (v.X * scale);
            // Font y grows upward and path y downward, hence the subtraction: baseline 100, scale
            // 0.5 and Y 40 give 80.
            var py = baseline - (v.Y * scale);
            switch (v.Type)
            {
                case StbTrueType.STBTT_vmove:
                    // A move starts the next contour, so the previous one is closed here; the last
                    // has no following move and is closed after the loop.
                    if (open)
                        path.Close();
                    path.MoveTo(px, py);
                    open = true;
                    break;
                case StbTrueType.STBTT_vline:
                    path.LineTo(px, py);
                    break;
                case StbTrueType.STBTT_vcurve:
                    path.QuadTo(x + (v.Cx * scale), baseline - (v.Cy * scale), px, py);
                    break;
                case StbTrueType.STBTT_vcubic:
                    path.CubicTo(x + (v.Cx * scale), baseline - (v.Cy * scale), x + (v.Cx1 * scale), baseline - (v.Cy1 * scale), px, py);
                    break;
                default:
                    break;
            }
        }
        if (open)
            path.Close();
    }

    private readonly record struct Vertex(byte Type, float X, float Y, float Cx, float Cy, float Cx1, float Cy1);
}
