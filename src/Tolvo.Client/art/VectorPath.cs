/*
 * Stores all contours in one flat list of device-space points. MoveTo opens a contour, the line
 * and curve methods append to the last one, and the shape helpers combine these calls and return
 * the path for chaining. Closing only sets a flag: further lines would still join the same
 * contour, so a new one needs MoveTo first. Readers take the result contour by contour through
 * Contour and IsClosed.
 */
using System.Numerics;

namespace Project.Art;

/// <summary>
/// Contours in device pixels, built through a transform: every point given is transformed as it is
/// added, and curves are flattened at a tolerance of a fraction of a device pixel.
/// </summary>
public sealed class VectorPath
{
    /// <summary>
    /// Segment counts grow with the square root of its inverse, so a quarter of this value doubles
    /// them.
    /// </summary>
    private const float Tolerance = 0.1f;

    private readonly List<Vector2> points = [];
    /// <summary>
    /// Index in points where each contour begins; MoveTo adds to this list and to closed together,
    /// so they stay the same length.
    /// </summary>
    private readonly List<int> starts = [];
    private readonly List<bool> closed = [];
    /// <summary>
    /// Kept in device space, so a curve still starts where the last one ended after Transform has
    /// changed.
    /// </summary>
    private Vector2 current;
    private Vector2 userCurrent;

    public VectorPath(Affine transform) => Transform = transform;

    /// <summary>The user-to-device transform applied to points added from now on.</summary>
    public Affine Transform { get; set; }

    public int ContourCount => starts.Count;

    public bool IsEmpty => points.Count == 0;

    /// <summary>The user-space position of the pen.</summary>
    public Vector2 Pen => userCurrent;

