using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Raylib;

/// <summary>
/// A bitmap as premultiplied RGBA with all its mipmap levels, laid out level after level the way
/// the texture upload expects. Made on the CPU (any thread): premultiplying first keeps the colour
/// of transparent pixels out of the smaller levels, and software GL drivers are slow at it.
/// </summary>
internal sealed class MipChain
{
    private MipChain(byte[] data, int width, int height, int levels)
    {
        Data = data;
        Width = width;
        Height = height;
        Levels = levels;
    }

    public byte[] Data { get; }

    public int Width { get; }

    public int Height { get; }

    public int Levels { get; }

    public static MipChain From(Bitmap bitmap)
    {
        var levels = 1;
        var total = bitmap.Width * bitmap.Height * 4;
        for (int w = bitmap.Width, h = bitmap.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += w * h * 4;
        }

        var data = GC.AllocateUninitializedArray<byte>(total);
        Premultiply(bitmap.Pixels, data);
        var offset = 0;
        int width = bitmap.Width, height = bitmap.Height;
        for (var level = 1; level < levels; level++)
        {
            var nextWidth = Math.Max(1, width / 2);
            var nextHeight = Math.Max(1, height / 2);
            var nextOffset = offset + (width * height * 4);
            Halve(data.AsSpan(offset, width * height * 4), width, height, data.AsSpan(nextOffset, nextWidth * nextHeight * 4), nextWidth, nextHeight);
            offset = nextOffset;
            width = nextWidth;
            height = nextHeight;
        }

        return new MipChain(data, bitmap.Width, bitmap.Height, levels);
    }

    /// <summary>Straight RGBA to premultiplied, rounding to nearest.</summary>
    internal static void Premultiply(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        for (var i = 0; i < source.Length; i += 4)
        {
            var alpha = source[i + 3];
            destination[i] = (byte)(((source[i] * alpha) + 127) / 255);
            destination[i + 1] = (byte)(((source[i + 1] * alpha) + 127) / 255);
            destination[i + 2] = (byte)(((source[i + 2] * alpha) + 127) / 255);
            destination[i + 3] = alpha;
        }
    }

    /// <summary>A 2×2 box filter (an odd last row or column is folded into its neighbour's average).</summary>
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> destination, int nextWidth, int nextHeight)
    {
        for (var y = 0; y < nextHeight; y++)
        {
            var y0 = Math.Min(y * 2, height - 1);
            var y1 = Math.Min(y0 + 1, height - 1);
            for (var x = 0; x < nextWidth; x++)
            {
                var x0 = Math.Min(x * 2, width - 1);
                var x1 = Math.Min(x0 + 1, width - 1);
                var a = ((y0 * width) + x0) * 4;
                var b = ((y0 * width) + x1) * 4;
                var c = ((y1 * width) + x0) * 4;
                var d = ((y1 * width) + x1) * 4;
                var o = ((y * nextWidth) + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    destination[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
                }
            }
        }
    }
}
