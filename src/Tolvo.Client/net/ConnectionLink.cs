using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.DependencyInjection;
using SocketIOClient;
using SocketIOClient.Common;
using SocketIOClient.Common.Messages;
using SocketIOClient.Protocol.WebSocket;
using SocketIOClient.Serializer;
using SocketIOClient.Serializer.Decapsulation;
using SocketIOClient.Serializer.SystemTextJson;
using Tolvo.Engine.Json;

namespace Project.Networking;

/// <summary>
/// One connection to the server, from the attempt to the drop: a fresh library client each time,
/// so no state of a dead connection leaks into the next. It accepts emits from the socket.io
/// connect answer on, sends them in order from one pump, watches the server's pings, and ends on
/// the first of: a library disconnect, a close frame or receive error, a silent server, or a stop.
/// </summary>
internal sealed class ConnectionLink : IWireObserver
{
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(1);

    private readonly SocketConnection owner;
    private readonly ServerAddress address;
    private readonly ConnectionSettings settings;
    private readonly TimeProvider clock;
    private readonly TaskCompletionSource<string> dropped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Channel<Outgoing> outbox = Channel.CreateUnbounded<Outgoing>(new() { SingleReader = true });
    private readonly CancellationTokenSource closing = new();
    private volatile bool open;
    private int dropping;
    private Task cancelling = Task.CompletedTask;
    private long lastPing;
    private long pingWindowTicks;
    private int pings;

    public ConnectionLink(SocketConnection owner, ServerAddress address, ConnectionSettings settings, TimeProvider clock)
    {
        this.owner = owner;
        this.address = address;
        this.settings = settings;
        this.clock = clock;
        lastPing = clock.GetTimestamp();
        pingWindowTicks = settings.FallbackPingWindow.Ticks;
    }

    /// <summary>Whether the server has accepted the connection and it has not dropped since.</summary>
    public bool IsOpen => open;

    /// <summary>Pings received from the server on this connection.</summary>
    public int Pings => Volatile.Read(ref pings);

    /// <summary>Whether the connection was ever accepted.</summary>
    public bool WasOpen { get; private set; }

