using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>
/// A drawing surface of premultiplied float pixels with a transform and a rectangular clip, both
/// saved and restored as a pair. Paths are filled or stroked with anti-aliased coverage.
/// Its pixel buffer is pooled: dispose the canvas once its bitmap has been taken.
/// </summary>
public sealed class Canvas : IDisposable
{
    [ThreadStatic]
    private static Rasterizer? spareRasterizer;

    private Vector4[] pixels;
    private readonly Stack<(Affine, ClipBox)> saved = new();
    private Vector4[] shadeRow = [];

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = ArrayPool<Vector4>.Shared.Rent(width * height);
        Array.Clear(pixels, 0, width * height);
        Clip = new ClipBox(0, 0, width, height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>User-to-device transform for what is drawn next.</summary>
    public Affine Transform { get; set; } = Affine.Identity;

    public ClipBox Clip { get; private set; }

    public void Save() => saved.Push((Transform, Clip));

    public void Restore() => (Transform, Clip) = saved.Pop();

    public Canvas Translate(float x, float y)
    {
        Transform = Transform.Then(Affine.Translation(x, y));
        return this;
    }

    public Canvas Scale(float sx, float sy)
    {
        Transform = Transform.Then(Affine.Scaling(sx, sy));
        return this;
    }

    public Canvas Scale(float s) => Scale(s, s);

    public Canvas Rotate(float radians)
    {
        Transform = Transform.Then(Affine.Rotation(radians));
        return this;
    }

    /// <summary>Narrows the clip to the device bounds of a user-space rectangle.</summary>
    public void ClipTo(float x, float y, float w, float h)
    {
        var a = Transform.Apply(x, y);
        var b = Transform.Apply(x + w, y + h);
        var box = new ClipBox(
            (int)MathF.Round(MathF.Min(a.X, b.X)), (int)MathF.Round(MathF.Min(a.Y, b.Y)),
            (int)MathF.Round(MathF.Max(a.X, b.X)), (int)MathF.Round(MathF.Max(a.Y, b.Y)));
        Clip = Clip.Intersect(box);
    }

    /// <summary>A new empty path that takes this canvas's current transform.</summary>
    public VectorPath Path() => new(Transform);

    public void Fill(VectorPath path, Paint paint)
    {
        ObjectDisposedException.ThrowIf(pixels.Length == 0, this);
        // Rasterizers keep large scratch buffers, so one is reused per thread rather than made per canvas.
        var rasterizer = spareRasterizer ?? new Rasterizer();
        spareRasterizer = null;
        try
        {
            if (rasterizer.Rasterize(path, Clip))
                Blend(rasterizer, paint);
        }
        finally
        {
            spareRasterizer = rasterizer;
        }
    }

    public void Dispose()
    {
        if (pixels.Length == 0)
            return;
        ArrayPool<Vector4>.Shared.Return(pixels);
        pixels = [];
    }

    /// <summary>Strokes every contour of the path with round joins and caps; width in user units.</summary>
    public void Stroke(VectorPath path, float width, Paint paint) => Fill(StrokeOutline.Of(path, width * path.Transform.MeanScale / 2), paint);

    /// <summary>Fills the whole clip.</summary>
    public void FillAll(Paint paint)
    {
        var p = new VectorPath(Affine.Identity).Rect(Clip.X0, Clip.Y0, Clip.X1 - Clip.X0, Clip.Y1 - Clip.Y0);
        Fill(p, paint);
    }

    // Walks each row block by block: a touched block gets per-pixel coverage from the running sum,
    // an untouched one has the same coverage throughout and is skipped (empty) or filled at once.
    private void Blend(Rasterizer rasterizer, Paint paint)
    {
        const int size = Rasterizer.BlockSize;
        var solid = paint.Solid;
        Span<float> cover = stackalloc float[size];
        for (var row = 0; row < rasterizer.Height; row++)
        {
            var (first, last) = rasterizer.TouchedRange(row);
            if (last < first)
                continue;
            var cells = rasterizer.Cells(row);
            var y = rasterizer.Y + row;
            var rowPixels = pixels.AsSpan((y * Width) + rasterizer.X, rasterizer.Width);
            var sum = 0f;
            for (var block = first >> Rasterizer.BlockShift; block <= last >> Rasterizer.BlockShift; block++)
            {
                var x0 = block << Rasterizer.BlockShift;
                var n = Math.Min(size, rasterizer.Width - x0);
                var dst = rowPixels.Slice(x0, n);
                if (rasterizer.IsTouched(row, block))
                {
                    var c = cover[..n];
                    var src = cells.Slice(x0, n);
                    for (var i = 0; i < n; i++)
                    {
                        sum += src[i];
                        c[i] = MathF.Min(1f, MathF.Abs(sum));
                    }
                    if (solid is { } colour)
                        BlendSolid(dst, c, colour);
                    else
                        BlendShaded(dst, c, Shade(paint, y, rasterizer.X + x0, n));
                }
                else
                {
                    var c = MathF.Min(1f, MathF.Abs(sum));
                    if (c < 0.002f)
                        continue;
                    if (solid is { } colour)
                        BlendSolid(dst, c, colour);
                    else
                        BlendShaded(dst, c, Shade(paint, y, rasterizer.X + x0, n));
                }
            }
        }
    }

    private ReadOnlySpan<Vector4> Shade(Paint paint, int y, int x0, int n)
    {
        if (shadeRow.Length < n)
            shadeRow = new Vector4[Rasterizer.BlockSize];
        var shade = shadeRow.AsSpan(0, n);
        paint.Shade(y, x0, shade);
        return shade;
    }

    private static void BlendSolid(Span<Vector4> dst, ReadOnlySpan<float> cover, Vector4 colour)
    {
        var opaque = colour.W >= 1f;
        for (var i = 0; i < dst.Length; i++)
        {
            var c = cover[i];
            if (c < 0.002f)
                continue;
            if (opaque && c >= 0.999f)
            {
                dst[i] = colour;
                continue;
            }
            var src = colour * c;
            dst[i] = src + (dst[i] * (1f - src.W));
        }
    }

    private static void BlendSolid(Span<Vector4> dst, float cover, Vector4 colour)
    {
        if (colour.W >= 1f && cover >= 0.999f)
        {
            dst.Fill(colour);
            return;
        }
        var src = colour * cover;
        var keep = 1f - src.W;
        for (var i = 0; i < dst.Length; i++)
            dst[i] = src + (dst[i] * keep);
    }

    private static void BlendShaded(Span<Vector4> dst, ReadOnlySpan<float> cover, ReadOnlySpan<Vector4> shade)
    {
        for (var i = 0; i < dst.Length; i++)
        {
            var c = cover[i];
            if (c < 0.002f)
                continue;
            var src = shade[i] * c;
            dst[i] = src + (dst[i] * (1f - src.W));
        }
    }

    private static void BlendShaded(Span<Vector4> dst, float cover, ReadOnlySpan<Vector4> shade)
    {
        for (var i = 0; i < dst.Length; i++)
        {
            var src = shade[i] * cover;
            dst[i] = src + (dst[i] * (1f - src.W));
        }
    }

    /// <summary>The premultiplied colour of a device pixel (for tests and sampling).</summary>
    public Vector4 PixelAt(int x, int y) => pixels[(y * Width) + x];

    public Bitmap ToBitmap()
    {
        ObjectDisposedException.ThrowIf(pixels.Length == 0, this);
        var bitmap = new Bitmap(Width, Height);
        var floats = MemoryMarshal.Cast<Vector4, float>(pixels.AsSpan(0, Width * Height));
        var bytes = bitmap.Pixels.AsSpan();
        // Two pixels at a time: colour channels divided by alpha (back to straight alpha), alpha kept,
        // all scaled to 0..255 and narrowed to bytes.
        var alphaLanes = Vector256.Create(0, 0, 0, -1, 0, 0, 0, -1).AsSingle();
        var full = Vector256.Create(255f);
        var half = Vector256.Create(0.5f);
        var tiny = Vector256.Create(1e-6f);
        var i = 0;
        for (; i + 8 <= floats.Length; i += 8)
        {
            var v = Vector256.Create(floats.Slice(i, 8));
            // The shuffle indices must stay a constant here, or the shuffle is not a single instruction.
            var alpha = Vector256.Max(Vector256.Shuffle(v, Vector256.Create(3, 3, 3, 3, 7, 7, 7, 7)), tiny);
            var scale = Vector256.ConditionalSelect(alphaLanes, full, full / alpha);
            var scaled = Vector256.Min(Vector256.Max((v * scale) + half, Vector256<float>.Zero), full);
            var ints = Vector256.ConvertToInt32(scaled);
            var shorts = Vector256.Narrow(ints, ints);
            var narrow = Vector256.Narrow(shorts, shorts);
            MemoryMarshal.Write(bytes.Slice(i, 8), narrow.AsUInt64().GetElement(0));
        }
        for (; i < floats.Length; i += 4)
        {
            var a = floats[i + 3];
            if (a <= 0.0005f)
                continue;
            var scale = 255f / a;
            for (var k = 0; k < 3; k++)
                bytes[i + k] = (byte)Math.Clamp((floats[i + k] * scale) + 0.5f, 0f, 255f);
            bytes[i + 3] = (byte)Math.Clamp((a * 255f) + 0.5f, 0f, 255f);
        }
        return bitmap;
    }
}
