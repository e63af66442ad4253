namespace Project.Managers;

/// <summary>Opens addresses with the desktop's handlers; tests record instead of launching.</summary>
public interface IDesktopLauncher
{
    /// <summary>Whether an installed program handles addresses of this scheme (such as "whatsapp").</summary>
    bool HasUrlHandler(string scheme);

    /// <summary>Opens the address with the desktop's handler for its scheme.</summary>
    void OpenUrl(string url);
}