    /// <summary>Connects, waits for the drop, and closes; returns why it ended.</summary>
    public async Task<string> RunAsync(CancellationToken stop)
    {
        var io = CreateClient();
        var pump = PumpAsync(io);
        string reason;
        try
        {
            using (var attempt = CancellationTokenSource.CreateLinkedTokenSource(stop))
            {
                attempt.CancelAfter(settings.ConnectTimeout);
                try
                {
                    await io.ConnectAsync(attempt.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Drop(e is OperationCanceledException or TimeoutException ? "timed out" : Innermost(e).Message);
                }
            }
            ready.TrySetResult();
            using (stop.Register(() => Drop("closed")))
                reason = await dropped.Task.ConfigureAwait(false);
        }
        finally
        {
            open = false;
            outbox.Writer.TryComplete();
            ready.TrySetResult();
        }
        await pump.ConfigureAwait(false);
        await CloseAsync(io).ConfigureAwait(false);
        await cancelling.ConfigureAwait(false);
        closing.Dispose();
        return reason;
    }

    /// <summary>Queues an emit; false when the connection is not open.</summary>
    public bool TryEmit(string eventName, JsonElement? payload) => open && outbox.Writer.TryWrite(new Outgoing(eventName, payload));

    /// <summary>Drops a connection whose server has sent no ping within its interval and timeout. Frame thread.</summary>
    public void CheckWatchdog()
    {
        if (!open)
            return;
        var silent = clock.GetElapsedTime(Volatile.Read(ref lastPing));
        if (silent.Ticks > Volatile.Read(ref pingWindowTicks))
            Drop($"no ping from the server for {silent.TotalSeconds:0.0} s");
    }

    /// <summary>Ends the connection; the first reason given is the one reported.</summary>
    public void Drop(string reason)
    {
        open = false;
        if (Interlocked.Exchange(ref dropping, 1) != 0)
            return;
        // Cancelling runs the aborts of sends in flight; keep that off the caller's (often the frame) thread.
        cancelling = Task.Run(closing.Cancel);
        dropped.SetResult(reason);
    }

    public void OnOpened(OpenedMessage message)
    {
        var window = message.PingInterval > 0 && message.PingTimeout > 0
            ? TimeSpan.FromMilliseconds((long)message.PingInterval + message.PingTimeout)
            : settings.FallbackPingWindow;
        Volatile.Write(ref pingWindowTicks, window.Ticks);
        Volatile.Write(ref lastPing, clock.GetTimestamp());
    }

    public void OnPing()
    {
        Volatile.Write(ref lastPing, clock.GetTimestamp());
        Interlocked.Increment(ref pings);
    }

    public void OnConnected()
    {
        if (dropped.Task.IsCompleted)
            return;
        Volatile.Write(ref lastPing, clock.GetTimestamp());
        WasOpen = true;
        open = true;
        owner.Opened();
    }

    public void OnTransportClosed(string reason) => Drop(reason);

    public void OnUnreadablePacket(string problem) => owner.PostLog(problem, isError: true);

    private SocketIO CreateClient()
    {
        var options = new SocketIOOptions
        {
            EIO = EngineIO.V4,
            Transport = TransportProtocol.WebSocket,
            AutoUpgrade = false,
            // Reconnection is ours: the library's gives up after a fixed number of attempts.
            Reconnection = false,
            ConnectionTimeout = settings.ConnectTimeout,
            Path = address.Path,
            Query = address.Query,
        };
        var io = new SocketIO(address.Root, options, services =>
        {
            services.AddSingleton<ISerializer>(sp => new WireSerializer(
                new SystemJsonSerializer(sp.GetRequiredService<IDecapsulable>(), sp.GetRequiredService<JsonSerializerOptions>()),
                this));
            services.AddScoped<IWebSocketClientAdapter>(sp => new GuardedWebSocketAdapter(
                new SystemClientWebSocketAdapter(sp.GetRequiredService<IWebSocketClient>()),
                this));
        });
        // Runs inside the library's receive loop: anything slow here delays its pong, so only queue.
        io.OnAny((name, context) =>
        {
            if (open)
                owner.Receive(name, FirstArgument(context.RawText));
            return Task.CompletedTask;
        });
        io.OnDisconnected += (_, reason) => Drop(reason);
        return io;
    }

    private async Task PumpAsync(SocketIO io)
    {
        await ready.Task.ConfigureAwait(false);
        await foreach (var item in outbox.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (!open)
            {
                owner.PostLog($"Not connected to the server: \"{item.Name}\" dropped", isError: false);
                continue;
            }
            try
            {
                if (item.Payload is { } payload)
                    await io.EmitAsync(item.Name, [payload], closing.Token).ConfigureAwait(false);
                else
                    await io.EmitAsync(item.Name, closing.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                owner.PostLog($"Could not send \"{item.Name}\": {Innermost(e).Message}", isError: true);
            }
        }
    }

    private async Task CloseAsync(SocketIO io)
    {
        if (WasOpen)
        {
            // Say goodbye when the server can still hear it; a silent one gets a short grace and is cut.
            using var grace = new CancellationTokenSource(CloseGrace);
            try
            {
                await io.DisconnectAsync(grace.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The connection is being thrown away; a failed goodbye changes nothing.
            }
        }
        io.Dispose();
    }

    private static JsonValue FirstArgument(string? rawText) =>
        JsonValue.TryParse(rawText, out var packet) && packet.IsArray && packet.Count > 1 ? packet[1] : JsonValue.Null;

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null)
            e = e.InnerException;
        return e;
    }

    private readonly record struct Outgoing(string Name, JsonElement? Payload);
}
