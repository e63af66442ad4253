using System.Numerics;

namespace Tolvo.Engine.Raylib;

/// <summary>Where the game view sits in a window: a rectangle in window pixels, origin top-left.</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;
}

/// <summary>Fits the portrait game view into a window of any shape, with bars at the sides or above and below.</summary>
public static class Letterbox
{
    /// <summary>The reference shape of the view: 9 wide to 16 high.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The largest centred rectangle of the reference shape that fits the window.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight, float aspect = Aspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width;
        int height;
        if (windowWidth > windowHeight * aspect)
        {
            height = windowHeight;
            width = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
        }
        else
        {
            width = windowWidth;
            height = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        }

        return new ViewRect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window point (pixels from the window's top-left) as a view point (pixels from the view's
    /// bottom-left, the way the engine counts), and whether it lies on the view at all.
    /// </summary>
    public static (Vector2 Point, bool Inside) WindowToView(Vector2 window, ViewRect view)
    {
        var point = new Vector2(window.X - view.X, view.Height - (window.Y - view.Y));
        return (point, view.Contains(window));
    }
}
