using System.Numerics;

namespace Project.Art;

/// <summary>What fills the covered pixels: a colour per device pixel, premultiplied.</summary>
public abstract class Paint
{
    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);

    /// <summary>Premultiplied colours of the pixels x0 … x0 + row.Length − 1 of device row y.</summary>
    internal abstract void Shade(int y, int x0, Span<Vector4> row);

    /// <summary>The one colour of a solid paint, so the canvas can skip per-pixel shading.</summary>
    internal virtual Vector4? Solid => null;
}

/// <summary>One colour everywhere.</summary>
public sealed class SolidPaint(Rgba colour) : Paint
{
    private readonly Vector4 premultiplied = colour.Premultiplied;

    internal override Vector4? Solid => premultiplied;

    internal override void Shade(int y, int x0, Span<Vector4> row) => row.Fill(premultiplied);
}

/// <summary>Colour stops along a line (linear) or out from a centre (radial), in device pixels.</summary>
public sealed class GradientPaint : Paint
{
    private const int LutSize = 256;
    private readonly Vector4[] lut = new Vector4[LutSize];
    private readonly Vector2 origin;
    private readonly Vector2 axis;
    private readonly bool radial;

    private GradientPaint(Vector2 origin, Vector2 axis, bool radial, ReadOnlySpan<(float At, Rgba Colour)> stops)
    {
        this.origin = origin;
        this.axis = axis;
        this.radial = radial;
        for (var i = 0; i < LutSize; i++)
        {
            var t = i / (float)(LutSize - 1);
            lut[i] = ColourAt(stops, t).Premultiplied;
        }
    }

    /// <summary>From p0 (first stop) to p1 (last stop), both in device pixels.</summary>
    public static GradientPaint Linear(Vector2 p0, Vector2 p1, params ReadOnlySpan<(float At, Rgba Colour)> stops)
    {
        var d = p1 - p0;
        return new(p0, d / MathF.Max(d.LengthSquared(), 1e-6f), false, stops);
    }

    /// <summary>From a centre (first stop) out to a radius (last stop), in device pixels.</summary>
    public static GradientPaint Radial(Vector2 centre, float radius, params ReadOnlySpan<(float At, Rgba Colour)> stops) =>
        new(centre, new Vector2(1f / MathF.Max(radius, 1e-3f)), true, stops);

    internal override void Shade(int y, int x0, Span<Vector4> row)
    {
        var py = y + 0.5f - origin.Y;
        for (var i = 0; i < row.Length; i++)
        {
            var px = x0 + i + 0.5f - origin.X;
            var t = radial
                ? MathF.Sqrt((px * px) + (py * py)) * axis.X
                : (px * axis.X) + (py * axis.Y);
            row[i] = lut[(int)(Math.Clamp(t, 0f, 1f) * (LutSize - 1))];
        }
    }

    private static Rgba ColourAt(ReadOnlySpan<(float At, Rgba Colour)> stops, float t)
    {
        if (t <= stops[0].At)
            return stops[0].Colour;
        for (var i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].At)
            {
                var span = stops[i].At - stops[i - 1].At;
                return Rgba.Lerp(stops[i - 1].Colour, stops[i].Colour, span <= 0 ? 1 : (t - stops[i - 1].At) / span);
            }
        }
        return stops[^1].Colour;
    }
}

/// <summary>A colour computed for every device pixel centre (patterns, noise).</summary>
public sealed class FuncPaint(Func<float, float, Rgba> colourAt) : Paint
{
    internal override void Shade(int y, int x0, Span<Vector4> row)
    {
        for (var i = 0; i < row.Length; i++)
            row[i] = colourAt(x0 + i + 0.5f, y + 0.5f).Premultiplied;
    }
}
