/*
 * Checks an endpoint string and splits it into the parts a socket.io client needs. TryParse either
 * fills the address and leaves the problem empty, or returns false with a null address and a
 * phrase that completes an error sentence. SocketConnection.Connect calls it before starting its
 * background loop and logs that phrase on failure.
 */
using System.Collections.Specialized;
using System.Diagnostics.CodeAnalysis;

namespace Project.Networking;

/// <summary>
/// An endpoint setting taken apart the way the socket.io library wants it: the server root, the
/// path, and the query beyond the engine.io version and transport, which the library adds itself.
/// </summary>
internal sealed record ServerAddress(Uri Root, string Path, NameValueCollection? Query)
{
    public static bool TryParse(string? url, [NotNullWhen(true)] out ServerAddress? address, out string problem)
    {
        address = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "ws" or "wss"))
        {
            problem = "it is not an http, https, ws or wss address";
            return false;
        }
        NameValueCollection? query = null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first '=' cuts, so "a=b=c" gives key "a" and value "b=c"; a pair without
            // one gets an empty value.
            var cut = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(cut < 0 ? pair : pair[..cut]);
            var value = cut < 0 ? "" : Uri.UnescapeDataString(pair[(cut + 1)..]);
            switch (key)
            {
                case "EIO" when value != "4":
                    problem = "only engine.io 4 (EIO=4) is spoken";
                    return false;
                case "transport" when value != "websocket":
                    problem = "only the websocket transport is spoken";
                    return false;
                case "EIO" or "transport":
                    break;
                // The query stays null until another key turns up, and a repeated key keeps its
                // last value.
                default:
                    (query ??= [])[key] = value;
                    break;
            }
        }
        var path = uri.AbsolutePath == "/" ? "/socket.io/" : uri.AbsolutePath;
        address = new ServerAddress(new Uri(uri.GetLeftPart(UriPartial.Authority) + "/"), path, query);
        problem = "";
        return true;
    }
}
