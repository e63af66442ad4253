namespace Tolvo.Desktop;

/// <summary>Checks a game server address before the connection client is given it.</summary>
public static class ServerUrl
{
    /// <summary>Why <paramref name="url"/> is not a usable server address, or null when it is.</summary>
    public static string? Problem(string url, string source)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https" or "ws" or "wss")
            || string.IsNullOrEmpty(uri.Host))
        {
            return $"{source}: '{url}' is not a server address (expected http://, https://, ws:// or wss://).";
        }

        return null;
    }
}
