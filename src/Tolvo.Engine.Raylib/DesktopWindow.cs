using Raylib_cs;

namespace Tolvo.Engine.Raylib;

/// <summary>The window on the desktop: where it opens, full screen on and off, its icon, and the windowed place to remember.</summary>
internal sealed class DesktopWindow
{
    private WindowPlacement windowed;
    private bool fullScreen;
    private Game? fullScreenSynced;

    /// <summary>The place and size when not full screen, and whether it is full screen now.</summary>
    public WindowPlacement Placement => windowed with { FullScreen = fullScreen };

    /// <summary>Puts the window where it was last time, on a screen that is present now, at a size that fits it.</summary>
    public void Place(RaylibHostOptions options)
    {
        var position = Raylib_cs.Raylib.GetWindowPosition();
        var asked = new WindowPlacement(
            options.WindowX ?? (int)position.X,
            options.WindowY ?? (int)position.Y,
            options.WindowWidth,
            options.WindowHeight,
            options.FullScreen);
        var scale = options.ScaleToScreen ? Raylib_cs.Raylib.GetWindowScaleDPI().X : 1f;
        if (scale > 1.05f && float.IsFinite(scale))
        {
            asked = asked with { Width = (int)MathF.Round(asked.Width * scale), Height = (int)MathF.Round(asked.Height * scale) };
        }

        var placed = options.FitToScreen ? asked.Clamp(Screens()) : asked;
        if (placed.Width != Raylib_cs.Raylib.GetScreenWidth() || placed.Height != Raylib_cs.Raylib.GetScreenHeight())
        {
            Raylib_cs.Raylib.SetWindowSize(placed.Width, placed.Height);
        }

        if (options.WindowX is not null || placed.X != asked.X || placed.Y != asked.Y)
        {
            Raylib_cs.Raylib.SetWindowPosition(placed.X, placed.Y);
        }

        if (options.WindowX is not null && (placed.X, placed.Y) != (asked.X, asked.Y))
        {
            options.Log($"The window's remembered place ({asked.X}, {asked.Y}) is not on a screen now; it opens at ({placed.X}, {placed.Y}).");
        }

        windowed = placed with { FullScreen = false };
        if (placed.FullScreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            fullScreen = true;
        }
    }

    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < Raylib_cs.Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib_cs.Raylib.GetMonitorPosition(i);
            var (width, height) = (Raylib_cs.Raylib.GetMonitorWidth(i), Raylib_cs.Raylib.GetMonitorHeight(i));
            if (width > 0 && height > 0)
            {
                screens.Add(new ScreenArea((int)at.X, (int)at.Y, width, height));
            }
        }

        return screens;
    }

    /// <summary>Applies the game's full-screen wish (flipped by F11 or Alt+Enter) and remembers the windowed place.</summary>
    public void FollowFullScreen(Game game, bool toggled)
    {
        if (fullScreenSynced != game)
        {
            fullScreenSynced = game;
            game.Screen.FullScreen = fullScreen;
        }

        if (toggled)
        {
            game.Screen.FullScreen = !game.Screen.FullScreen;
        }

        if (game.Screen.FullScreen != fullScreen)
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
            fullScreen = game.Screen.FullScreen;
        }

        if (!fullScreen && !Raylib_cs.Raylib.IsWindowMinimized())
        {
            var position = Raylib_cs.Raylib.GetWindowPosition();
            windowed = new WindowPlacement((int)position.X, (int)position.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), false);
        }
    }

    public static unsafe void SetIcon(Graphics.Bitmap icon)
    {
        fixed (byte* data = icon.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The window system copies the pixels; nothing is kept after the call.
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }
}
