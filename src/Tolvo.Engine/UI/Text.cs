namespace Tolvo.Engine.UI;

/// <summary>
/// A text label. "&lt;br&gt;" in the text breaks the line, as does "\n"; long lines wrap to the
/// element's width when <see cref="wrap"/> is on.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 24;

    public FontStyle fontStyle;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap = true;

    public float lineSpacing = 1f;

    /// <summary>Where a caret is drawn, as a character index into the shown text; −1 for none.</summary>
    internal int caretIndex = -1;

    internal readonly TextLayout.Cache layout = new();

    public Text()
    {
        color = new Color(0.1f, 0.1f, 0.1f);
        raycastTarget = false;
    }

    /// <summary>The height the text needs at the element's width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var lines = TextLayout.Wrap(text, fontSize, fontStyle, wrap ? rectTransform.rect.width : float.PositiveInfinity);
            return lines.Count * TextLayout.LineHeight(fontSize) * lineSpacing;
        }
    }
}
