using Project.Art;
using Tolvo.Engine.Graphics;

namespace Tolvo.Bench;

/// <summary>
/// Writes a contact sheet of every card face, the back and the table pictures, to look at the art:
/// <c>dotnet run --project bench/Tolvo.Bench -- art-sheet out.png [cardWidth]</c>.
/// </summary>
public static class ArtSheet
{
    public static void Run(string[] args)
    {
        var path = args.Length > 1 ? args[1] : "art-sheet.png";
        var width = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : CardLayout.DefaultRenderWidth;
        var pictures = new List<Bitmap>();
        for (var n = 1; n <= 52; n++)
            pictures.Add(CardArt.RenderFace(n, width));
        pictures.Add(CardArt.RenderBack(width));
        pictures.AddRange(TableArt.All.Select(s => s.Pixels!));
        PngFile.Write(Compose(pictures, 13, width, CardLayout.RenderHeight(width)), path);
        Console.WriteLine("Wrote " + path);
    }

    /// <summary>Writes a few cards side by side at one width: <c>art-cards out.png width n1 n2 …</c> (0 is the back).</summary>
    public static void RunCards(string[] args)
    {
        var width = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        var pictures = args.Skip(3)
            .Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture))
            .Select(n => n == 0 ? CardArt.RenderBack(width) : CardArt.RenderFace(n, width))
            .ToList();
        PngFile.Write(Compose(pictures, pictures.Count, width, CardLayout.RenderHeight(width)), args[1]);
    }

    private static Bitmap Compose(List<Bitmap> pictures, int columns, int cellWidth, int cellHeight, bool fit = false)
    {
        const int gap = 8;
        var rows = (pictures.Count + columns - 1) / columns;
        var sheet = new Bitmap((columns * (cellWidth + gap)) + gap, (rows * (cellHeight + gap)) + gap);
        for (var i = 0; i < sheet.Pixels.Length; i += 4)
        {
            sheet.Pixels[i] = 24;
            sheet.Pixels[i + 1] = 92;
            sheet.Pixels[i + 2] = 56;
            sheet.Pixels[i + 3] = 255;
        }
        for (var i = 0; i < pictures.Count; i++)
        {
            var x0 = gap + ((i % columns) * (cellWidth + gap));
            var y0 = gap + ((i / columns) * (cellHeight + gap));
            Blit(sheet, pictures[i], x0, y0, cellWidth, cellHeight, fit);
        }
        return sheet;
    }

    /// <summary>Writes the table pictures alone, each fitted to a 256-pixel cell: <c>art-marks out.png</c>.</summary>
    public static void RunMarks(string[] args) =>
        PngFile.Write(Compose([.. TableArt.All.Select(s => s.Pixels!)], 5, 256, 256, fit: true), args[1]);

    // Draws a picture over the sheet, shrunk (nearest sample) when it is larger than the cell.
    private static void Blit(Bitmap sheet, Bitmap picture, int x0, int y0, int cellWidth, int cellHeight, bool fit)
    {
        var scale = MathF.Max(picture.Width / (float)cellWidth, picture.Height / (float)cellHeight);
        if (!fit)
            scale = MathF.Max(1f, scale);
        var w = (int)(picture.Width / scale);
        var h = (int)(picture.Height / scale);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var s = picture.IndexOf(Math.Min(picture.Width - 1, (int)(x * scale)), Math.Min(picture.Height - 1, (int)(y * scale)));
                var d = sheet.IndexOf(x0 + x, y0 + y);
                var a = picture.Pixels[s + 3] / 255f;
                for (var c = 0; c < 3; c++)
                    sheet.Pixels[d + c] = (byte)((picture.Pixels[s + c] * a) + (sheet.Pixels[d + c] * (1 - a)));
            }
        }
    }
}
