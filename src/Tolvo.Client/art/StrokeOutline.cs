/*
 * Builds the geometry of strokes as ordinary closed contours, so that a fill can draw them. Of
 * cleans each contour with Distinct, offsets it with Side, which calls Arc at outer bends, and
 * writes the loops with Emit; open lines also get a Cap at both ends, and single points become a
 * Disc. Dashed is a separate step that returns open pieces, which need Of afterwards to gain
 * width. Results use an identity transform because the source points are taken as already
 * transformed.
 */
using System.Numerics;

namespace Project.Art;

/// <summary>
/// Turns contours into fillable outlines: each side of a line offset by half the width, round
/// joins on the outer side of bends and round caps on open ends. A closed contour becomes a ring
/// (two contours of opposite direction), an open one a single loop.
/// </summary>
internal static class StrokeOutline
{
    public static VectorPath Of(VectorPath source, float halfWidth)
    {
        var outline = new VectorPath(Affine.Identity);
        if (halfWidth <= 0)
            return outline;
        var pts = new List<Vector2>();
        var side = new List<Vector2>();
        for (var c = 0; c < source.ContourCount; c++)
        {
            Distinct(source.Contour(c), pts);
            // A closed contour needs three distinct points to enclose anything; with two it is
            // handled as an open line with round caps.
            var closed = source.IsClosed(c) && pts.Count >= 3;
            // Distinct compares only neighbours in the list, so a last point repeating the first
            // is dropped here; otherwise the wrap-around segment would have zero length and Normal
            // would divide by it.
            if (closed && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-6f)
                pts.RemoveAt(pts.Count - 1);
            if (pts.Count == 1)
            {
                Disc(outline, pts[0], halfWidth);
                continue;
            }
            if (closed)
            {
                Side(pts, halfWidth, 1, closed: true, side);
                Emit(outline, side);
                Side(pts, halfWidth, -1, closed: true, side);
                // Reversing the second side gives it the opposite winding, so the two cancel
                // inside the ring and the middle stays empty under the non-zero rule.
                side.Reverse();
                Emit(outline, side);
            }
            else
            {
                Side(pts, halfWidth, 1, closed: false, side);
                // Order matters: Cap starts from the last point in the list, so it must follow
                // directly after the side it continues. The loop runs along one side, round the
                // end, back along the other and round the start.
                Cap(side, pts[^1], pts[^1] - pts[^2], halfWidth);
                var right = new List<Vector2>();
                Side(pts, halfWidth, -1, closed: false, right);
                right.Reverse();
                side.AddRange(right);
                Cap(side, pts[0], pts[0] - pts[1], halfWidth);
                Emit(outline, side);
            }
        }
        return outline;
    }

    private static void Distinct(ReadOnlySpan<Vector2> contour, List<Vector2> into)
    {
        into.Clear();
        foreach (var p in contour)
        {
            // The limit is a squared distance, so points within 0.001 of the last kept one are
            // skipped. This keeps segment lengths above zero for Normal and Cap.
            if (into.Count == 0 || Vector2.DistanceSquared(into[^1], p) > 1e-6f)
                into.Add(p);
        }
    }

    /// <summary>
    /// The segment direction turned by 90° and scaled to halfWidth; a and b must differ. From (0,
    /// 0) to (10, 0) with halfWidth 2 it gives (0, 2).
    /// </summary>
    private static Vector2 Normal(Vector2 a, Vector2 b, float halfWidth)
    {
        var d = b - a;
        return new Vector2(-d.Y, d.X) * (halfWidth / d.Length());
    }

    // The offset line on one side (sign +1 or −1), with round joins where that side is the outer one.
    private static void Side(List<Vector2> pts, float halfWidth, float sign, bool closed, List<Vector2> into)
    {
        into.Clear();
        var n = pts.Count;
        for (var i = 0; i < n; i++)
        {
            var hasIn = closed || i > 0;
            var hasOut = closed || i < n - 1;
            var p = pts[i];
            if (!hasIn || !hasOut)
            {
                var normal = hasOut ? Normal(p, pts[i + 1], halfWidth) : Normal(pts[i - 1], p, halfWidth);
                into.Add(p + (sign * normal));
                continue;
            }
            var prev = pts[(i - 1 + n) % n];
            var next = pts[(i + 1) % n];
            var nIn = Normal(prev, p, halfWidth) * sign;
            var nOut = Normal(p, next, halfWidth) * sign;
            into.Add(p + nIn);
            var dIn = p - prev;
            var dOut = next - p;
            // The cross product's sign tells the bend's direction. Going (10, 0) then (0, 10)
            // gives +100, so the side with sign −1 is the outer one and gets the arc.
            var turn = (dIn.X * dOut.Y) - (dIn.Y * dOut.X);
            var cos = Vector2.Dot(nIn, nOut) / (halfWidth * halfWidth);
            // A cosine of 0.98 is about 11.5°; for gentler bends the straight edge between the two
            // offsets is close enough.
            if (sign * turn < 0 && cos < 0.98f)
                Arc(into, p, nIn, nOut, halfWidth);
            into.Add(p + nOut);
        }
    }