    public VectorPath MoveTo(float x, float y)
    {
        // Recorded before the point is added, so the contour includes its first point. Two moves
        // in a row leave a contour of one point.
        starts.Add(points.Count);
        closed.Add(false);
        userCurrent = new(x, y);
        current = Transform.Apply(x, y);
        points.Add(current);
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        EnsureContour();
        userCurrent = new(x, y);
        current = Transform.Apply(x, y);
        points.Add(current);
        return this;
    }

    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        EnsureContour();
        var p0 = current;
        var p1 = Transform.Apply(cx, cy);
        var p2 = Transform.Apply(x, y);
        var dd = (p0 - (2 * p1) + p2).Length();
        // A chord strays from the curve by at most dd / (4n²), solved here for n: a dd of 40 gives
        // 10 segments. Evenly spaced points on a line give 0, which the clamp raises to 1.
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.25f * dd / Tolerance)), 1, 100);
        // Starts at 1 because the start point is already in the list; the last step has t = 1 and
        // lands on the end point.
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            points.Add((u * u * p0) + (2 * u * t * p1) + (t * t * p2));
        }
        userCurrent = new(x, y);
        current = p2;
        return this;
    }

    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        EnsureContour();
        var p0 = current;
        var p1 = Transform.Apply(c1x, c1y);
        var p2 = Transform.Apply(c2x, c2y);
        var p3 = Transform.Apply(x, y);
        // The larger of the two second differences bounds the bend of the whole cubic. With the
        // factor 0.75, a value of 40 gives 18 segments.
        var dd = MathF.Max((p0 - (2 * p1) + p2).Length(), (p1 - (2 * p2) + p3).Length());
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(0.75f * dd / Tolerance)), 1, 100);
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1 - t;
            points.Add((u * u * u * p0) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3));
        }
        userCurrent = new(x, y);
        current = p3;
        return this;
    }

    /// <summary>Closes the contour as drawn (its direction decides whether it adds or cuts a hole).</summary>
    public VectorPath Close()
    {
        if (closed.Count > 0)
            closed[^1] = true;
        return this;
    }

    /// <summary>Closes the contour and turns it clockwise on screen, so overlapping shapes unite.</summary>
    public VectorPath CloseShape()
    {
        Close();
        // A positive area means clockwise, as y grows downward. It is measured after the
        // transform, so shapes drawn through a mirroring one are turned as well.
        if (SignedArea(starts.Count - 1) < 0)
            ReverseLast();
        return this;
    }

    /// <summary>Turns the last closed contour into a hole (counter-clockwise on screen).</summary>
    public VectorPath AsHole()
    {
        // Call it right after the shape it concerns, as in Circle(...).AsHole(), since it acts on
        // the last contour only.
        if (SignedArea(starts.Count - 1) > 0)
            ReverseLast();
        return this;
    }

    public VectorPath Rect(float x, float y, float w, float h) =>
        MoveTo(x, y).LineTo(x + w, y).LineTo(x + w, y + h).LineTo(x, y + h).CloseShape();

    public VectorPath RoundedRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side: a 100 × 40 box with radius 30 gets 20.
        // Without this the corners would overlap.
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        if (r <= 0)
            return Rect(x, y, w, h);
        // Distance of the control points, as a share of the radius, at which a cubic closely
        // follows a quarter circle.
        const float k = 0.5523f;
        var kr = k * r;
        MoveTo(x + r, y);
        LineTo(x + w - r, y);
        CubicTo(x + w - r + kr, y, x + w, y + r - kr, x + w, y + r);
        LineTo(x + w, y + h - r);
        CubicTo(x + w, y + h - r + kr, x + w - r + kr, y + h, x + w - r, y + h);
        LineTo(x + r, y + h);
        CubicTo(x + r - kr, y + h, x, y + h - r + kr, x, y + h - r);
        LineTo(x, y + r);
        CubicTo(x, y + r - kr, x + r - kr, y, x + r, y);
        return CloseShape();
    }

    public VectorPath Ellipse(float cx, float cy, float rx, float ry)
    {
        const float k = 0.5523f;
        MoveTo(cx + rx, cy);
        CubicTo(cx + rx, cy + (k * ry), cx + (k * rx), cy + ry, cx, cy + ry);
        CubicTo(cx - (k * rx), cy + ry, cx - rx, cy + (k * ry), cx - rx, cy);
        CubicTo(cx - rx, cy - (k * ry), cx - (k * rx), cy - ry, cx, cy - ry);
        CubicTo(cx + (k * rx), cy - ry, cx + rx, cy - (k * ry), cx + rx, cy);
        return CloseShape();
    }

    public VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>A closed polygon through the given user-space points (x0, y0, x1, y1, …).</summary>
    public VectorPath Polygon(params ReadOnlySpan<float> xy)
    {
        // Needs at least one pair, as a shorter span throws here. An odd value at the end is
        // ignored by the loop condition.
        MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
            LineTo(xy[i], xy[i + 1]);
        return CloseShape();
    }

    /// <summary>An arc around a centre from one angle to another (radians, clockwise on screen), as open polyline.</summary>
    public VectorPath Arc(float cx, float cy, float r, float from, float to, bool startNew = true)
    {
        // Steps follow the angle and the root of the device radius: a full turn at radius 100
        // gives 38.
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(to - from) * MathF.Sqrt(r * Transform.MeanScale) * 0.6f), 2, 200);
        for (var i = 0; i <= steps; i++)
        {
            var a = from + ((to - from) * i / steps);
            var x = cx + (r * MathF.Cos(a));
            var y = cy + (r * MathF.Sin(a));
            // Without startNew the first point is joined by a line to the contour in progress.
            if (i == 0 && startNew)
                MoveTo(x, y);
            else
                LineTo(x, y);
        }
        return this;
    }

    /// <summary>The device-space points of contour <paramref name="index"/>.</summary>
    public ReadOnlySpan<Vector2> Contour(int index)
    {
        var start = starts[index];
        var end = index + 1 < starts.Count ? starts[index + 1] : points.Count;
        // The span looks straight into the list's storage, so use it before adding points: growth
        // may move the storage, and a reversal changes the points seen.
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points)[start..end];
    }

    public bool IsClosed(int index) => closed[index];

    private void EnsureContour()
    {
        // Drawing without a prior MoveTo starts at the user-space origin, passed through the
        // transform.
        if (starts.Count == 0)
            MoveTo(0, 0);
    }

    /// <summary>
    /// Returns twice the signed area, as only the sign matters: the square (0,0), (1,0), (1,1),
    /// (0,1) gives 2. An index below 0, from a path without contours, gives 0, so neither caller
    /// goes on to reverse.
    /// </summary>
    private float SignedArea(int index)
    {
        if (index < 0)
            return 0;
        var c = Contour(index);
        var area = 0f;
        for (var i = 0; i < c.Length; i++)
        {
            var a = c[i];
            // The remainder joins the last point to the first, so open contours are measured as if
            // closed.
            var b = c[(i + 1) % c.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        return area;
    }

    private void ReverseLast()
    {
        var start = starts[^1];
        // Reverses from the last start to the end of the list, so earlier contours and all start
        // indices stay valid.
        points.Reverse(start, points.Count - start);
    }
}
