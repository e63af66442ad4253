namespace Tolvo.Engine;

/// <summary>The size of the game view in pixels (the letterboxed area of a window).</summary>
public sealed class ScreenState(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>Whether the window fills the screen; game code may set it, the host applies it (and F11 flips it).</summary>
    public bool FullScreen { get; set; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>The running game's view size.</summary>
public static class Screen
{
    public static int width => Game.Current.Screen.Width;

    public static int height => Game.Current.Screen.Height;

    /// <summary>Whether the window fills the screen; setting it asks the host to change it.</summary>
    public static bool fullScreen
    {
        get => Game.Current.Screen.FullScreen;
        set => Game.Current.Screen.FullScreen = value;
    }
}
