namespace Tolvo.Engine.Raylib;

/// <summary>How the window host runs: window size, frame rate, and the optional screenshot and time limit.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Initial window width in pixels (the view inside is letterboxed to 9:16).</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    /// <summary>Where the window opened last time (moved onto a present screen); the desktop's choice when null.</summary>
    public int? WindowX { get; init; }

    public int? WindowY { get; init; }

    /// <summary>
    /// Scales the window size by the screen's scale factor (2 on a 192 dpi screen), so that the game
    /// is as large to the eye as on a plain screen and its text is drawn at the finer pixel size.
    /// Off for a size the player chose or the window had last time.
    /// </summary>
    public bool ScaleToScreen { get; init; }

    /// <summary>Opens the window filling the screen (borderless, at the desktop's resolution).</summary>
    public bool FullScreen { get; init; }

    /// <summary>The window's icon; none when null.</summary>
    public Graphics.Bitmap? Icon { get; init; }

    public string Title { get; init; } = "Tolvo";

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Shrinks a window taller or wider than the screen to fit it (keeping the asked-for size for screenshots).</summary>
    public bool FitToScreen { get; init; } = true;

    /// <summary>When set, the host runs <see cref="ScreenshotAfterSeconds"/> of game time as fast as it can, writes the view here as PNG and stops.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAfterSeconds { get; init; } = 1.0;

    /// <summary>Stops the loop after this much game time.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>TrueType bytes of the regular and bold faces; the bundled fonts when null.</summary>
    public byte[]? RegularFont { get; init; }

    public byte[]? BoldFont { get; init; }

    /// <summary>Ends the loop after the frame under way (a stop signal); no screenshot is written then.</summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Where the host's lines of detail go (the time to the first frame); nowhere unless set.</summary>
    public Action<string> Detail { get; init; } = static _ => { };

    /// <summary>Where the host's own messages go (the game's log has its own sink).</summary>
    public Action<string> Log { get; init; } = static line => Console.Error.WriteLine(line);
}
