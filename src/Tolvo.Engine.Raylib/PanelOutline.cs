using System.Numerics;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// The outline of a rounded rectangle as a closed ring of points, each with the direction that
/// moves the edge outward by one pixel, so that the same ring can be grown or shrunk (for the
/// soft anti-aliased fringe and for outlines) without recomputing the corners.
/// </summary>
internal sealed class PanelOutline
{
    private const int MaxSegmentsPerCorner = 16;
    private readonly Vector2[] points = new Vector2[4 * (MaxSegmentsPerCorner + 1)];
    private readonly Vector2[] outward = new Vector2[4 * (MaxSegmentsPerCorner + 1)];
    private readonly Vector2[] corners = new Vector2[4 * (MaxSegmentsPerCorner + 1)];
    private readonly Vector2[] quadrants = new Vector2[4 * (MaxSegmentsPerCorner + 1)];

    public int Count { get; private set; }

    public Vector2 Center { get; private set; }

    /// <summary>Corner radius actually used: at most half the shorter side; float.MaxValue gives a circle or a pill.</summary>
    public float Radius { get; private set; }

    public static float ClampRadius(float radius, float width, float height) =>
        Math.Clamp(radius, 0f, Math.Min(width, height) / 2f);

    public static int SegmentsFor(float radius) => Math.Clamp((int)MathF.Ceiling(radius / 2.5f), 2, MaxSegmentsPerCorner);

    public void Build(float x, float y, float width, float height, float radius)
    {
        Radius = ClampRadius(radius, width, height);
        Center = new Vector2(x + (width / 2f), y + (height / 2f));
        Count = 0;
        if (Radius < 0.5f)
        {
            // Square corners: a mitred offset keeps the fringe as wide at the corner as along the edge.
            Add(new Vector2(x + width, y), new Vector2(1, -1));
            Add(new Vector2(x + width, y + height), new Vector2(1, 1));
            Add(new Vector2(x, y + height), new Vector2(-1, 1));
            Add(new Vector2(x, y), new Vector2(-1, -1));
            return;
        }

        var r = Radius;
        var segments = SegmentsFor(r);

        // Corners in order around the rectangle (y points down): top-right, bottom-right, bottom-left, top-left.
        Corner(new Vector2(x + width - r, y + r), -MathF.PI / 2f, segments);
        Corner(new Vector2(x + width - r, y + height - r), 0f, segments);
        Corner(new Vector2(x + r, y + height - r), MathF.PI / 2f, segments);
        Corner(new Vector2(x + r, y + r), MathF.PI, segments);
    }

    /// <summary>Point <paramref name="index"/> moved outward by <paramref name="offset"/> pixels (negative moves inward).</summary>
    public Vector2 At(int index, float offset)
    {
        var reach = Radius + offset;
        if (Radius >= 0.5f && reach < 0)
        {
            // Shrunk by more than the radius: the corner turns square, inside its centre.
            return corners[index] + (quadrants[index] * reach);
        }

        return points[index] + (outward[index] * offset);
    }

    private void Corner(Vector2 centre, float startAngle, int segments)
    {
        for (var i = 0; i <= segments; i++)
        {
            var angle = startAngle + (MathF.PI / 2f * i / segments);
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Add(centre + (direction * Radius), direction);
            corners[Count - 1] = centre;
            quadrants[Count - 1] = new Vector2(MathF.Sign(centre.X - Center.X), MathF.Sign(centre.Y - Center.Y));
        }
    }

    private void Add(Vector2 point, Vector2 direction)
    {
        points[Count] = point;
        outward[Count] = direction;
        Count++;
    }
}
