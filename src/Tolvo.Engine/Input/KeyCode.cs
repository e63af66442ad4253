/*
 * Names the keys as enum values, with `None` first so that a default `KeyCode` means no key.
 */
namespace Tolvo.Engine;

/// <summary>The keys the game reads.</summary>
public enum KeyCode
{
    None,
    Escape,
    Return,
    KeypadEnter,
    Backspace,
    Delete,
    Tab,
    Space,
    LeftArrow,
    RightArrow,
    UpArrow,
    DownArrow,
    Home,
    End,
    LeftControl,
    RightControl,
    LeftShift,
    RightShift,
    A,
    C,
    D,
    S,
    V,
    W,
    X,
    F12,
}
