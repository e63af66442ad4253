using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// The "/socket.io/" endpoint: accepts engine.io 4 over WebSocket only and runs one
/// <see cref="SocketConnection"/> per request. Anything else gets an engine.io-style HTTP 400.
/// </summary>
internal sealed class EngineIoEndpoint(
    TolvoServerOptions options, IConnectionHandler handler, ConnectionRegistry registry, ILogger<EngineIoEndpoint> log)
{
    // The error codes the engine.io server uses, so clients report something they know.
    private const int UnknownTransport = 0;
    private const int BadRequest = 3;
    private const int UnsupportedProtocolVersion = 5;

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.Query;
        if (query["EIO"] != "4")
        {
            await RefuseAsync(context, UnsupportedProtocolVersion, "Unsupported protocol version: only EIO=4 is served").ConfigureAwait(false);
            return;
        }
        if (query["transport"] != "websocket")
        {
            await RefuseAsync(context, UnknownTransport, "Transport unknown: only transport=websocket is served").ConfigureAwait(false);
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(context, BadRequest, "Bad request: a WebSocket upgrade is required").ConfigureAwait(false);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            // engine.io runs its own heartbeat; protocol pings would only add traffic.
            KeepAliveInterval = TimeSpan.Zero,
        }).ConfigureAwait(false);
        var connection = new SocketConnection(socket, options, handler, log);
        registry.Add(connection);
        log.LogInformation("Connection {Connection} opened from {Remote}", connection.LogId, context.Connection.RemoteIpAddress);
        try
        {
            await connection.RunAsync(registry.Stopping).ConfigureAwait(false);
        }
        finally
        {
            registry.Remove(connection);
            log.LogInformation("Connection {Connection} ended", connection.LogId);
        }
    }

    private async Task RefuseAsync(HttpContext context, int code, string message)
    {
        log.LogInformation("Refused a socket.io request ({Query}): {Message}", context.Request.QueryString.Value, message);
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(new JsonObject { ["code"] = code, ["message"] = message }.ToJsonString()).ConfigureAwait(false);
    }
}
