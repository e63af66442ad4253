namespace Project.Managers;

/// <summary>Hands a text to another program: to one app by its package id, or to the desktop's general route.</summary>
public interface IShareFacility
{
    /// <summary>Whether the app with this package id can receive a shared text here.</summary>
    bool IsAppInstalled(string packageId);

    /// <summary>Shares <paramref name="text"/> with <paramref name="targetPackage"/>, or through the desktop's own route when it is null.</summary>
    void Share(string text, string? subject, string? targetPackage);
}
