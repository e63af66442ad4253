using System.Numerics;

namespace Tolvo.Engine.UI;

/// <summary>
/// A vertically scrolling viewport: its own rectangle clips <see cref="content"/>, which the mouse
/// wheel or a drag moves. Lay the content out from its top (anchors and pivot at the top edge).
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? content;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float scrollSensitivity = 48f;

    internal override bool HasUpdate => false;

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float ScrollRange
    {
        get
        {
            var viewport = gameObject.GetComponent<RectTransform>();
            if (content is null || viewport is null)
            {
                return 0;
            }

            return Math.Max(0, content.rect.height - viewport.rect.height);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float verticalPosition
    {
        get => ScrollRange <= 0 || content is null ? 0 : content.anchoredPosition.Y / ScrollRange;
        set
        {
            if (content is not null)
            {
                content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0, 1) * ScrollRange);
            }
        }
    }

    internal void ScrollBy(float canvasUnits)
    {
        if (content is null)
        {
            return;
        }

        var y = Math.Clamp(content.anchoredPosition.Y + canvasUnits, 0, ScrollRange);
        content.anchoredPosition = new Vector2(content.anchoredPosition.X, y);
    }
}
