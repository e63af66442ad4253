using System.Numerics;

namespace Tolvo.Engine.UI;

/// <summary>
/// Placement of a UI element inside its parent's rectangle. The anchors pick a point (or, when
/// they differ, a stretch) of the parent; the object's local position moves the pivot from there;
/// <see cref="sizeDelta"/> is the size (added to the stretch). The object's local scale scales the
/// element about its pivot. Rectangles are in canvas units, origin bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 sizeDelta = new(100, 100);

    internal override bool HasUpdate => false;

    /// <summary>The pivot's offset from the anchors: the object's local x and y.</summary>
    public Vector2 anchoredPosition
    {
        get => new(transform.localPosition.X, transform.localPosition.Y);
        set => transform.localPosition = new Vector3(value, transform.localPosition.Z);
    }

    /// <summary>The element's rectangle on the canvas.</summary>
    public Rect rect
    {
        get
        {
            var parentRect = ParentRect();
            var min = new Vector2(parentRect.x, parentRect.y);
            var size = parentRect.size;
            var anchorLow = min + (anchorMin * size);
            var anchorHigh = min + (anchorMax * size);
            var ownSize = anchorHigh - anchorLow + sizeDelta;
            var pivotAt = anchorLow + ((anchorHigh - anchorLow) * pivot) + anchoredPosition;
            var scale = UIScale();
            ownSize *= scale;
            var corner = pivotAt - (ownSize * pivot);
            return new Rect(corner.X, corner.Y, ownSize.X, ownSize.Y);
        }
    }

    /// <summary>Anchors at a point with a size: the common case in one call.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    private Rect ParentRect()
    {
        var parent = transform.parent;
        if (parent is null)
        {
            return Canvas.CanvasRect;
        }

        var parentRect = parent.gameObject.GetComponent<RectTransform>();
        return parentRect?.rect ?? Canvas.CanvasRect;
    }

    private Vector2 UIScale()
    {
        var scale = new Vector2(transform.localScale.X, transform.localScale.Y);
        for (var node = transform.parent; node is not null && node.gameObject.GetComponent<Canvas>() is null; node = node.parent)
        {
            if (node.gameObject.GetComponent<RectTransform>() is null)
            {
                break;
            }

            scale *= new Vector2(node.localScale.X, node.localScale.Y);
        }

        return scale;
    }
}
