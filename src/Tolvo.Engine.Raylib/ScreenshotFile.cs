namespace Tolvo.Engine.Raylib;

/// <summary>Checks a screenshot path before any frame is drawn, so that a bad path fails at once and clearly.</summary>
public static class ScreenshotFile
{
    /// <summary>Why a PNG cannot be written to <paramref name="path"/>, or null when it can.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "The screenshot path is empty.";
        }

        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"The screenshot is written as PNG, so its file name must end in .png: {path}";
        }

        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The screenshot path is not a valid file path: {path} ({exception.Message})";
        }

        if (Directory.Exists(full))
        {
            return $"The screenshot path is a directory, not a file: {path}";
        }

        var directory = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory))
        {
            return $"The folder for the screenshot does not exist: {directory ?? path}";
        }

        // Probe with a file of our own so that an existing screenshot is not touched before the new one is ready.
        var probe = Path.Combine(directory, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }

            if (File.Exists(full) && (File.GetAttributes(full) & FileAttributes.ReadOnly) != 0)
            {
                return $"The screenshot file exists and is read-only: {path}";
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot cannot be written to {directory}: {exception.Message}";
        }

        return null;
    }
}
