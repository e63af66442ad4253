/*
 * Works from one list of elements, rebuilt at the start of ProcessInput and used for hit testing,
 * keyboard selection and state refresh until the next rebuild. The pointer is resolved first:
 * HitTest finds the front element, then ControlOf and ScrollOf climb from it to the control and
 * scroll view that react. Press, drag, release and wheel follow, then Navigate, then Type if a
 * field holds focus, and RefreshStates last so that tints and caret show the outcome of this
 * frame's input. Focus and EndEdit are where Focused changes, which keeps it in step with the
 * field's own isFocused flag.
 */
using System.Numerics;

namespace Tolvo.Engine.UI;

/// <summary>
/// Routes the pointer and keyboard to the UI once per frame, before the game's own steps:
/// hover and press states, clicks, text input focus and typing, scrolling.
/// </summary>
public sealed class EventSystem
{
    private readonly Game game;
    private readonly List<Canvas> canvases = [];
    private readonly List<UIElement> elements = [];
    private readonly KeyboardFocus keyboard = new();
    /// <summary>
    /// The control that was hovered when the button went down. It is kept until release, because a
    /// click needs both ends on the same control.
    /// </summary>
    private Selectable? pressed;
    private ScrollRect? dragging;
    /// <summary>
    /// Pointer height at the last drag step, in canvas units.
    /// </summary>
    private float dragLastY;

    internal EventSystem(Game game) => this.game = game;

    /// <summary>The focused text input, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The control under the pointer this frame.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The control the keyboard has selected, while its focus ring shows (after Tab, until the pointer is pressed).</summary>
    public Selectable? KeyboardSelected => keyboard.Visible ? keyboard.Selected : null;

    /// <summary>The colour of the ring around the keyboard's selected button.</summary>
    public Color focusRingColor = new(1f, 1f, 1f, 0.95f);

    /// <summary>Whether the pointer is over a UI element that stops presses.</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>
    /// Focusing the field that already has focus returns early, so its caret stays where it was.
    /// </summary>
    internal void Focus(InputField field)
    {
        if (Focused == field)
        {
            return;
        }

        if (Focused is not null)
        {
            // The old field's end-edit listeners run before the new field takes over.
            EndEdit();
        }

        Focused = field;
        keyboard.Select(field);
        field.isFocused = true;
        field.MoveCaret(field.text.Length);
    }

    /// <summary>
    /// A field that does not hold focus is ignored, so deactivating it cannot end another field's
    /// edit.
    /// </summary>
    internal void Unfocus(InputField field)
    {
        if (Focused == field)
        {
            EndEdit();
        }
    }

    internal void ProcessInput()
    {
        var input = game.Input;
        UITraversal.Collect(game, canvases, elements);
        keyboard.Collect(elements);
        var pointer = Canvas.ScreenToCanvas(input.PointerPosition);
        var hit = input.PointerInView ? HitTest(pointer) : null;
        PointerOverUI = hit is not null;
        var control = hit is null ? null : ControlOf(hit);
        // A control that is not interactable still blocks the pointer, but is not hovered and so
        // cannot be pressed.
        Hovered = control is { interactable: true } ? control : null;

        if (input.Down(0))
        {
            pressed = Hovered;
            keyboard.PointerPressed(Hovered);
            // Compares with the control rather than Hovered, so a press on the focused field or on
            // a child such as its label keeps the edit going.
            if (Focused is not null && control != Focused)
            {
                EndEdit();
            }

            if (Hovered is InputField field)
            {
                Focus(field);
            }

            // One press can arm both a button and the scroll view around it.
            dragging = hit is null ? null : ScrollOf(hit);
            dragLastY = pointer.Y;
        }

        if (input.Held(0) && dragging is not null)
        {
            // Dragging up moves on through the content: from y 400 to 430 scrolls by 30, the same
            // direction as the Down key. On the frame of the press the difference is 0.
            dragging.ScrollBy(pointer.Y - dragLastY);
            dragLastY = pointer.Y;
        }

        if (input.Up(0))
        {
            var clicked = pressed;
            pressed = null;
            dragging = null;
            // Checked again at release, since end-edit listeners called earlier in this frame may
            // have disabled the control.
            if (clicked is not null && clicked == Hovered && clicked.interactable && clicked.isActiveAndEnabled)
            {
                clicked.OnPointerClick();
            }
        }

        if (input.Scroll != 0 && hit is not null)
        {
            ScrollOf(hit)?.ScrollBy(-input.Scroll * ScrollOf(hit)!.scrollSensitivity);
        }

        // Runs before Type, so an Enter that ends an edit does not also press a button in the same
        // frame, and text arriving with a Tab goes to the newly focused field.
        Navigate(input);
        if (Focused is not null)
        {
            Type(input);
        }

        RefreshStates();
    }

    /// <summary>Tab and Shift+Tab move the selection; Enter or Space press the selected button; Escape presses the back button.</summary>
    private void Navigate(InputSystem input)
    {
        var shift = input.KeyHeld(KeyCode.LeftShift) || input.KeyHeld(KeyCode.RightShift);
        // Goes through the individual presses, so two Tabs within one frame move the selection
        // twice.
        foreach (var key in input.KeyPresses)
        {
            if (key != KeyCode.Tab)
            {
                continue;
            }

            if (Focused is not null)
            {
                EndEdit();
            }

            if (keyboard.Move(shift) is InputField field)
            {
                Focus(field);
            }
        }

        if (Focused is null
            && (input.KeyDown(KeyCode.Return) || input.KeyDown(KeyCode.KeypadEnter) || input.KeyDown(KeyCode.Space))
            && keyboard.SelectedButton is { } button)
        {
            button.OnPointerClick();
        }

        // While a field has focus, Home and End move its caret instead.
        if (Focused is null && keyboard.Scroll is { } scroll)
        {
            ScrollByKeys(input, scroll);
        }

        if (input.KeyDown(KeyCode.Escape) && keyboard.BackButton is { } back)
        {
            back.OnPointerClick();
        }
    }

