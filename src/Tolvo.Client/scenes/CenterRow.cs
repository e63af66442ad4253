using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// On each button of a row: keeps the row's shown buttons side by side, centred as a group, so a
/// row that loses a button stays balanced. The row is laid out at once whenever one of them is shown
/// or hidden, never a frame later, so a button never moves between a press and its release.
/// </summary>
public sealed class CenterRow : Component
{
    public float spacing = 20f;

    protected override void OnEnable() => LayOut();

    protected override void OnDisable() => LayOut();

    private void LayOut()
    {
        var row = transform.parent;
        if (row is null)
        {
            return;
        }

        var items = new List<RectTransform>();
        for (var i = 0; i < row.childCount; i++)
        {
            var child = row.GetChild(i);
            if (child.gameObject.activeSelf && child.GetComponent<CenterRow>() is not null && child.GetComponent<RectTransform>() is { } item)
            {
                items.Add(item);
            }
        }

        var left = -(items.Sum(item => item.sizeDelta.X) + (spacing * (items.Count - 1))) / 2;
        foreach (var item in items)
        {
            item.anchoredPosition = new Vector2(left + (item.sizeDelta.X / 2), item.anchoredPosition.Y);
            left += item.sizeDelta.X + spacing;
        }
    }
}
