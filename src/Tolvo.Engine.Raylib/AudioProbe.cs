namespace Tolvo.Engine.Raylib;

/// <summary>
/// Guesses before opening the sound device whether there is one. On Linux a machine with no sound
/// card and no sound server makes the audio library print a screen of driver errors before it
/// gives up; asking first keeps the log to one line.
/// </summary>
internal static class AudioProbe
{
    public static bool LikelyAvailable(Func<string, string?> environment, bool isLinux, Func<string, bool> exists, Func<string, IEnumerable<string>> list)
    {
        if (!isLinux)
        {
            return true;
        }

        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }

        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return true;
        }

        try
        {
            return list("/dev/snd").Any(static device => Path.GetFileName(device).StartsWith("pcm", StringComparison.Ordinal));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool LikelyAvailable() => LikelyAvailable(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux(),
        File.Exists,
        static directory => Directory.Exists(directory) ? Directory.EnumerateFileSystemEntries(directory) : []);
}
