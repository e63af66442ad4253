using Tolvo.Engine.Graphics;

namespace Project.Art;

/// <summary>
/// The program's icon, painted from the game's own cards: a face-down card with the ace of spades
/// lying over it, on a transparent square. The window and the desktop menu entry use it.
/// </summary>
public static class AppIcon
{
    /// <summary>Paints the icon at <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static Bitmap Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var icon = new Bitmap(size, size);
        // Two cards, each 82 % of the side high, offset along the diagonal so both show.
        var cardHeight = (int)(size * 0.82f);
        var cardWidth = Math.Max(1, cardHeight * CardLayout.Width / CardLayout.Height);
        var back = CardArt.RenderBack(cardWidth);
        var ace = CardArt.RenderFace(1, cardWidth);
        var margin = Math.Max(1, size / 32);
        Over(icon, back, margin, margin);
        Over(icon, ace, size - margin - ace.Width, size - margin - ace.Height);
        return icon;
    }

    /// <summary>Lays <paramref name="top"/> over <paramref name="under"/> at (x, y), straight alpha.</summary>
    private static void Over(Bitmap under, Bitmap top, int x, int y)
    {
        for (var row = 0; row < top.Height; row++)
        {
            var ty = y + row;
            if (ty < 0 || ty >= under.Height)
            {
                continue;
            }

            for (var column = 0; column < top.Width; column++)
            {
                var tx = x + column;
                if (tx < 0 || tx >= under.Width)
                {
                    continue;
                }

                var s = top.IndexOf(column, row);
                var d = under.IndexOf(tx, ty);
                var sa = top.Pixels[s + 3] / 255f;
                var da = under.Pixels[d + 3] / 255f;
                var outA = sa + (da * (1 - sa));
                if (outA <= 0)
                {
                    continue;
                }

                for (var c = 0; c < 3; c++)
                {
                    var value = ((top.Pixels[s + c] * sa) + (under.Pixels[d + c] * da * (1 - sa))) / outA;
                    under.Pixels[d + c] = (byte)Math.Clamp(MathF.Round(value), 0, 255);
                }

                under.Pixels[d + 3] = (byte)Math.Clamp(MathF.Round(outA * 255), 0, 255);
            }
        }
    }
}
