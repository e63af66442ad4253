using System.Numerics;

namespace Project.Art;

/// <summary>
/// Exact-area coverage of polygons: each edge adds its signed area to a buffer, and a running sum
/// along each row turns that into coverage (non-zero winding, clamped to one).
/// </summary>
internal sealed class Rasterizer
{
    /// <summary>Cells are grouped in blocks; a block that no edge touched has one coverage throughout.</summary>
    public const int BlockShift = 4;
    public const int BlockSize = 1 << BlockShift;

    private float[] cells = [];
    private int[] rowFirst = [];
    private int[] rowLast = [];
    private bool[] touched = [];
    private int blocksPerRow;

    /// <summary>Left, top, width and height of the device area the last call covered.</summary>
    public int X { get; private set; }

    public int Y { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    private int Stride => Width + 2;

    /// <summary>Accumulates every contour of the path (closed implicitly) inside the clip; false when nothing is inside.</summary>
    public bool Rasterize(VectorPath path, in ClipBox clip)
    {
        if (path.IsEmpty)
            return false;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var c = 0; c < path.ContourCount; c++)
        {
            foreach (var p in path.Contour(c))
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }
        var x0 = Math.Max(clip.X0, (int)MathF.Floor(minX));
        var y0 = Math.Max(clip.Y0, (int)MathF.Floor(minY));
        var x1 = Math.Min(clip.X1, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(clip.Y1, (int)MathF.Ceiling(maxY));
        if (x1 <= x0 || y1 <= y0)
            return false;
        X = x0;
        Y = y0;
        Width = x1 - x0;
        Height = y1 - y0;
        var size = Stride * Height;
        if (cells.Length < size)
            cells = new float[Math.Max(size, cells.Length * 2)];
        else
            Array.Clear(cells, 0, size);
        if (rowFirst.Length < Height)
        {
            rowFirst = new int[Math.Max(Height, rowFirst.Length * 2)];
            rowLast = new int[rowFirst.Length];
        }
        rowFirst.AsSpan(0, Height).Fill(int.MaxValue);
        rowLast.AsSpan(0, Height).Fill(-1);
        blocksPerRow = (Stride + BlockSize - 1) >> BlockShift;
        var blocks = blocksPerRow * Height;
        if (touched.Length < blocks)
            touched = new bool[Math.Max(blocks, touched.Length * 2)];
        else
            Array.Clear(touched, 0, blocks);

        var offset = new Vector2(x0, y0);
        for (var c = 0; c < path.ContourCount; c++)
        {
            var contour = path.Contour(c);
            if (contour.Length < 2)
                continue;
            for (var i = 0; i < contour.Length; i++)
            {
                var a = contour[i] - offset;
                var b = contour[(i + 1) % contour.Length] - offset;
                ClipLine(a, b);
            }
        }
        return true;
    }

    /// <summary>The accumulated signed areas of a row; a running sum along it gives the winding coverage.</summary>
    public Span<float> Cells(int row) => cells.AsSpan(row * Stride, Width);

    /// <summary>The first and last cell of a row that an edge touched; last &lt; first for an empty row.</summary>
    public (int First, int Last) TouchedRange(int row) => (rowFirst[row], Math.Min(rowLast[row], Width - 1));

    /// <summary>Whether an edge touched block <paramref name="block"/> of a row.</summary>
    public bool IsTouched(int row, int block) => touched[(row * blocksPerRow) + block];

    // Parts left of the area become vertical runs on its left edge (they still cover what lies right of
    // them); parts right of it fall into the spare cells past the row's end and touch no pixel.
    private void ClipLine(Vector2 a, Vector2 b)
    {
        float w = Width;
        if (Crosses(a.X, b.X, 0))
        {
            var m = Split(a, b, 0);
            ClipLine(a, m);
            ClipLine(m, b);
            return;
        }
        if (Crosses(a.X, b.X, w))
        {
            var m = Split(a, b, w);
            ClipLine(a, m);
            ClipLine(m, b);
            return;
        }
        a.X = Math.Clamp(a.X, 0, w);
        b.X = Math.Clamp(b.X, 0, w);
        Line(a, b);
    }

    // Strictly on both sides, so a split point on the boundary is never split again.
    private static bool Crosses(float x0, float x1, float at) => (x0 < at && x1 > at) || (x0 > at && x1 < at);

    private static Vector2 Split(Vector2 a, Vector2 b, float x)
    {
        var t = (x - a.X) / (b.X - a.X);
        return new(x, a.Y + ((b.Y - a.Y) * t));
    }

    private void Line(Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y)
            return;
        var dir = 1f;
        if (p0.Y > p1.Y)
        {
            dir = -1f;
            (p0, p1) = (p1, p0);
        }
        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        if (p0.Y < 0)
            x -= p0.Y * dxdy;
        var yStart = Math.Max(0, (int)p0.Y);
        var yEnd = Math.Min(Height, (int)MathF.Ceiling(p1.Y));
        var stride = Stride;
        var a = cells;
        for (var y = yStart; y < yEnd; y++)
        {
            var line = y * stride;
            var dy = MathF.Min(y + 1, p1.Y) - MathF.Max(y, p0.Y);
            // Rounding can step a hair outside the clipped span; keep every cell index inside the row.
            var xNext = Math.Clamp(x + (dxdy * dy), 0f, Width);
            var d = dy * dir;
            var (xa, xb) = x < xNext ? (x, xNext) : (xNext, x);
            var xaFloor = MathF.Floor(xa);
            var xai = (int)xaFloor;
            var xbCeil = MathF.Ceiling(xb);
            var xbi = (int)xbCeil;
            if (xai < rowFirst[y])
                rowFirst[y] = xai;
            if (xbi + 1 > rowLast[y])
                rowLast[y] = xbi + 1;
            var blockRow = y * blocksPerRow;
            for (var b = xai >> BlockShift; b <= (xbi + 1) >> BlockShift; b++)
                touched[blockRow + b] = true;
            if (xbi <= xai + 1)
            {
                var xmf = (0.5f * (x + xNext)) - xaFloor;
                a[line + xai] += d - (d * xmf);
                a[line + xai + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (xb - xa);
                var xaf = xa - xaFloor;
                var a0 = 0.5f * s * (1 - xaf) * (1 - xaf);
                var xbf = xb - xbCeil + 1;
                var am = 0.5f * s * xbf * xbf;
                a[line + xai] += d * a0;
                if (xbi == xai + 2)
                {
                    a[line + xai + 1] += d * (1 - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - xaf);
                    a[line + xai + 1] += d * (a1 - a0);
                    for (var xi = xai + 2; xi < xbi - 1; xi++)
                        a[line + xi] += d * s;
                    var a2 = a1 + ((xbi - xai - 3) * s);
                    a[line + xbi - 1] += d * (1 - a2 - am);
                }
                a[line + xbi] += d * am;
            }
            x = xNext;
        }
    }
}
