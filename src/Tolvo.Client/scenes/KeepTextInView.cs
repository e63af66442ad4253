using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// Keeps the end of what is typed in view when a text input holds more than its box: a single
/// line then lines up on the right while the player types (its start shows again once they are
/// done), several lines on the bottom. The input's text area clips the rest.
/// </summary>
public sealed class KeepTextInView : Component
{
    public Text? label;

    public bool multiLine;

    protected override void LateUpdate()
    {
        if (label is null)
        {
            return;
        }

        var box = label.rectTransform.rect;
        if (multiLine)
        {
            label.alignment = label.preferredHeight > box.height ? TextAnchor.LowerLeft : TextAnchor.UpperLeft;
            return;
        }

        var width = TextLayout.Measurer.Measure(label.text, label.fontSize, label.fontStyle);
        var typing = gameObject.GetComponent<InputField>() is { isFocused: true };
        label.alignment = typing && width > box.width ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
    }
}
