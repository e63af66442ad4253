using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core.Features;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// Takes a connection's socket.io WebSocket upgrade below Kestrel's HTTP layer. Kestrel would
/// keep its whole HTTP/1.1 request state (the request, its headers, the pipes and loops of the
/// upgraded body) for the life of the WebSocket, several kilobytes for every idle player; here
/// the first request's head is read without being consumed, and a well-formed upgrade that the
/// ceiling and its address admit is answered with the 101 at once and runs its session on the
/// transport itself. Anything else (health checks, metrics, every refusal, a head that never
/// finishes) goes on to Kestrel exactly as it came, so it is answered as it always was.
/// </summary>
internal sealed class DirectUpgrade(
    TolvoServerOptions options,
    EngineIoEndpoint endpoint,
    ConnectionRegistry registry,
    AddressBook addresses,
    ForwardedHeadersMiddleware? forwarded)
{
    private static readonly byte[] SwitchingProtocols =
        "HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Accept: "u8.ToArray();

    private static readonly byte[] RequestTimeout =
        "HTTP/1.1 408 Request Timeout\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray();

    /// <summary>The connection middleware, for <c>ListenOptions.Use</c>.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => connection => OnConnectedAsync(connection, next);

    private async Task OnConnectedAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        // Counted against its address before anything is read from it. The gate is here rather
        // than a middleware of its own, whose await would be one more object held by each session.
        var transport = TransportSlot(connection, out bool refused);
        if (refused)
        {
            connection.Abort();
            return;
        }
        try
        {
            var (verdict, request, head) = await PeekAsync(connection).ConfigureAwait(false);
            if (verdict == UpgradeRequest.Verdict.Incomplete)
                return;
            var input = connection.Transport.Input;
            PeerAddress? address = null;
            if (verdict == UpgradeRequest.Verdict.Upgrade && registry.TryReserve())
            {
                address = addresses.TryOpenSession(RemoteAddress(connection, request), logRefusal: false);
                if (address is null)
                    registry.Release();
            }
            if (address is null)
            {
                // Kestrel's path answers it, refusals included, and logs them.
                input.AdvanceTo(head.Start);
                await next(connection).ConfigureAwait(false);
                return;
            }

            try
            {
                input.AdvanceTo(head.GetPosition(request.HeadLength));
                // An upgraded connection no longer counts against Kestrel's plain connections.
                connection.Features.Get<IDecrementConcurrentConnectionCountFeature>()?.ReleaseConnection();
                await SwitchAsync(connection.Transport.Output, request.Key).ConfigureAwait(false);
                var stream = new TransportStream(connection);
                using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
                {
                    IsServer = true,
                    // engine.io runs its own heartbeat; protocol pings would only add traffic.
                    KeepAliveInterval = TimeSpan.Zero,
                });
                stream.Socket = socket;
                // The session runs in this method rather than in one it awaits: each method waiting
                // for the whole of a session is an object held for its life.
                var session = endpoint.Open(socket, address);
                try
                {
                    await session.RunAsync().ConfigureAwait(false);
                }
                finally
                {
                    endpoint.Ended(session);
                }
            }
            finally
            {
                address.CloseSession();
                registry.Release();
            }
        }
        finally
        {
            transport?.CloseTransport();
        }
    }

    /// <summary>
    /// The address's slot for one more TCP connection of any kind (twice its session cap), so that
    /// silent sockets from one address cannot fill the server's plain connections; none is taken
    /// without a cap or for a trusted proxy, whose clients count by their forwarded address.
    /// </summary>
    private PeerAddress? TransportSlot(ConnectionContext connection, out bool refused)
    {
        refused = false;
        if (options.ConnectionsPerAddress <= 0 || connection.RemoteEndPoint is not IPEndPoint { Address: var remote } || addresses.IsTrustedProxy(remote))
            return null;
        var slot = addresses.TryOpenTransport(remote);
        refused = slot is null;
        return slot;
    }

    /// <summary>
    /// Reads until the bytes show what the request is, without consuming any: Incomplete when the
    /// connection did not finish its head in time (it has been answered), else with the read still
    /// open, for the caller to consume from.
    /// </summary>
    private async Task<(UpgradeRequest.Verdict, UpgradeRequest, ReadOnlySequence<byte>)> PeekAsync(ConnectionContext connection)
    {
        var input = connection.Transport.Input;
        // Kestrel gives a connection this long to send its request, then closes it; so do we.
        using var deadline = new CancellationTokenSource(options.HttpRequestTimeout, options.WireTimeProvider);
        int wanted = 1;
        while (true)
        {
            ReadResult read;
            try
            {
                // Waits for more bytes without marking those there as read, so that Kestrel, if it
                // is to read the request, finds them all still waiting.
                read = await input.ReadAtLeastAsync(wanted, deadline.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (deadline.IsCancellationRequested)
            {
                // As Kestrel does: a connection that sent nothing is closed, one that began a request is told.
                if (wanted > 1)
                    await connection.Transport.Output.WriteAsync(RequestTimeout).ConfigureAwait(false);
                return (UpgradeRequest.Verdict.Incomplete, default, default);
            }
            var verdict = UpgradeRequest.TryRead(read.Buffer, out var request);
            if (verdict != UpgradeRequest.Verdict.Incomplete)
                return (verdict, request, read.Buffer);
            if (read.IsCompleted || read.IsCanceled)
                return (UpgradeRequest.Verdict.Other, default, read.Buffer);
            wanted = checked((int)read.Buffer.Length + 1);
            input.AdvanceTo(read.Buffer.Start);
        }
    }

    // The socket's address, or with a trusted proxy the one its forwarding header names, read by
    // the same middleware as on Kestrel's path.
    private IPAddress RemoteAddress(ConnectionContext connection, UpgradeRequest request)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (forwarded is null || request.ForwardedFor.Count == 0)
            return remote;
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = remote;
        context.Request.Headers[ForwardedHeadersDefaults.XForwardedForHeaderName] = request.ForwardedFor;
        forwarded.ApplyForwarders(context);
        return context.Connection.RemoteIpAddress ?? remote;
    }

    private static async Task SwitchAsync(PipeWriter output, string key)
    {
        output.Write(SwitchingProtocols);
        output.Write(Encoding.ASCII.GetBytes(AcceptKey(key)));
        output.Write("\r\n\r\n"u8);
        await output.FlushAsync().ConfigureAwait(false);
    }

    /// <summary>The Sec-WebSocket-Accept answer to a client's key (RFC 6455, 4.2.2).</summary>
    internal static string AcceptKey(string key) =>
        Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
}
