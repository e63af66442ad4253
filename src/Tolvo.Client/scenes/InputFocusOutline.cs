using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>Outlines a text input in the accent colour while it has focus, so the player sees where typing goes.</summary>
public sealed class InputFocusOutline : Component
{
    public Image? image;

    protected override void LateUpdate()
    {
        var field = gameObject.GetComponent<InputField>();
        if (image is null || field is null)
        {
            return;
        }

        image.outlineColor = UiPalette.Accent.WithAlpha(field.isFocused ? 1f : 0f);
        image.outlineWidth = field.isFocused ? 3f : 0f;
    }
}
