using System.Numerics;

namespace Project.Art;

/// <summary>A 2D affine transform: device = (x·M11 + y·M21 + Dx, x·M12 + y·M22 + Dy).</summary>
public readonly record struct Affine(float M11, float M12, float M21, float M22, float Dx, float Dy)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translation(float x, float y) => new(1, 0, 0, 1, x, y);

    public static Affine Scaling(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>Rotation by an angle in radians; positive turns clockwise on screen (y down).</summary>
    public static Affine Rotation(float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new(c, s, -s, c, 0, 0);
    }

    /// <summary>Applies <paramref name="inner"/> first, then this transform.</summary>
    public Affine Then(Affine inner) => new(
        (inner.M11 * M11) + (inner.M12 * M21),
        (inner.M11 * M12) + (inner.M12 * M22),
        (inner.M21 * M11) + (inner.M22 * M21),
        (inner.M21 * M12) + (inner.M22 * M22),
        (inner.Dx * M11) + (inner.Dy * M21) + Dx,
        (inner.Dx * M12) + (inner.Dy * M22) + Dy);

    public Vector2 Apply(float x, float y) => new((x * M11) + (y * M21) + Dx, (x * M12) + (y * M22) + Dy);

    public Vector2 Apply(Vector2 p) => Apply(p.X, p.Y);

    /// <summary>How much lengths grow on average (the square root of the area scale).</summary>
    public float MeanScale => MathF.Sqrt(MathF.Abs((M11 * M22) - (M12 * M21)));

    public Affine Inverse()
    {
        var det = (M11 * M22) - (M12 * M21);
        var inv = 1f / det;
        var a = M22 * inv;
        var b = -M12 * inv;
        var c = -M21 * inv;
        var d = M11 * inv;
        return new(a, b, c, d, -((Dx * a) + (Dy * c)), -((Dx * b) + (Dy * d)));
    }
}
