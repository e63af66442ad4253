using Project.Managers;

namespace Tolvo.Client.Tests.menu;

/// <summary>The desktop share over a launcher that records the addresses it would open.</summary>
internal sealed class RecordingLauncher : IDesktopLauncher
{
    public bool WhatsAppInstalled { get; set; }

    public List<string> Opened { get; } = [];

    public bool HasUrlHandler(string scheme) => scheme == "whatsapp" && WhatsAppInstalled;

    public void OpenUrl(string url) => Opened.Add(url);
}
