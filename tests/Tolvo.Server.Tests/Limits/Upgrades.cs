using System.Net;
using System.Net.WebSockets;

namespace Tolvo.Server.Tests.Limits;

/// <summary>Asks for a WebSocket upgrade and reports the HTTP status the server answered with.</summary>
internal static class Upgrades
{
    /// <summary>The default query is taken below Kestrel's HTTP layer; one with an escape in it (<c>t=%20</c>) by Kestrel's own upgrade.</summary>
    public static async Task<HttpStatusCode> StatusAsync(Uri server, string? forwardedFor = null, string query = "EIO=4&transport=websocket")
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (forwardedFor is not null)
            socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        var ws = new UriBuilder(server) { Scheme = "ws", Path = "/socket.io/", Query = query }.Uri;
        try
        {
            await socket.ConnectAsync(ws, CancellationToken.None);
        }
        catch (WebSocketException)
        {
            // The status below says why.
        }
        return socket.HttpStatusCode;
    }
}
