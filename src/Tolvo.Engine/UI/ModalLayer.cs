namespace Tolvo.Engine.UI;

/// <summary>
/// Marks a dialog: while it is active, Tab moves only between its own controls and Escape presses
/// its <see cref="BackKey"/> button. The topmost active one (the last drawn) is in charge.
/// </summary>
public sealed class ModalLayer : Component
{
    internal override bool HasUpdate => false;
}
