namespace Tolvo.Engine.Raylib;

/// <summary>
/// Where the window sits on the desktop: its position, its size when not full screen, and whether
/// it is full screen. Kept between runs; <see cref="Clamp"/> puts a remembered place back on a
/// screen that is present now.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>How much of the window must lie on a screen for its remembered position to be kept.</summary>
    public const int MinVisibleWidth = 120;

    public const int MinVisibleHeight = 60;

    /// <summary>
    /// The placement moved and sized to fit the screens of now: kept on the screen where enough of
    /// it shows (shrunk to that screen when larger), otherwise centred on the first screen.
    /// With no screens known it is returned as it is.
    /// </summary>
    public WindowPlacement Clamp(IReadOnlyList<ScreenArea> screens)
    {
        ArgumentNullException.ThrowIfNull(screens);
        if (screens.Count == 0)
        {
            return this;
        }

        foreach (var screen in screens)
        {
            var visibleWidth = Math.Min(X + Width, screen.X + screen.Width) - Math.Max(X, screen.X);
            var visibleHeight = Math.Min(Y + Height, screen.Y + screen.Height) - Math.Max(Y, screen.Y);
            if (visibleWidth >= Math.Min(MinVisibleWidth, Width) && visibleHeight >= Math.Min(MinVisibleHeight, Height) && Y >= screen.Y - 8)
            {
                var (width, height) = Fit(screen);
                var x = Math.Clamp(X, screen.X, screen.X + screen.Width - width);
                var y = Math.Clamp(Y, screen.Y, screen.Y + screen.Height - height);
                return this with { X = x, Y = y, Width = width, Height = height };
            }
        }

        var first = screens[0];
        var (w, h) = Fit(first);
        return this with { X = first.X + ((first.Width - w) / 2), Y = first.Y + ((first.Height - h) / 2), Width = w, Height = h };
    }

    /// <summary>The size shrunk (keeping its shape) to leave room for the desktop's panels on <paramref name="screen"/>.</summary>
    private (int Width, int Height) Fit(ScreenArea screen)
    {
        var maxWidth = Math.Max(1, (int)(screen.Width * 0.95f));
        var maxHeight = Math.Max(1, (int)(screen.Height * 0.92f));
        if (Width <= maxWidth && Height <= maxHeight)
        {
            return (Width, Height);
        }

        var scale = Math.Min(maxWidth / (float)Width, maxHeight / (float)Height);
        return (Math.Max(1, (int)(Width * scale)), Math.Max(1, (int)(Height * scale)));
    }
}
