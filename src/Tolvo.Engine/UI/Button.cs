namespace Tolvo.Engine.UI;

/// <summary>A button: a press released over it, while interactable, calls <see cref="onClick"/>.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick = new();

    internal override void OnPointerClick() => onClick.Invoke();
}
