/*
 * Flattens the hierarchy under each active root canvas into one list, parents before children and
 * lower canvases before higher ones. Collect picks and sorts the roots, then Walk descends from
 * each, handing down a clip that shrinks at every ScrollRect. Later entries are drawn over earlier
 * ones, which is why KeyboardFocus searches such a list from its end for the topmost dialog.
 */
namespace Tolvo.Engine.UI;

/// <summary>One drawable or hittable UI element in draw order, with the clip that applies to it.</summary>
internal readonly record struct UIElement(GameObject Object, RectTransform Rect, Rect Clip);

/// <summary>Lists the UI of the running game in draw order: canvases by sorting order, then depth first.</summary>
internal static class UITraversal
{
    /// <summary>
    /// List.Sort is not stable, so canvases with equal sortingOrder need the second key to keep a
    /// fixed order.
    /// </summary>
    private static readonly Comparison<Canvas> ByOrder = static (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.order.CompareTo(b.order);

    public static void Collect(Game game, List<Canvas> canvases, List<UIElement> elements)
    {
        canvases.Clear();
        elements.Clear();
        foreach (var component in game.AllComponents)
        {
            // Nested canvases are left out as roots because the walk from their outer canvas
            // covers that branch; adding them would list elements twice.
            if (component is Canvas canvas && canvas.isActiveAndEnabled && !IsNested(canvas))
            {
                canvases.Add(canvas);
            }
        }

        canvases.Sort(ByOrder);
        // Spans −1,000,000 to 1,000,000 on both axes, in effect no clip until a ScrollRect narrows
        // it.
        var full = new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        foreach (var canvas in canvases)
        {
            foreach (var child in canvas.transform.children)
            {
                Walk(child.gameObject, full, elements);
            }
        }
    }

    private static bool IsNested(Canvas canvas)
    {
        for (var node = canvas.transform.parent; node is not null; node = node.parent)
        {
            if (node.gameObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private static void Walk(GameObject node, Rect clip, List<UIElement> elements)
    {
        if (!node.activeInHierarchy || node.destroyPending)
        {
            return;
        }

        var rect = node.GetComponent<RectTransform>();
        if (rect is null)
        {
            // An object without a RectTransform ends the branch: its children are not visited
            // either.
            return;
        }

        elements.Add(new UIElement(node, rect, clip));
        if (node.GetComponent<ScrollRect>() is not null)
        {
            // Narrowed only after the element was added, so a viewport keeps its parent's clip
            // while its descendants get the smaller one.
            clip = Intersect(clip, rect.rect);
        }

        foreach (var child in node.transform.children)
        {
            Walk(child.gameObject, clip, elements);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        var x = Math.Max(a.x, b.x);
        var y = Math.Max(a.y, b.y);
        var right = Math.Min(a.xMax, b.xMax);
        var top = Math.Min(a.yMax, b.yMax);
        // Rectangles that do not meet give zero size instead of a negative one. Spans 0 to 100 and
        // 80 to 200 give x 80, width 20.
        return new Rect(x, y, Math.Max(0, right - x), Math.Max(0, top - y));
    }
}
