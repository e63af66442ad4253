using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// Fades a button's caption while the button cannot be used (the state tints reach only its fill),
/// and gives it back its own colour when the button can be used again.
/// </summary>
public sealed class DisabledCaption : Component
{
    public Button? button;

    public Text? caption;

    private Color own;
    private bool faded;

    protected override void LateUpdate()
    {
        if (button is null || caption is null || button.interactable == !faded)
        {
            return;
        }

        if (faded)
        {
            caption.color = own;
        }
        else
        {
            own = caption.color;
            caption.color = own.WithAlpha(own.a * 0.45f);
        }

        faded = !faded;
    }
}
