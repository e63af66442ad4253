using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>Keeps a scroll content's height at what its text needs, whatever font the host measures with.</summary>
public sealed class FitTextHeight : Component
{
    public Text? label;

    public float bottomPadding = 24f;

    protected override void LateUpdate()
    {
        var rect = gameObject.GetComponent<RectTransform>();
        if (label is null || rect is null)
        {
            return;
        }

        var height = label.preferredHeight + bottomPadding;
        if (Math.Abs(rect.sizeDelta.Y - height) > 0.5f)
        {
            rect.sizeDelta = rect.sizeDelta with { Y = height };
        }
    }
}
