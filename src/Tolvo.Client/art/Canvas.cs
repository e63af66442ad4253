using System.Numerics;
using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>
/// A drawing surface of premultiplied float pixels with a transform and a rectangular clip, both
/// saved and restored as a pair. Paths are filled or stroked with anti-aliased coverage.
/// </summary>
public sealed class Canvas
{
    private readonly Vector4[] pixels;
    private readonly Rasterizer rasterizer = new();
    private readonly Stack<(Affine, ClipBox)> saved = new();
    private Vector4[] shadeRow = [];

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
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
    public Path Path() => new(Transform);

    public void Fill(Path path, Paint paint)
    {
        if (!rasterizer.Rasterize(path, Clip))
            return;
        var solid = paint.Solid;
        var w = rasterizer.Width;
        if (shadeRow.Length < w)
            shadeRow = new Vector4[w];
        for (var row = 0; row < rasterizer.Height; row++)
        {
            var cover = rasterizer.CoverageRow(row);
            var y = rasterizer.Y + row;
            var dst = pixels.AsSpan((y * Width) + rasterizer.X, w);
            if (solid is { } colour)
            {
                for (var i = 0; i < w; i++)
                {
                    var c = cover[i];
                    if (c < 0.002f)
                        continue;
                    var src = colour * c;
                    dst[i] = src + (dst[i] * (1f - src.W));
                }
            }
            else
            {
                var shade = shadeRow.AsSpan(0, w);
                paint.Shade(y, rasterizer.X, shade);
                for (var i = 0; i < w; i++)
                {
                    var c = cover[i];
                    if (c < 0.002f)
                        continue;
                    var src = shade[i] * c;
                    dst[i] = src + (dst[i] * (1f - src.W));
                }
            }
        }
    }

    /// <summary>Strokes every contour of the path with round joins and caps; width in user units.</summary>
    public void Stroke(Path path, float width, Paint paint) => Fill(StrokeOutline.Of(path, width * path.Transform.MeanScale / 2), paint);

    /// <summary>Fills the whole clip.</summary>
    public void FillAll(Paint paint)
    {
        var p = new Path(Affine.Identity).Rect(Clip.X0, Clip.Y0, Clip.X1 - Clip.X0, Clip.Y1 - Clip.Y0);
        Fill(p, paint);
    }

    /// <summary>The premultiplied colour of a device pixel (for tests and sampling).</summary>
    public Vector4 PixelAt(int x, int y) => pixels[(y * Width) + x];

    public Bitmap ToBitmap()
    {
        var bitmap = new Bitmap(Width, Height);
        var bytes = bitmap.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            var o = i * 4;
            if (p.W <= 0.0005f)
                continue;
            var inv = 255f / p.W;
            bytes[o] = (byte)Math.Clamp((p.X * inv) + 0.5f, 0, 255);
            bytes[o + 1] = (byte)Math.Clamp((p.Y * inv) + 0.5f, 0, 255);
            bytes[o + 2] = (byte)Math.Clamp((p.Z * inv) + 0.5f, 0, 255);
            bytes[o + 3] = (byte)Math.Clamp((p.W * 255f) + 0.5f, 0, 255);
        }
        return bitmap;
    }
}
