using System.Text;
using Raylib_cs;

namespace Tolvo.Engine.Raylib;

/// <summary>Copies what the window saw of mouse and keyboard into the engine's input state, once per frame.</summary>
internal static class RaylibInput
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape),
        (KeyboardKey.Enter, KeyCode.Return),
        (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        (KeyboardKey.Backspace, KeyCode.Backspace),
        (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Tab, KeyCode.Tab),
        (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow),
        (KeyboardKey.Up, KeyCode.UpArrow),
        (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Home, KeyCode.Home),
        (KeyboardKey.End, KeyCode.End),
        (KeyboardKey.PageUp, KeyCode.PageUp),
        (KeyboardKey.PageDown, KeyCode.PageDown),
        (KeyboardKey.LeftControl, KeyCode.LeftControl),
        (KeyboardKey.RightControl, KeyCode.RightControl),
        (KeyboardKey.LeftShift, KeyCode.LeftShift),
        (KeyboardKey.RightShift, KeyCode.RightShift),
        (KeyboardKey.A, KeyCode.A),
        (KeyboardKey.C, KeyCode.C),
        (KeyboardKey.D, KeyCode.D),
        (KeyboardKey.S, KeyCode.S),
        (KeyboardKey.V, KeyCode.V),
        (KeyboardKey.W, KeyCode.W),
        (KeyboardKey.H, KeyCode.H),
        (KeyboardKey.Y, KeyCode.Y),
        (KeyboardKey.Z, KeyCode.Z),
        (KeyboardKey.X, KeyCode.X),
        (KeyboardKey.F12, KeyCode.F12),
    ];

    private static readonly HashSet<KeyboardKey> tapped = [];
    private static readonly bool[] latchedPresses = new bool[3];
    private static readonly bool[] latchedReleases = new bool[3];

    /// <summary>The keys pressed since the last frame (from <see cref="TakeKeyQueue"/>), even those already let go.</summary>
    public static IReadOnlySet<KeyboardKey> Tapped => tapped;

    /// <summary>
    /// Empties the window's queue of key presses. The window's key state keeps only where each key
    /// is after the last batch of events; its queue keeps every press, so a tap inside one frame counts.
    /// </summary>
    public static void TakeKeyQueue()
    {
        tapped.Clear();
        for (var key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)key);
        }
    }

    /// <summary>Writes pointer, buttons, wheel, held keys, key presses (with repeats) and typed text.</summary>
    public static void Read(InputState state, ViewRect view, X11ClickLatch? clicks)
    {
        var (point, inside) = Letterbox.WindowToView(Raylib_cs.Raylib.GetMousePosition(), view);
        var onWindow = Raylib_cs.Raylib.IsCursorOnScreen();
        state.PointerPosition = point;
        state.PointerInView = inside && onWindow;
        Array.Clear(latchedPresses);
        Array.Clear(latchedReleases);
        clicks?.Drain(latchedPresses, latchedReleases);
        ReadButtons(
            state,
            b => Raylib_cs.Raylib.IsMouseButtonDown(b),
            b => Raylib_cs.Raylib.IsMouseButtonPressed(b) || (onWindow && latchedPresses[IndexOf(b)]),
            b => Raylib_cs.Raylib.IsMouseButtonReleased(b) || latchedReleases[IndexOf(b)]);
        state.Scroll += Raylib_cs.Raylib.GetMouseWheelMove();

        foreach (var (key, code) in Keys)
        {
            var pressed = tapped.Contains(key);
            if (Raylib_cs.Raylib.IsKeyDown(key) || pressed)
            {
                state.HeldKeys.Add(code);
            }
            else
            {
                state.HeldKeys.Remove(code);
            }

            if (pressed || Raylib_cs.Raylib.IsKeyPressedRepeat(key))
            {
                state.KeyPresses.Add(code);
            }
        }

        AppendTyped(state.TypedText);
    }

    private static int IndexOf(MouseButton button) => Array.IndexOf(Buttons, button);

    /// <summary>
    /// Copies the buttons: held now, and the presses and releases the window saw since the last
    /// frame, so a click shorter than a frame still counts.
    /// </summary>
    internal static void ReadButtons(InputState state, Func<MouseButton, bool> isDown, Func<MouseButton, bool> wasPressed, Func<MouseButton, bool> wasReleased)
    {
        for (var i = 0; i < Buttons.Length; i++)
        {
            state.PointerButtons[i] = isDown(Buttons[i]);
            state.PointerPressed[i] |= wasPressed(Buttons[i]);
            state.PointerReleased[i] |= wasReleased(Buttons[i]);
        }
    }

    /// <summary>Forgets held buttons and keys, for when the window loses focus in the middle of a press.</summary>
    public static void Release(InputState state)
    {
        Array.Clear(state.PointerButtons);
        Array.Clear(state.PointerPressed);
        Array.Clear(state.PointerReleased);
        state.HeldKeys.Clear();
        state.PointerInView = false;
    }

    private static void AppendTyped(StringBuilder typed)
    {
        Span<char> buffer = stackalloc char[2];
        for (var codepoint = Raylib_cs.Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(codepoint, out var rune) && !Rune.IsControl(rune))
            {
                var length = rune.EncodeToUtf16(buffer);
                typed.Append(buffer[..length]);
            }
        }
    }
}
