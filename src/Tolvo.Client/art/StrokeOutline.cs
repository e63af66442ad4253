using System.Numerics;

namespace Project.Art;

/// <summary>Turns contours into fillable outlines: a quad per segment, wedges or discs at the joints.</summary>
internal static class StrokeOutline
{
    public static Path Of(Path source, float halfWidth)
    {
        var outline = new Path(Affine.Identity);
        if (halfWidth <= 0)
            return outline;
        for (var c = 0; c < source.ContourCount; c++)
        {
            var pts = source.Contour(c);
            var closed = source.IsClosed(c);
            var segments = closed ? pts.Length : pts.Length - 1;
            if (pts.Length == 1 || (segments > 0 && AllSame(pts)))
            {
                Disc(outline, pts[0], halfWidth);
                continue;
            }
            Vector2? previousNormal = null;
            Vector2? firstNormal = null;
            for (var i = 0; i < segments; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var d = b - a;
                var len = d.Length();
                if (len < 1e-4f)
                    continue;
                var n = new Vector2(-d.Y, d.X) * (halfWidth / len);
                Quad(outline, a + n, b + n, b - n, a - n);
                if (previousNormal is { } pn)
                    Join(outline, a, pn, n, halfWidth);
                else if (!closed)
                    Disc(outline, a, halfWidth);
                firstNormal ??= n;
                previousNormal = n;
            }
            if (previousNormal is { } last)
            {
                if (closed && firstNormal is { } first)
                    Join(outline, pts[0], last, first, halfWidth);
                else if (!closed)
                    Disc(outline, pts[^1], halfWidth);
            }
        }
        return outline;
    }

    /// <summary>Cuts the contours into dashes (lengths in user units of the path's transform).</summary>
    public static Path Dashed(Path source, float on, float off)
    {
        var scale = source.Transform.MeanScale;
        on *= scale;
        off *= scale;
        var result = new Path(Affine.Identity);
        for (var c = 0; c < source.ContourCount; c++)
        {
            var pts = source.Contour(c);
            var segments = source.IsClosed(c) ? pts.Length : pts.Length - 1;
            var drawing = true;
            var left = on;
            result.MoveTo(pts[0].X, pts[0].Y);
            for (var i = 0; i < segments; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var len = Vector2.Distance(a, b);
                var at = 0f;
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

    private static bool AllSame(ReadOnlySpan<Vector2> pts)
    {
        foreach (var p in pts)
        {
            if (Vector2.DistanceSquared(p, pts[0]) > 1e-8f)
                return false;
        }
        return true;
    }

    private static void Join(Path outline, Vector2 at, Vector2 n1, Vector2 n2, float halfWidth)
    {
        var cos = Vector2.Dot(n1, n2) / (halfWidth * halfWidth);
        if (cos > 0.9f)
        {
            // A shallow bend: a wedge on each side closes the gap without the cost of a disc.
            Triangle(outline, at, at + n1, at + n2);
            Triangle(outline, at, at - n1, at - n2);
        }
        else
        {
            Disc(outline, at, halfWidth);
        }
    }

    private static void Quad(Path outline, Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        outline.MoveTo(a.X, a.Y).LineTo(b.X, b.Y).LineTo(c.X, c.Y).LineTo(d.X, d.Y).CloseShape();

    private static void Triangle(Path outline, Vector2 a, Vector2 b, Vector2 c)
    {
        if (MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) < 1e-6f)
            return;
        outline.MoveTo(a.X, a.Y).LineTo(b.X, b.Y).LineTo(c.X, c.Y).CloseShape();
    }

    private static void Disc(Path outline, Vector2 at, float r)
    {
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
