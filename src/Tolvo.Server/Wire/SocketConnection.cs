using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// One engine.io 4 / socket.io 5 session over a WebSocket. A single reader dispatches incoming
/// packets in order; a single writer drains a bounded outbox, so any thread may emit and a slow
/// peer costs at most <see cref="TolvoServerOptions.SendQueueLimit"/> queued frames.
/// </summary>
internal sealed class SocketConnection
{
    // Most frames are a few hundred bytes; bigger ones grow the buffer for the one message.
    private const int InitialBufferSize = 1024;
    // Some clients never answer the close frame; we do not wait long for them.
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(1);

    private readonly WebSocket socket;
    private readonly TolvoServerOptions options;
    private readonly IConnectionHandler handler;
    private readonly ILogger log;
    private readonly Channel<OutgoingFrame> outbox;
    private readonly CancellationTokenSource lifetime = new();
    private readonly FloodGate floodGate;
    private readonly string engineSid = RandomIds.New();
    private TaskCompletionSource? pongWaiter;
    private int closing;
    private string closeReason = "client closed";
    private volatile bool joined;

    public SocketConnection(WebSocket socket, TolvoServerOptions options, IConnectionHandler handler, ILogger log)
    {
        this.socket = socket;
        this.options = options;
        this.handler = handler;
        this.log = log;
        outbox = Channel.CreateBounded<OutgoingFrame>(new BoundedChannelOptions(Math.Max(8, options.SendQueueLimit))
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        floodGate = new FloodGate(TimeProvider.System, options.EventsPerSecond, options.EventBurst, options.FloodDisconnectDrops);
    }

    /// <summary>The socket.io session id, sent to the client in "40" and "register".</summary>
    public string Id { get; } = RandomIds.New();

    /// <summary>A prefix of the id that is enough to follow a connection through the logs.</summary>
    public string LogId => Id[..6];

    /// <summary>Application state attached to this session (the player behind it).</summary>
    public object? Session { get; set; }

    /// <summary>False once the session is ending; emits are dropped from then on.</summary>
    public bool IsOpen => Volatile.Read(ref closing) == 0;

    /// <summary>Queues an event for the peer. Returns false when the session is closing or the peer is too slow.</summary>
    public bool Emit(string eventName, JsonNode? payload) => IsOpen && Enqueue(FrameWriter.Event(eventName, payload));

    /// <summary>Queues an event whose payload is already UTF-8 JSON text (empty for none).</summary>
    public bool EmitEncoded(string eventName, ReadOnlySpan<byte> payloadJson) => IsOpen && Enqueue(FrameWriter.Event(eventName, payloadJson));

    /// <summary>Ends the session from the server's side: the disconnect packet goes out before the close frame.</summary>
    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
            return;
        closeReason = reason;
        log.LogInformation("Closing connection {Connection}: {Reason}", LogId, reason);
        if (!outbox.Writer.TryWrite(FrameWriter.Text(SocketIoFrames.Disconnect)))
            lifetime.Cancel();
        outbox.Writer.TryComplete();
        lifetime.CancelAfter(CloseHandshakeTimeout);
    }

    /// <summary>
    /// Drops the transport at once, with no goodbye: for a peer too slow to take one more frame
    /// (and for tests that need a lost network).
    /// </summary>
    internal void Abort()
    {
        Interlocked.Exchange(ref closing, 1);
        outbox.Writer.TryComplete();
        lifetime.Cancel();
        socket.Abort();
    }

