using System.Numerics;

namespace Tolvo.Engine.UI;

/// <summary>
/// Keyboard use of the UI: Tab and Shift+Tab move the selection through the usable controls in
/// reading order (inside the open dialog only), Enter or Space presses the selected button, Escape
/// presses the <see cref="BackKey"/> button. The selection shows a focus ring once the keyboard
/// has been used, and hides it again when the pointer is pressed.
/// </summary>
internal sealed class KeyboardFocus
{
    private readonly List<Selectable> reachable = [];
    private readonly List<(Selectable Control, Vector2 Center)> ordered = [];
    private BackKey? back;

    public Selectable? Selected { get; private set; }

    public bool Visible { get; private set; }

    /// <summary>The pointer was pressed: the ring hides; a pressed control becomes the selection.</summary>
    public void PointerPressed(Selectable? control)
    {
        Visible = false;
        Selected = control;
    }

    /// <summary>Collects what the keyboard can reach this frame: the controls of the topmost dialog, or of the whole screen.</summary>
    public void Collect(List<UIElement> elements)
    {
        var scopeStart = 0;
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i].Object.GetComponent<ModalLayer>() is not null)
            {
                scopeStart = i;
                break;
            }
        }

        ordered.Clear();
        back = null;
        Scroll = null;
        var scopeRoot = scopeStart < elements.Count && elements[scopeStart].Object.GetComponent<ModalLayer>() is not null
            ? elements[scopeStart].Object.transform
            : null;
        for (var i = scopeStart; i < elements.Count; i++)
        {
            var element = elements[i];
            if (scopeRoot is not null && !IsUnder(element.Object.transform, scopeRoot))
            {
                continue;
            }

            foreach (var component in element.Object.components)
            {
                if (component is ScrollRect scroll && Scroll is null)
                {
                    Scroll = scroll;
                }

                if (component is Selectable { interactable: true, isActiveAndEnabled: true } control && element.Clip.Contains(element.Rect.rect.center))
                {
                    ordered.Add((control, element.Rect.rect.center));
                    if (back is null && control.gameObject.GetComponent<BackKey>() is not null)
                    {
                        back = control.gameObject.GetComponent<BackKey>();
                    }
                }
            }
        }

        // Reading order: rows from the top (within a few units), then left to right.
        ordered.Sort(static (a, b) => MathF.Abs(a.Center.Y - b.Center.Y) > 4 ? b.Center.Y.CompareTo(a.Center.Y) : a.Center.X.CompareTo(b.Center.X));
        reachable.Clear();
        foreach (var (control, _) in ordered)
        {
            reachable.Add(control);
        }

        if (Selected is not null && !reachable.Contains(Selected))
        {
            Selected = null;
            Visible = false;
        }
    }

    /// <summary>Moves the selection one control on (or back); returns the newly selected control.</summary>
    public Selectable? Move(bool backwards)
    {
        if (reachable.Count == 0)
        {
            return null;
        }

        var at = Selected is null ? -1 : reachable.IndexOf(Selected);
        var next = at < 0
            ? (backwards ? reachable.Count - 1 : 0)
            : (at + (backwards ? reachable.Count - 1 : 1)) % reachable.Count;
        Selected = reachable[next];
        Visible = true;
        return Selected;
    }

    /// <summary>Selects a control from code (a field focused by the game, for example) without showing the ring.</summary>
    public void Select(Selectable? control) => Selected = control;

    /// <summary>The selected button when the ring shows (Enter presses only what the player can see is selected).</summary>
    public Button? SelectedButton => Visible ? Selected as Button : null;

    /// <summary>The first scrolling view in reach, which the arrow and page keys move.</summary>
    public ScrollRect? Scroll { get; private set; }

    /// <summary>The back button in reach, if any.</summary>
    public Button? BackButton => back?.gameObject.GetComponent<Button>();

    private static bool IsUnder(Transform node, Transform root)
    {
        for (var current = node; current is not null; current = current.parent)
        {
            if (current == root)
            {
                return true;
            }
        }

        return false;
    }
}
