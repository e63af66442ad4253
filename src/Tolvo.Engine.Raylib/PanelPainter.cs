using Raylib_cs;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// Fills and outlines rounded rectangles as triangles with a one-pixel fringe fading to
/// transparent, which gives smooth edges without multisampling. Colours are premultiplied.
/// </summary>
internal sealed class PanelPainter
{
    private const float Fringe = 0.5f;
    private readonly PanelOutline outline = new();
    private Raylib_cs.Color current;
    private bool hasColor;

    public void Fill(Rect rect, float radius, Raylib_cs.Color color)
    {
        if (rect.width <= 0 || rect.height <= 0 || color.A == 0)
        {
            return;
        }

        outline.Build(rect.x, rect.y, rect.width, rect.height, radius);
        var inner = -Math.Min(Fringe, Math.Min(rect.width, rect.height) / 2f);
        Begin();
        var count = outline.Count;
        var centre = outline.Center;
        SetColor(color);
        for (var i = 0; i < count; i++)
        {
            // A fan of triangles, each sent as a quad with a repeated corner so that the whole panel is one batch.
            var next = (i + 1) % count;
            var a = outline.At(i, inner);
            var b = outline.At(next, inner);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(a.X, a.Y);
        }

        Band(inner, color, Fringe, default);
        Rlgl.End();
    }

    /// <summary>An outline of <paramref name="width"/> pixels just inside the rectangle's edge.</summary>
    public void Stroke(Rect rect, float radius, float width, Raylib_cs.Color color)
    {
        if (rect.width <= 0 || rect.height <= 0 || width <= 0 || color.A == 0)
        {
            return;
        }

        outline.Build(rect.x, rect.y, rect.width, rect.height, radius);
        width = Math.Min(width, Math.Min(rect.width, rect.height) / 2f);
        Begin();
        if (width < 2 * Fringe)
        {
            // Thinner than the fringe: a faint hairline centred in the band.
            var faded = Scale(color, width / (2 * Fringe));
            var middle = -width / 2f;
            Band(middle - Fringe, default, middle, faded);
            Band(middle, faded, middle + Fringe, default);
            Rlgl.End();
            return;
        }

        Band(-width - Fringe, default, -width + Fringe, color);
        Band(-width + Fringe, color, -Fringe, color);
        Band(-Fringe, color, Fringe, default);
        Rlgl.End();
    }

    private void Begin()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        hasColor = false;
    }

    /// <summary>The strip between two offsets of the outline, each side with its own colour.</summary>
    private void Band(float from, Raylib_cs.Color fromColor, float to, Raylib_cs.Color toColor)
    {
        var count = outline.Count;
        for (var i = 0; i < count; i++)
        {
            var next = (i + 1) % count;
            var a0 = outline.At(i, from);
            var b0 = outline.At(next, from);
            var a1 = outline.At(i, to);
            var b1 = outline.At(next, to);
            SetColor(fromColor);
            Rlgl.Vertex2f(a0.X, a0.Y);
            Rlgl.Vertex2f(b0.X, b0.Y);
            SetColor(toColor);
            Rlgl.Vertex2f(b1.X, b1.Y);
            Rlgl.Vertex2f(a1.X, a1.Y);
        }
    }

    private static Raylib_cs.Color Scale(Raylib_cs.Color color, float factor) =>
        new((byte)(color.R * factor), (byte)(color.G * factor), (byte)(color.B * factor), (byte)(color.A * factor));

    /// <summary>The vertex colour is state in the batch: sent only when it changes, as every call crosses into native code.</summary>
    private void SetColor(Raylib_cs.Color color)
    {
        if (hasColor && color.R == current.R && color.G == current.G && color.B == current.B && color.A == current.A)
        {
            return;
        }

        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        current = color;
        hasColor = true;
    }
}
