namespace Tolvo.Engine.Graphics;

/// <summary>
/// A picture with a logical size in pixels. World size is that size divided by
/// <see cref="PixelsPerUnit"/>; the pixels themselves are made on first use and may
/// have another resolution (a host stretches them over the logical size).
/// </summary>
public sealed class Sprite
{
    private readonly Func<Bitmap>? render;
    private Bitmap? bitmap;

    public Sprite(string name, int width, int height, float pixelsPerUnit = 100f, Func<Bitmap>? render = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        this.render = render;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Whether this sprite has pixels to draw (a sprite without them is an invisible shape).</summary>
    public bool HasPixels => render is not null;

    /// <summary>The pixels, rendered once on first request; null for a sprite without pixels.</summary>
    public Bitmap? Pixels => bitmap ??= render?.Invoke();

    public override string ToString() => Name;
}
