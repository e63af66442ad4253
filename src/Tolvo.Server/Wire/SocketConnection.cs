using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// One engine.io 4 / socket.io 5 session over a WebSocket. A single reader dispatches incoming
/// packets in order; any thread may emit without waiting for the socket, one send at a time goes
/// out from the thread that found the queue idle (<see cref="SendQueue"/>), and a slow peer costs at most
/// <see cref="TolvoServerOptions.SendQueueLimit"/> queued frames.
/// </summary>
internal sealed partial class SocketConnection
{
    // Most frames are a few hundred bytes; bigger ones grow the buffer for the one message.
    private const int InitialBufferSize = 1024;
    // Some clients never answer the close frame; we do not wait long for them.
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(1);

    private readonly WebSocket socket;
    private readonly TolvoServerOptions options;
    private readonly IConnectionHandler handler;
    private readonly ILogger log;
    private readonly SendQueue outbox;
    private readonly FloodGate floodGate;
    private readonly PeerAddress? address;
    private readonly ServerMetrics metrics;
    private RefusalLog? refusals;
    private RefusalLog? requestRefusals;
    private int closing;
    private string closeReason = "client closed";
    private WebSocketCloseStatus closeStatus = WebSocketCloseStatus.NormalClosure;
    private volatile bool joined;
    private Task? closingOutput;
    // Made once the session starts to end: it aborts the socket when a close takes too long.
    private CancellationTokenSource? lifetime;
    private volatile bool ended;

    public SocketConnection(
        WebSocket socket, TolvoServerOptions options, IConnectionHandler handler, ILogger log, PeerAddress? address = null, ServerMetrics? metrics = null)
    {
        this.socket = socket;
        this.options = options;
        this.handler = handler;
        this.log = log;
        this.address = address;
        this.metrics = metrics ?? new ServerMetrics();
        outbox = new SendQueue(socket, Math.Max(8, options.SendQueueLimit)) { Failed = SendFailed };
        floodGate = new FloodGate(options.WireTimeProvider, options.EventsPerSecond, options.EventBurst, options.FloodDisconnectDrops);
    }

    /// <summary>The socket.io session id, sent to the client in "40" and "register".</summary>
    public string Id { get; } = RandomIds.New();

    /// <summary>A prefix of the id that is enough to follow a connection through the logs.</summary>
    public string LogId => Id[..6];

    /// <summary>The remote address and its shared budgets; null for a session made without one.</summary>
    public PeerAddress? Address => address;

    /// <summary>Refusals of this session, logged at a bounded rate; made on the first one.</summary>
    public RefusalLog Refusals => refusals ?? Made(ref refusals, "Connection " + LogId);

