using System.Net;
using System.Net.WebSockets;

namespace Tolvo.Server.Tests.Limits;

/// <summary>Asks for a WebSocket upgrade and reports the HTTP status the server answered with.</summary>
internal static class Upgrades
{
    public static async Task<HttpStatusCode> StatusAsync(Uri server, string? forwardedFor = null)
    {
        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        if (forwardedFor is not null)
            socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        var ws = new UriBuilder(server) { Scheme = "ws", Path = "/socket.io/", Query = "EIO=4&transport=websocket" }.Uri;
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
