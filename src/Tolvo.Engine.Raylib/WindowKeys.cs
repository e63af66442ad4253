using Raylib_cs;

namespace Tolvo.Engine.Raylib;

/// <summary>The window's own keys: F11 and Alt+Enter toggle full screen, as on every desktop.</summary>
internal static class WindowKeys
{
    /// <summary>Whether F11, or Enter with Alt held, was pressed since the last frame (<paramref name="tapped"/>: the keys pressed).</summary>
    public static bool FullScreenToggled(IReadOnlySet<KeyboardKey> tapped) =>
        tapped.Contains(KeyboardKey.F11) || (AltHeld() && (tapped.Contains(KeyboardKey.Enter) || tapped.Contains(KeyboardKey.KpEnter)));

    /// <summary>Alt+Enter belongs to the window: the game does not also see an Enter.</summary>
    public static void HideFromGame(InputState state)
    {
        if (AltHeld())
        {
            state.KeyPresses.RemoveAll(static k => k is KeyCode.Return or KeyCode.KeypadEnter);
            state.HeldKeys.Remove(KeyCode.Return);
            state.HeldKeys.Remove(KeyCode.KeypadEnter);
        }
    }

    private static bool AltHeld() => Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
}
