using System.Diagnostics;
using Debug = Tolvo.Engine.Debug;

namespace Project.Managers;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open on Linux, open on macOS). The address goes
/// to the opener as one argument, never through a shell, so nothing in it can run a command.
/// </summary>
public sealed class SystemLauncher : IDesktopLauncher
{
    private static readonly string[] ApplicationDirectories =
    [
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/applications"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local/share/flatpak/exports/share/applications"),
        "/usr/share/applications",
        "/usr/local/share/applications",
        "/var/lib/flatpak/exports/share/applications",
        "/var/lib/snapd/desktop/applications",
    ];

    public bool HasUrlHandler(string scheme)
    {
        var mime = "x-scheme-handler/" + scheme;
        foreach (var directory in ApplicationDirectories)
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
        var opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogError("Could not open " + opener + ": " + exception.Message);
        }
    }
}
