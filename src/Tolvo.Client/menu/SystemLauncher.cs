using System.Diagnostics;
using Debug = Tolvo.Engine.Debug;

namespace Project.Managers;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open on Linux, open on macOS). The address goes
/// to the opener as one argument, never through a shell, so nothing in it can run a command.
/// </summary>
public sealed class SystemLauncher(IReadOnlyList<string>? applicationDirectories = null) : IDesktopLauncher
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Where desktop entries of installed programs (native, Flatpak, Snap) are found.</summary>
    public static readonly IReadOnlyList<string> DefaultApplicationDirectories =
    [
        Path.Combine(Home, ".local/share/applications"),
        Path.Combine(Home, ".local/share/flatpak/exports/share/applications"),
        "/usr/share/applications",
        "/usr/local/share/applications",
        "/var/lib/flatpak/exports/share/applications",
        "/var/lib/snapd/desktop/applications",
    ];

    private readonly IReadOnlyList<string> directories = applicationDirectories ?? DefaultApplicationDirectories;

    /// <summary>Whether a desktop entry declares that its program handles this address scheme.</summary>
    public bool HasUrlHandler(string scheme)
    {
        var mime = "x-scheme-handler/" + scheme;
        foreach (var directory in directories)
        {
            try
            {
                if (!Directory.Exists(directory))
                {
                    continue;
                }

                foreach (var entry in Directory.EnumerateFiles(directory, "*.desktop"))
                {
                    if (File.ReadLines(entry).Any(line => line.StartsWith("MimeType=", StringComparison.Ordinal) && line.Contains(mime, StringComparison.OrdinalIgnoreCase)))
                    {
                        return true;
                    }
                }
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Debug.Log("Could not read the application list " + directory + ": " + exception.Message);
            }
        }

        return false;
    }

    public void OpenUrl(string url)
    {
        var start = StartInfo(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError("Could not open " + start.FileName + ": " + exception.Message);
        }
    }

    /// <summary>How the opener is started: the address as its single argument, no shell in between.</summary>
    internal static ProcessStartInfo StartInfo(string url)
    {
        var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
