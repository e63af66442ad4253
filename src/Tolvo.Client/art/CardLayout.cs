namespace Project.Art;

/// <summary>The logical geometry every card picture is drawn in (pixels at 100 per world unit).</summary>
public static class CardLayout
{
    public const int Width = 500;
    public const int Height = 726;
    public const float CornerRadius = 30f;

    /// <summary>The width the card pictures are rasterised at unless asked otherwise.</summary>
    public const int DefaultRenderWidth = 256;

    /// <summary>Device height for a render width, keeping the card's proportions.</summary>
    public static int RenderHeight(int renderWidth) => Math.Max(1, (int)MathF.Round(renderWidth * (float)Height / Width));

    /// <summary>A canvas for one card picture, scaled so that drawing uses the logical size.</summary>
    public static Canvas NewCanvas(int renderWidth) => NewCanvas(renderWidth, Width, Height);

    /// <summary>A canvas of a render width for a picture of the given logical size, scaled to it.</summary>
    public static Canvas NewCanvas(int renderWidth, int logicalWidth, int logicalHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(renderWidth);
        var height = Math.Max(1, (int)MathF.Round(renderWidth * (float)logicalHeight / logicalWidth));
        var canvas = new Canvas(renderWidth, height);
        canvas.Scale(renderWidth / (float)logicalWidth, height / (float)logicalHeight);
        return canvas;
    }

    /// <summary>The warm white of the card stock.</summary>
    public static readonly Rgba Paper = Rgba.Hex("#fdfdfb");

    /// <summary>The white card with its thin grey edge.</summary>
    public static void DrawBlank(Canvas canvas)
    {
        var edge = canvas.Path().RoundedRect(0, 0, Width, Height, CornerRadius);
        canvas.Fill(edge, Rgba.Hex("#9a9a9a"));
        var face = canvas.Path().RoundedRect(3, 3, Width - 6, Height - 6, CornerRadius - 3);
        canvas.Fill(face, Paper);
    }
}
