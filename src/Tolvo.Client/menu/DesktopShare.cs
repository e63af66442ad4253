namespace Project.Managers;

/// <summary>
/// Sharing on the desktop: WhatsApp through its "whatsapp:" address when a desktop WhatsApp is
/// installed, and the system route as a new mail in the default mail program.
/// </summary>
public sealed class DesktopShare(IDesktopLauncher launcher) : IShareFacility
{
    public const string WHATSAPP_PACKAGE = "com.whatsapp";

    public bool IsAppInstalled(string packageId) =>
        string.Equals(packageId, WHATSAPP_PACKAGE, StringComparison.Ordinal) && launcher.HasUrlHandler("whatsapp");

    public void Share(string text, string? subject, string? targetPackage)
    {
        if (targetPackage is null)
        {
            var mail = "mailto:?subject=" + Uri.EscapeDataString(subject ?? "") + "&body=" + Uri.EscapeDataString(text);
            launcher.OpenUrl(mail);
            return;
        }

        if (string.Equals(targetPackage, WHATSAPP_PACKAGE, StringComparison.Ordinal))
        {
            launcher.OpenUrl("whatsapp://send?text=" + Uri.EscapeDataString(text));
        }
    }
}