    /// <summary>Runs the session until either side ends it.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var stopRegistration = stopping.Register(() => Close("server shutting down"));
        outbox.Writer.TryWrite(FrameWriter.Text(SocketIoFrames.Open(engineSid, options.PingInterval, options.PingTimeout, options.MaxPayloadBytes)));
        var writer = WriteLoopAsync();
        var heartbeat = HeartbeatAsync();
        try
        {
            await ReadLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            if (IsOpen)
                closeReason = "transport error";
            log.LogDebug("Connection {Connection} read ended: {Error}", LogId, e.Message);
        }
        finally
        {
            Interlocked.Exchange(ref closing, 1);
            outbox.Writer.TryComplete();
            lifetime.CancelAfter(CloseHandshakeTimeout);
            await writer.ConfigureAwait(false);
            await lifetime.CancelAsync().ConfigureAwait(false);
            await heartbeat.ConfigureAwait(false);
            // The token source is not disposed: other threads may still close or emit concurrently,
            // and a cancelled source without registrations holds nothing.
            if (joined)
                SafeDisconnected();
        }
    }

    private bool Enqueue(string text) => IsOpen && Enqueue(FrameWriter.Text(text));

    private bool Enqueue(OutgoingFrame frame)
    {
        if (!IsOpen)
            return false;
        if (outbox.Writer.TryWrite(frame))
            return true;
        frame.Release();
        if (!IsOpen)
            return false;
        log.LogWarning("Connection {Connection} is not reading; send queue full, dropping it", LogId);
        Abort();
        return false;
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            var token = lifetime.Token;
            // No token on the wait: every close completes the outbox before it cancels, which ends
            // the wait as well, and a wait that can be cancelled allocates a waiter (and a token
            // registration) each time. Those waiters, held by the connection's long-lived channel,
            // state machine and token source, were what every young collection had to find.
            while (await outbox.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (outbox.Reader.TryRead(out var frame))
                {
                    try
                    {
                        await socket.SendAsync(frame.Bytes, WebSocketMessageType.Text, true, token).ConfigureAwait(false);
                    }
                    finally
                    {
                        frame.Release();
                    }
                }
            }
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            log.LogDebug("Connection {Connection} write ended: {Error}", LogId, e.Message);
            socket.Abort();
        }
    }

    private async Task HeartbeatAsync()
    {
        try
        {
            var token = lifetime.Token;
            long opened = TimeProvider.System.GetTimestamp();
            var connectTimeout = options.PingInterval + options.PingTimeout;
            while (IsOpen)
            {
                // Timed from the last pong: the official client drops a server whose ping comes later
                // than pingInterval + pingTimeout after the previous one.
                await Task.Delay(options.PingInterval, token).ConfigureAwait(false);
                if (!joined && TimeProvider.System.GetElapsedTime(opened) >= connectTimeout)
                {
                    Close("no namespace connect");
                    return;
                }
                var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                Volatile.Write(ref pongWaiter, waiter);
                if (!Enqueue(SocketIoFrames.Ping))
                    return;
                try
                {
                    await waiter.Task.WaitAsync(options.PingTimeout, token).ConfigureAwait(false);
                }
                catch (TimeoutException)
                {
                    Close("ping timeout");
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // the session is over
        }
    }

    private async Task ReadLoopAsync()
    {
        int limit = Math.Max(64, options.MaxPayloadBytes);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(InitialBufferSize);
        try
        {
            var token = lifetime.Token;
            while (true)
            {
                int length = 0;
                bool oversized = false;
                bool binary = false;
                while (true)
                {
                    if (length == buffer.Length)
                    {
                        if (length >= limit)
                        {
                            // Keep reading to the end of the message, but keep none of it.
                            oversized = true;
                            length = 0;
                        }
                        else
                        {
                            var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(limit, buffer.Length * 2));
                            buffer.AsSpan(0, length).CopyTo(bigger);
                            ArrayPool<byte>.Shared.Return(buffer);
                            buffer = bigger;
                        }
                    }
                    var result = await socket.ReceiveAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    binary |= result.MessageType == WebSocketMessageType.Binary;
                    length += result.Count;
                    if (result.EndOfMessage)
                        break;
                }
                oversized |= length > limit;

                switch (floodGate.Offer())
                {
                    case FloodVerdict.Drop:
                        if (floodGate.DropsInWindow == 1)
                            log.LogWarning("Connection {Connection} exceeds the message rate; dropping messages", LogId);
                        continue;
                    case FloodVerdict.Disconnect:
                        log.LogWarning("Connection {Connection} keeps flooding; disconnecting", LogId);
                        Close("flooding");
                        return;
                }

                if (oversized)
                {
                    log.LogWarning("Connection {Connection}: dropped a message over {Limit} bytes", LogId, limit);
                }
                else if (binary)
                {
                    log.LogWarning("Connection {Connection}: dropped a binary message", LogId);
                }
                else if (!Dispatch(Encoding.UTF8.GetString(buffer, 0, length)))
                {
                    return;
                }

                if (buffer.Length > InitialBufferSize)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = ArrayPool<byte>.Shared.Rent(InitialBufferSize);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Handles one engine.io packet; false ends the session.</summary>
    private bool Dispatch(string text)
    {
        if (text.Length == 0)
        {
            log.LogWarning("Connection {Connection}: dropped an empty message", LogId);
            return true;
        }
        switch (text[0])
        {
            case '3':
                Interlocked.Exchange(ref pongWaiter, null)?.TrySetResult();
                return true;
            case '2':
                Enqueue(SocketIoFrames.Pong);
                return true;
            case '1':
                closeReason = "client closed the transport";
                return false;
            case '4':
                using (var packet = SocketIoFrames.Read(text.AsMemory(1)))
                    return DispatchSocketIo(packet);
            case '6':
                return true;
            default:
                log.LogWarning("Connection {Connection}: dropped an unknown engine.io packet type '{Type}'", LogId, text[0]);
                return true;
        }
    }

    private bool DispatchSocketIo(SocketIoPacket packet)
    {
        switch (packet.Kind)
        {
            case SocketIoPacketKind.Malformed:
                log.LogWarning("Connection {Connection}: dropped a packet: {Problem}", LogId, packet.Problem);
                return true;
            case SocketIoPacketKind.Connect when packet.Namespace != "/":
                Enqueue(SocketIoFrames.ConnectRefused(packet.Namespace));
                return true;
            case SocketIoPacketKind.Connect:
                if (joined)
                    return true;
                Enqueue(SocketIoFrames.ConnectAccepted(Id));
                joined = true;
                Guard(() => handler.OnConnected(this), "connect");
                return true;
            case SocketIoPacketKind.Disconnect:
                closeReason = "client disconnected";
                return packet.Namespace != "/";
            case SocketIoPacketKind.Event when !joined || packet.Namespace != "/":
                log.LogWarning("Connection {Connection}: dropped event {Event} outside the namespace", LogId, packet.EventName);
                return true;
            case SocketIoPacketKind.Event:
                Guard(() => handler.OnEvent(this, packet.EventName!, packet.Payload), packet.EventName!);
                if (packet.AckId is not null)
                    Enqueue(SocketIoFrames.Ack(packet.AckId));
                return true;
            default:
                return true;
        }
    }

    private void SafeDisconnected() => Guard(() => handler.OnDisconnected(this, closeReason), "disconnect");

    // A fault in a handler must never take the connection's loops down with it.
    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            log.LogError(e, "Connection {Connection}: handling {What} failed", LogId, what);
        }
    }
}