    /// <summary>Up and Down move the view a wheel notch, Page Up and Page Down most of a view, Home and End to either end.</summary>
    private static void ScrollByKeys(InputSystem input, ScrollRect scroll)
    {
        // A view 600 units high pages by 510, leaving some of the old content visible; without a
        // RectTransform the page is 0.
        var page = (scroll.gameObject.GetComponent<RectTransform>()?.rect.height ?? 0) * 0.85f;
        foreach (var key in input.KeyPresses)
        {
            switch (key)
            {
                case KeyCode.UpArrow:
                    scroll.ScrollBy(-scroll.scrollSensitivity);
                    break;
                case KeyCode.DownArrow:
                    scroll.ScrollBy(scroll.scrollSensitivity);
                    break;
                case KeyCode.PageUp:
                    scroll.ScrollBy(-page);
                    break;
                case KeyCode.PageDown:
                    scroll.ScrollBy(page);
                    break;
                case KeyCode.Home:
                    scroll.verticalPosition = 0;
                    break;
                case KeyCode.End:
                    scroll.verticalPosition = 1;
                    break;
            }
        }
    }

    private void Type(InputSystem input)
    {
        var field = Focused!;
        // The field may have been hidden or disabled since it got focus; the edit then ends before
        // any key reaches it.
        if (!field.isActiveAndEnabled || !field.interactable)
        {
            EndEdit();
            return;
        }

        foreach (var key in input.KeyPresses)
        {
            switch (key)
            {
                case KeyCode.Backspace:
                    field.Backspace();
                    break;
                case KeyCode.Delete:
                    field.DeleteForward();
                    break;
                case KeyCode.LeftArrow:
                    field.StepCaret(-1);
                    break;
                case KeyCode.RightArrow:
                    field.StepCaret(1);
                    break;
                case KeyCode.Home:
                    field.MoveCaret(0);
                    break;
                case KeyCode.End:
                    field.MoveCaret(field.text.Length);
                    break;
                case KeyCode.V when input.KeyHeld(KeyCode.LeftControl) || input.KeyHeld(KeyCode.RightControl):
                    // Insert drops control characters, so pasted line breaks vanish, and it cuts
                    // the text to the field's limit.
                    field.Insert(game.Clipboard.GetText());
                    break;
                case KeyCode.Return or KeyCode.KeypadEnter or KeyCode.Escape:
                    EndEdit();
                    // Leaves the method, so later keys and typed text of this frame are not
                    // applied to the finished edit.
                    return;
            }
        }

        if (input.TypedText.Length > 0)
        {
            field.Insert(input.TypedText);
        }
    }

    private void EndEdit()
    {
        var field = Focused;
        if (field is null)
        {
            return;
        }

        // Cleared before the listeners run, so they may focus another field, and a nested call
        // returns at once.
        Focused = null;
        field.isFocused = false;
        field.RefreshLabels(caretVisible: false);
        field.onEndEdit.Invoke(field.text);
    }

    private void RefreshStates()
    {
        // Counts half seconds of game time and shows the caret on even counts: at 1.2 s the count
        // is 2 (shown), at 1.7 s it is 3 (hidden).
        var caretVisible = (game.Clock.Ticks / (Clock.TicksPerSecond / 2)) % 2 == 0;
        foreach (var element in elements)
        {
            foreach (var component in element.Object.components)
            {
                if (component is Selectable selectable)
                {
                    // The pressed look goes when the pointer slides off and returns if it comes
                    // back before release.
                    selectable.ApplyState(selectable == Hovered, selectable == pressed && selectable == Hovered);
                    if (selectable is InputField field)
                    {
                        field.RefreshLabels(caretVisible);
                    }
                }
            }
        }
    }

    private GameObject? HitTest(Vector2 pointer)
    {
        // Walks from the end of the list, so where elements overlap the later one wins.
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var element = elements[i];
            if (!element.Clip.Contains(pointer))
            {
                continue;
            }

            var graphic = element.Object.GetComponent<Graphic>();
            var control = element.Object.GetComponent<Selectable>();
            if ((graphic is { raycastTarget: true } || control is not null) && element.Rect.rect.Contains(pointer))
            {
                return element.Object;
            }
        }

        return null;
    }

    /// <summary>
    /// Lets a press on a button's label reach the button. Inactive or disabled controls are passed
    /// over, but one that is merely not interactable ends the climb, so the press does not fall
    /// through to a control further out.
    /// </summary>
    private static Selectable? ControlOf(GameObject hit)
    {
        for (var node = hit.transform; node is not null; node = node.parent)
        {
            var control = node.gameObject.GetComponent<Selectable>();
            if (control is not null && control.isActiveAndEnabled)
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>
    /// With nested scroll views the innermost one takes the drag or wheel.
    /// </summary>
    private static ScrollRect? ScrollOf(GameObject hit)
    {
        for (var node = hit.transform; node is not null; node = node.parent)
        {
            var scroll = node.gameObject.GetComponent<ScrollRect>();
            if (scroll is not null)
            {
                return scroll;
            }
        }

        return null;
    }
}
