namespace Tolvo.Engine.Graphics;

/// <summary>
/// A block of 8-bit RGBA pixels, rows top to bottom, straight (not premultiplied) alpha.
/// Procedural art draws into it; a window host uploads it as a texture.
/// </summary>
public sealed class Bitmap
{
    public Bitmap(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, four per pixel, row-major from the top-left corner.</summary>
    public byte[] Pixels { get; }

    public int IndexOf(int x, int y) => ((y * Width) + x) * 4;
}
