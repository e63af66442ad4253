using System.Net;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// The "/socket.io/" endpoint: accepts engine.io 4 over WebSocket only and runs one
/// <see cref="SocketConnection"/> per request. Anything else gets an engine.io-style HTTP 400;
/// a server at its ceiling or an address at its cap gets a 503 before the upgrade. Most upgrades
/// never reach it: <see cref="DirectUpgrade"/> takes them below the HTTP layer and runs their
/// sessions here too; it hands this endpoint every request it does not take.
/// </summary>
internal sealed class EngineIoEndpoint(
    TolvoServerOptions options,
    IConnectionHandler handler,
    ConnectionRegistry registry,
    AddressBook addresses,
    ServerMetrics metrics,
    ILogger<EngineIoEndpoint> log)
{
    // The error codes the engine.io server uses, so clients report something they know.
    private const int UnknownTransport = 0;
    private const int BadRequest = 3;
    private const int UnsupportedProtocolVersion = 5;

    // Sent with a 503: socket.io clients retry on their own schedule; other clients may read it.
    private const string RetryAfterSeconds = "5";

    private readonly RefusalLog refusals = new(log, "Endpoint", options.TimeProvider, metrics);

    public async Task HandleAsync(HttpContext context)
    {
        var query = context.Request.QueryString.Value;
        if (!QueryHas(query, "EIO", "4"))
        {
            await RefuseAsync(context, "protocol", UnsupportedProtocolVersion, "Unsupported protocol version: only EIO=4 is served").ConfigureAwait(false);
            return;
        }
        if (!QueryHas(query, "transport", "websocket"))
        {
            await RefuseAsync(context, "protocol", UnknownTransport, "Transport unknown: only transport=websocket is served").ConfigureAwait(false);
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await RefuseAsync(context, "protocol", BadRequest, "Bad request: a WebSocket upgrade is required").ConfigureAwait(false);
            return;
        }
        if (!registry.TryReserve())
        {
            await ServerFullAsync(context).ConfigureAwait(false);
            return;
        }
        try
        {
            var remote = context.Connection.RemoteIpAddress ?? IPAddress.None;
            var address = addresses.TryOpenSession(remote);
            if (address is null)
            {
                await ServiceUnavailableAsync(context, "Too many connections from this address").ConfigureAwait(false);
                return;
            }
            // The session runs in this method rather than in one it awaits: each method waiting
            // for the whole of a session is an object held for its life.
            try
            {
                using var socket = await AcceptAsync(context).ConfigureAwait(false);
                if (socket is null)
                    return;
                var connection = Open(socket, address);
                try
                {
                    await connection.RunAsync().ConfigureAwait(false);
                }
                finally
                {
                    Ended(connection);
                }
            }
            finally
            {
                address.CloseSession();
            }
        }
        finally
        {
            registry.Release();
        }
    }

    /// <summary>
    /// Kestrel's upgrade, or null when Kestrel refused it and the newcomer was told the server is
    /// full. Kestrel counts its upgraded connections itself and lets go of one a moment after the
    /// session has given its place back, so a newcomer in that moment gets its 503, not a 500.
    /// </summary>
    private async Task<WebSocket?> AcceptAsync(HttpContext context)
    {
        try
        {
            return await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                // engine.io runs its own heartbeat; protocol pings would only add traffic.
                KeepAliveInterval = TimeSpan.Zero,
            }).ConfigureAwait(false);
        }
        catch (InvalidOperationException) when (!context.Response.HasStarted)
        {
            await ServerFullAsync(context).ConfigureAwait(false);
            return null;
        }
    }

    private Task ServerFullAsync(HttpContext context) =>
        RefuseAsync(context, "ceiling", BadRequest, "Server full: try again later", StatusCodes.Status503ServiceUnavailable);

    /// <summary>Makes the session of an accepted WebSocket and counts it as live; run it, then call <see cref="Ended"/>.</summary>
    internal SocketConnection Open(WebSocket socket, PeerAddress address)
    {
        var connection = new SocketConnection(socket, options, handler, log, address, metrics);
        registry.Add(connection);
        log.LogInformation("Connection {Connection} opened from {Remote}", connection.LogId, address.Address);
        return connection;
    }

    /// <summary>Counts a session opened with <see cref="Open"/> as ended.</summary>
    internal void Ended(SocketConnection connection)
    {
        registry.Remove(connection);
        log.LogInformation("Connection {Connection} ended", connection.LogId);
    }

    /// <summary>
    /// True when the query names <paramref name="name"/> once (in any case), with this value. Read
    /// from the raw text: the parsed query, with its strings, would be kept for the session's life.
    /// </summary>
    internal static bool QueryHas(string? query, string name, string value)
    {
        var text = (query ?? "").AsSpan().TrimStart('?');
        int found = 0;
        bool equal = false;
        foreach (var range in text.Split('&'))
        {
            var pair = text[range];
            int at = pair.IndexOf('=');
            var key = at < 0 ? pair : pair[..at];
            if (!Unescaped(key).Equals(name, StringComparison.OrdinalIgnoreCase))
                continue;
            found++;
            equal = Unescaped(at < 0 ? [] : pair[(at + 1)..]).SequenceEqual(value);
        }
        return found == 1 && equal;
    }

    private static ReadOnlySpan<char> Unescaped(ReadOnlySpan<char> text) =>
        text.IndexOfAny('%', '+') < 0 ? text : Uri.UnescapeDataString(text.ToString().Replace('+', ' '));

    private async Task RefuseAsync(HttpContext context, string reason, int code, string message, int status = StatusCodes.Status400BadRequest)
    {
        refusals.Refuse(reason, $"refused a socket.io request ({LogText.Escape(context.Request.QueryString.Value)}): {message}", LogLevel.Information);
        await WriteErrorAsync(context, status, code, message).ConfigureAwait(false);
    }

    // The address's own refusal log has already counted this one.
    private static Task ServiceUnavailableAsync(HttpContext context, string message) =>
        WriteErrorAsync(context, StatusCodes.Status503ServiceUnavailable, BadRequest, message);

    private static async Task WriteErrorAsync(HttpContext context, int status, int code, string message)
    {
        context.Response.StatusCode = status;
        if (status == StatusCodes.Status503ServiceUnavailable)
            context.Response.Headers.RetryAfter = RetryAfterSeconds;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(new JsonObject { ["code"] = code, ["message"] = message }.ToJsonString()).ConfigureAwait(false);
    }
}
