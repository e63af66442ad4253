namespace Tolvo.Engine.UI;

/// <summary>
/// Marks the button that Escape presses: the way back out of its screen or dialog. Escape presses
/// the one inside the topmost active <see cref="ModalLayer"/>, or on the screen when no dialog is
/// open, when it can be used. Screens that decide for themselves what Escape does read the key instead.
/// </summary>
public sealed class BackKey : Component
{
    internal override bool HasUpdate => false;
}
