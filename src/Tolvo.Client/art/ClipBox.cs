namespace Project.Art;

/// <summary>An axis-aligned device rectangle that drawing is kept inside (right and bottom exclusive).</summary>
public readonly record struct ClipBox(int X0, int Y0, int X1, int Y1)
{
    public ClipBox Intersect(ClipBox other) => new(
        Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
}