    // Points strictly between two offsets around a centre, the short way round.
    private static void Arc(List<Vector2> into, Vector2 centre, Vector2 from, Vector2 to, float radius)
    {
        var a0 = MathF.Atan2(from.Y, from.X);
        var sweep = MathF.Atan2(to.Y, to.X) - a0;
        // Atan2 jumps at ±π, so the difference may go the long way round: from 3 to −3 is −6,
        // which becomes about 0.28 after adding a full turn.
        if (sweep > MathF.PI)
            sweep -= MathF.Tau;
        else if (sweep < -MathF.PI)
            sweep += MathF.Tau;
        // Steps grow with the square root of the radius: a quarter turn at radius 25 gives 9.4,
        // rounded up to 10 steps and 9 inner points.
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Abs(sweep) * MathF.Sqrt(radius) * 1.2f), 1, 64);
        for (var k = 1; k < steps; k++)
        {
            var (sin, cos) = MathF.SinCos(a0 + (sweep * k / steps));
            into.Add(centre + (new Vector2(cos, sin) * radius));
        }
    }

    // A half disc beyond an open end, from the side just emitted round to the other.
    private static void Cap(List<Vector2> into, Vector2 end, Vector2 outward, float halfWidth)
    {
        var d = Vector2.Normalize(outward) * halfWidth;
        var n = into[^1] - end;
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.PI * MathF.Sqrt(halfWidth) * 1.2f), 2, 64);
        // The half circle runs from n through d to −n. Both ends are left out because the sides
        // supply them, and at least two steps guarantee a point at the tip.
        for (var k = 1; k < steps; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * k / steps);
            into.Add(end + (n * cos) + (d * sin));
        }
    }

    private static void Emit(VectorPath outline, List<Vector2> pts)
    {
        outline.MoveTo(pts[0].X, pts[0].Y);
        for (var i = 1; i < pts.Count; i++)
            outline.LineTo(pts[i].X, pts[i].Y);
        outline.Close();
    }

    /// <summary>Cuts the contours into dashes (lengths in user units of the path's transform).</summary>
    public static VectorPath Dashed(VectorPath source, float on, float off)
    {
        var scale = source.Transform.MeanScale;
        on *= scale;
        off *= scale;
        var result = new VectorPath(Affine.Identity);
        for (var c = 0; c < source.ContourCount; c++)
        {
            var pts = source.Contour(c);
            var segments = source.IsClosed(c) ? pts.Length : pts.Length - 1;
            // Each contour begins with a full dash, and left carries the unused length over
            // corners. With on 3, off 2 and a segment of 9, switches fall at 3, 5 and 8, and 1
            // unit of gap passes to the next segment.
            var drawing = true;
            var left = on;
            result.MoveTo(pts[0].X, pts[0].Y);
            for (var i = 0; i < segments; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var len = Vector2.Distance(a, b);
                var at = 0f;
                // Progress comes only from left, so on and off must add up to more than zero.
                while (len - at > left)
                {
                    at += left;
                    var p = Vector2.Lerp(a, b, at / len);
                    if (drawing)
                        result.LineTo(p.X, p.Y);
                    else
                        result.MoveTo(p.X, p.Y);
                    drawing = !drawing;
                    left = drawing ? on : off;
                }
                left -= len - at;
                if (drawing)
                    result.LineTo(b.X, b.Y);
            }
        }
        return result;
    }

    private static void Disc(VectorPath outline, Vector2 at, float r)
    {
        // About 2.5 segments per unit of radius, so r = 10 gives 25; the floor of 8 keeps tiny
        // dots round and 48 caps the cost.
        var n = Math.Clamp((int)MathF.Ceiling(r * 2.5f), 8, 48);
        outline.MoveTo(at.X + r, at.Y);
        for (var i = 1; i < n; i++)
        {
            var (s, co) = MathF.SinCos(MathF.Tau * i / n);
            outline.LineTo(at.X + (r * co), at.Y + (r * s));
        }
        outline.CloseShape();
    }
}
