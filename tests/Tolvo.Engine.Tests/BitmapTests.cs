/*
 * Checks a bitmap's storage size and its row-by-row pixel offsets.
 */
using Tolvo.Engine.Graphics;

namespace Tolvo.Engine.Tests;

public class BitmapTests
{
    [Fact]
    public void Holds_four_bytes_per_pixel()
    {
        var bitmap = new Bitmap(3, 2);
        Assert.Equal(24, bitmap.Pixels.Length);
        // (1 * 3 + 2) * 4 = 20.
        Assert.Equal(20, bitmap.IndexOf(2, 1));
    }
}