    /// <summary>
    /// Refusals of this session's lobby and match requests, bounded apart from <see cref="Refusals"/>
    /// so that a client's refused moves never hide the lines of its flood.
    /// </summary>
    public RefusalLog RequestRefusals => requestRefusals ?? Made(ref requestRefusals, "Connection " + LogId);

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
        if (outbox.Offer(FrameWriter.Text(SocketIoFrames.Disconnect)) != SendQueue.Outcome.Taken)
            AbortAfter(TimeSpan.Zero);
        _ = CloseOutputAsync();
        AbortAfter(CloseHandshakeTimeout);
    }

    /// <summary>
    /// Ends the session for a server that is going away, with a close frame "going away" (1001)
    /// and no disconnect packet: socket.io clients take a "41" as "do not come back", but a
    /// transport that closes as a loss they reconnect after, to this address once the server is
    /// back or to another node.
    /// </summary>
    public void CloseGoingAway(string reason)
    {
        if (Interlocked.Exchange(ref closing, 1) != 0)
            return;
        closeReason = reason;
        closeStatus = WebSocketCloseStatus.EndpointUnavailable;
        log.LogInformation("Closing connection {Connection}: {Reason}", LogId, reason);
        _ = CloseOutputAsync();
        AbortAfter(CloseHandshakeTimeout);
    }

    /// <summary>
    /// Drops the transport at once, with no goodbye: for a peer too slow to take one more frame
    /// (and for tests that need a lost network).
    /// </summary>
    internal void Abort()
    {
        Interlocked.Exchange(ref closing, 1);
        _ = outbox.SealAsync();
        socket.Abort();
    }

    /// <summary>Runs the session until either side ends it.</summary>
    public Task RunAsync()
    {
        outbox.Offer(FrameWriter.Text(SocketIoFrames.Open(RandomIds.New(), options.PingInterval, options.PingTimeout, options.MaxPayloadBytes)));
        StartHeartbeat();
        // The reader is the session: one state machine held for its life, not one awaiting another.
        return ReadLoopAsync();
    }

    /// <summary>What the reader does last, however it ended: the close frame, then the handler is told.</summary>
    private async Task EndAsync()
    {
        Interlocked.Exchange(ref closing, 1);
        AbortAfter(CloseHandshakeTimeout);
        await CloseOutputAsync().ConfigureAwait(false);
        ended = true;
        StopHeartbeat();
        // The token source is not disposed: other threads may still close concurrently, and when
        // its timer fires after this, its callback finds the session ended and leaves the socket be.
        if (joined)
            SafeDisconnected();
        Volatile.Read(ref refusals)?.Flush();
        Volatile.Read(ref requestRefusals)?.Flush();
    }

    /// <summary>
    /// Aborts the socket once <paramref name="after"/> has passed (at once for zero), unless the
    /// session has ended by then. Sends and reads carry no token (a registration each, held while
    /// idle), so a close that outlasts its timeout ends them this way.
    /// </summary>
    private void AbortAfter(TimeSpan after)
    {
        var source = Volatile.Read(ref lifetime);
        if (source is null)
        {
            var made = new CancellationTokenSource();
            made.Token.UnsafeRegister(static s => ((SocketConnection)s!).AbortUnlessEnded(), this);
            source = Interlocked.CompareExchange(ref lifetime, made, null);
            if (source is null)
                source = made;
            else
                made.Dispose();
        }
        if (after == TimeSpan.Zero)
            source.Cancel();
        else
            source.CancelAfter(after);
    }

    private void AbortUnlessEnded()
    {
        if (!ended)
            socket.Abort();
    }

    private RefusalLog Made(ref RefusalLog? field, string subject) =>
        Interlocked.CompareExchange(ref field, new RefusalLog(log, subject, options.TimeProvider, metrics), null) ?? field!;

    private bool Enqueue(string text) => IsOpen && Enqueue(FrameWriter.Text(text));

    private bool Enqueue(OutgoingFrame frame)
    {
        if (!IsOpen)
        {
            frame.Release();
            return false;
        }
        switch (outbox.Offer(frame))
        {
            case SendQueue.Outcome.Taken:
                return true;
            case SendQueue.Outcome.Sealed:
                return false;
        }
        if (!IsOpen)
            return false;
        log.LogWarning("Connection {Connection} is not reading; send queue full, dropping it", LogId);
        metrics.SendQueueDropped();
        Abort();
        return false;
    }

    /// <summary>Seals the outbox and, once what it took has gone out, sends the close frame; one run however often called.</summary>
    private Task CloseOutputAsync()
    {
        var started = Volatile.Read(ref closingOutput);
        if (started is not null)
            return started;
        var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        started = Interlocked.CompareExchange(ref closingOutput, mine.Task, null);
        if (started is not null)
            return started;
        _ = SealAndCloseAsync(mine);
        return mine.Task;
    }

    private async Task SealAndCloseAsync(TaskCompletionSource done)
    {
        try
        {
            await outbox.SealAsync().ConfigureAwait(false);
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(closeStatus, null, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            SendFailed(e);
        }
        finally
        {
            done.TrySetResult();
        }
    }

    private void SendFailed(Exception e)
    {
        log.LogDebug("Connection {Connection} write ended: {Error}", LogId, e.Message);
        socket.Abort();
    }

    private void SafeDisconnected() => Guard(() => handler.OnDisconnected(this, closeReason), "disconnect");

    // A fault in a handler must never take the connection's loops down with it. The event is
    // dropped like any refused one; the stack trace is for debugging and stays out of the
    // usual log, where a peer that found a way to trigger it could fill the disk with them.
    private void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Refusals.Refuse("failure", $"handling {LogText.Escape(what)} failed ({e.GetType().Name}: {LogText.Escape(e.Message)}); dropped it");
            log.LogDebug(e, "Connection {Connection}: the failure handling {What}", LogId, LogText.Escape(what));
        }
    }
}
