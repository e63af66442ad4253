namespace Tolvo.Engine.UI;

/// <summary>A UI element that draws: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether pointer presses stop at this element (and reach the controls on it or above it).</summary>
    public bool raycastTarget = true;

    internal override bool HasUpdate => false;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour actually drawn: <see cref="color"/> times the tint a control gives it.</summary>
    internal Color tint = Color.white;

    internal Color DrawColor => color * tint;
}
