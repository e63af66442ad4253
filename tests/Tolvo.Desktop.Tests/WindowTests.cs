namespace Tolvo.Desktop.Tests;

/// <summary>Opens a real window; runs only where there is a display (for example under xvfb-run).</summary>
public class WindowTests
{
    [SkippableFact]
    public void The_gallery_screenshot_is_a_png_of_the_view()
    {
        Skip.If(
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")),
            "No display to open a window on.");
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "gallery.png");
        var start = BuiltProgram.StartInfo("--gallery", "--size", "360x640", "--screenshot", shot, "--prefs", folder.Path);
        var (exit, _, error) = BuiltProgram.Run(start, TimeSpan.FromSeconds(60));
        Assert.True(exit == 0, error);
        var bytes = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);

        // The IHDR chunk holds the picture's size: the letterboxed view, not the window.
        var width = (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19];
        var height = (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23];
        Assert.Equal((360, 640), (width, height));
    }
}
