/*
 * Static access to the input snapshot of the current game. Members forward to that game's
 * InputSystem, so values change only when its BeginFrame runs, and repeated reads within a frame
 * agree. GetAxis is the one member with logic of its own, building a digital axis from held keys.
 */
using System.Numerics;

namespace Tolvo.Engine;

/// <summary>The running game's input for the current frame.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so the answers follow whichever game is current.
    /// </summary>
    private static InputSystem Current => Game.Current.Input;

    public static int touchCount => Current.TouchCount;

    /// <summary>
    /// Valid only for index 0 while touchCount is 1; anything else throws.
    /// </summary>
    public static Touch GetTouch(int index) => Current.GetTouch(index);

    /// <summary>The pointer in view pixels from the bottom-left corner.</summary>
    public static Vector3 mousePosition => new(Current.PointerPosition, 0);

    public static float mouseScrollDelta => Current.Scroll;

    /// <summary>
    /// Buttons run from 0 to 2; another index throws from the array access.
    /// </summary>
    public static bool GetMouseButton(int button) => Current.Held(button);

    public static bool GetMouseButtonDown(int button) => Current.Down(button);

    public static bool GetMouseButtonUp(int button) => Current.Up(button);

    public static bool GetKey(KeyCode key) => Current.KeyHeld(key);

    public static bool GetKeyDown(KeyCode key) => Current.KeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Current.KeyUp(key);

    /// <summary>Text typed this frame.</summary>
    public static string inputString => Current.TypedText;

    /// <summary>"Horizontal" (left/right, A/D) or "Vertical" (down/up, S/W), from −1 to 1.</summary>
    public static float GetAxis(string axis)
    {
        var input = Current;
        return axis switch
        {
            "Horizontal" => Value(input, KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
            "Vertical" => Value(input, KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
            _ => 0f,
        };
    }

    /// <summary>
    /// Opposite keys cancel to 0, and holding both keys of one side still counts once, so the
    /// result is -1, 0 or 1.
    /// </summary>
    private static float Value(InputSystem input, KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt)
    {
        var value = 0f;
        if (input.KeyHeld(negative) || input.KeyHeld(negativeAlt))
        {
            value -= 1f;
        }

        if (input.KeyHeld(positive) || input.KeyHeld(positiveAlt))
        {
            value += 1f;
        }

        return value;
    }
}
