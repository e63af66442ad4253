using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>Lays out the active children of its element side by side, centred as a group, so a row that loses a button stays balanced.</summary>
public sealed class CenterRow : Component
{
    public float spacing = 20f;

    protected override void LateUpdate()
    {
        var width = -spacing;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (Item(i) is { } item)
            {
                width += item.sizeDelta.X + spacing;
            }
        }

        var left = -width / 2;
        for (var i = 0; i < transform.childCount; i++)
        {
            if (Item(i) is { } item)
            {
                item.anchoredPosition = new Vector2(left + (item.sizeDelta.X / 2), item.anchoredPosition.Y);
                left += item.sizeDelta.X + spacing;
            }
        }
    }

    private RectTransform? Item(int index)
    {
        var child = transform.GetChild(index);
        return child.gameObject.activeSelf ? child.GetComponent<RectTransform>() : null;
    }
}
