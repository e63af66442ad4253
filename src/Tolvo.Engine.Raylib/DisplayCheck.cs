namespace Tolvo.Engine.Raylib;

/// <summary>
/// Tells before a window is opened whether there is a display to open it on. Without one the
/// windowing library crashes the process instead of failing, so the program must ask first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Why no window can be opened, or null when a display is there.</summary>
    public static string? Problem(Func<string, string?> environment, bool needsDisplayVariable)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!needsDisplayVariable)
        {
            return null;
        }

        if (!string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. "
            + "Start it from a graphical desktop, or run it without a window with --headless.";
    }

    /// <summary>The check for this process: on Linux and the BSDs a window needs an X11 or Wayland display.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
