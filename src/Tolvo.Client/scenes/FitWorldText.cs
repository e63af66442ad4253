using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// Keeps a world label within <see cref="maxWidth"/> world units: a long text takes a smaller
/// font, down to <see cref="minFontSize"/>, and past that loses its end to an ellipsis, so a
/// seat's name never runs into the next seat.
/// </summary>
public sealed class FitWorldText : Component
{
    public WorldText? label;

    public float maxWidth = 1.2f;

    public float minFontSize = 0.13f;

    private float fullSize;
    private string fitted = "";

    protected override void Awake()
    {
        if (label is not null)
        {
            fullSize = label.fontSize;
        }
    }

    protected override void LateUpdate()
    {
        if (label is null || fullSize <= 0 || string.Equals(label.text, fitted, StringComparison.Ordinal))
        {
            return;
        }

        var text = label.text;
        var width = Measure(text, fullSize);
        var size = width > maxWidth ? Math.Max(minFontSize, fullSize * maxWidth / width) : fullSize;
        while (text.Length > 1 && Measure(text, size) > maxWidth)
        {
            text = text[..^(text.EndsWith('…') ? 2 : 1)].TrimEnd() + "…";
        }

        label.fontSize = size;
        label.text = text;
        fitted = text;
    }

    /// <summary>
    /// Width in world units, measured at the pixel size the label is drawn at: glyphs advance by
    /// whole pixels, so a width measured at the world size itself would be far from the drawn one.
    /// </summary>
    private float Measure(string text, float size)
    {
        var pixelsPerUnit = Camera.main is { } camera ? 1f / camera.UnitsPerPixel : 100f;
        return TextLayout.Measurer.Measure(text, size * pixelsPerUnit, label!.fontStyle) / pixelsPerUnit;
    }
}
