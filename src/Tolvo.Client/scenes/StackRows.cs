using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>Lays out the active children of its element top to bottom, one row under the other, in child order.</summary>
public sealed class StackRows : Component
{
    public float spacing = 8f;

    protected override void LateUpdate()
    {
        var top = 0f;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf || child.GetComponent<RectTransform>() is not { } row)
            {
                continue;
            }

            row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
            row.pivot = new Vector2(0.5f, 1);
            row.anchoredPosition = new Vector2(0, -top);
            top += row.sizeDelta.Y + spacing;
        }
    }
}
