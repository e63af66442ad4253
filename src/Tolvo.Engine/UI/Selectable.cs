namespace Tolvo.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>A control that the pointer can hover and press; it tints its target graphic by state.</summary>
public abstract class Selectable : Component
{
    [SerializeField]
    private bool interactableValue = true;

    public ColorBlock colors = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the <see cref="Image"/> on the same object unless set.</summary>
    public Graphic? targetGraphic;

    public bool interactable
    {
        get => interactableValue;
        set => interactableValue = value;
    }

    public SelectionState state { get; internal set; }

    internal override bool HasUpdate => false;

    internal Graphic? Target => targetGraphic ?? gameObject.GetComponent<Image>();

    internal void ApplyState(bool hovered, bool pressed)
    {
        state = !interactableValue ? SelectionState.Disabled
            : pressed ? SelectionState.Pressed
            : hovered ? SelectionState.Highlighted
            : SelectionState.Normal;
        var target = Target;
        if (target is not null)
        {
            target.tint = state switch
            {
                SelectionState.Disabled => colors.disabledColor,
                SelectionState.Pressed => colors.pressedColor,
                SelectionState.Highlighted => colors.highlightedColor,
                _ => colors.normalColor,
            };
        }
    }

    internal virtual void OnPointerClick()
    {
    }
}
