namespace Tolvo.Engine.UI;

/// <summary>
/// The whole-pixel sizes text is rasterised at: small sizes exactly, large ones from the nearest
/// step, drawn scaled. Measuring and drawing both go through this, so they agree.
/// </summary>
public static class FontSizes
{
    /// <summary>Largest size rasterised exactly.</summary>
    public const int ExactUpTo = 96;

    /// <summary>Above <see cref="ExactUpTo"/>, sizes come in steps of this.</summary>
    public const int LargeStep = 8;

    /// <summary>Largest size ever rasterised; bigger text is drawn scaled from it.</summary>
    public const int Largest = 192;

    /// <summary>The pixel size for a requested size, and the scale it is drawn at.</summary>
    public static (int Size, float Scale) For(float fontSize)
    {
        var size = fontSize <= ExactUpTo
            ? Math.Max(6, (int)MathF.Round(fontSize))
            : Math.Min(Largest, (int)MathF.Round(fontSize / LargeStep, MidpointRounding.AwayFromZero) * LargeStep);
        var scale = fontSize / size;

        // Up to half a pixel off is not worth a blurred line: small text is drawn at its own size.
        return fontSize <= ExactUpTo && MathF.Abs(scale - 1f) <= 0.04f ? (size, 1f) : (size, scale);
    }
}
