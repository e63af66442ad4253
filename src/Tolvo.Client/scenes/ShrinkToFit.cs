using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// Keeps an unwrapped label (see <see cref="UiKit.Shrinking"/>) inside its box: when its widest line (or all its lines) would not fit
/// at the label's own size, the font is made smaller, down to <see cref="minFontSize"/>. Long
/// player names and room codes then stay readable on their card instead of running off it.
/// </summary>
public sealed class ShrinkToFit : Component
{
    public Text? label;

    public float minFontSize = 14f;

    private float fullSize;

    // The fit is measured again only when what it depends on changes, so a steady frame allocates nothing.
    private readonly List<string> lines = [];
    private bool fitted;
    private string? fittedText;
    private float fittedWidth;
    private float fittedHeight;
    private float fittedSpacing;
    private float fittedMin;
    private FontStyle fittedStyle;
    private ITextMeasurer? fittedMeasurer;
    private float fittedSize;

    protected override void Start()
    {
        if (label is not null)
        {
            fullSize = label.fontSize;
        }
    }

    protected override void LateUpdate()
    {
        if (label is null || fullSize <= 0)
        {
            return;
        }

        var box = label.rectTransform.rect;
        var measurer = TextLayout.Measurer;
        if (!fitted || !string.Equals(label.text, fittedText, StringComparison.Ordinal) || box.width != fittedWidth || box.height != fittedHeight
            || label.lineSpacing != fittedSpacing || minFontSize != fittedMin || label.fontStyle != fittedStyle || measurer != fittedMeasurer)
        {
            fitted = true;
            fittedText = label.text;
            fittedWidth = box.width;
            fittedHeight = box.height;
            fittedSpacing = label.lineSpacing;
            fittedMin = minFontSize;
            fittedStyle = label.fontStyle;
            fittedMeasurer = measurer;
            fittedSize = Fit(box.width, box.height);
        }

        label.fontSize = fittedSize;
    }

    private float Fit(float width, float height)
    {
        TextLayout.Wrap(label!.text, fullSize, label.fontStyle, float.PositiveInfinity, lines);
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, TextLayout.Measurer.Measure(line, fullSize, label.fontStyle));
        }

        var tall = lines.Count * TextLayout.LineHeight(fullSize) * label.lineSpacing;
        var scale = Math.Min(1f, Math.Min(widest > 0 ? width / widest : 1f, tall > 0 ? height / tall : 1f));
        return Math.Max(minFontSize, fullSize * scale);
    }
}
