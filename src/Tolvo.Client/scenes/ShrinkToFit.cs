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
        var lines = TextLayout.Wrap(label.text, fullSize, label.fontStyle, float.PositiveInfinity);
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, TextLayout.Measurer.Measure(line, fullSize, label.fontStyle));
        }

        var tall = lines.Count * TextLayout.LineHeight(fullSize) * label.lineSpacing;
        var scale = Math.Min(1f, Math.Min(widest > 0 ? box.width / widest : 1f, tall > 0 ? box.height / tall : 1f));
        label.fontSize = Math.Max(minFontSize, fullSize * scale);
    }
}
