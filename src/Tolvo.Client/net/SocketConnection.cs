using System.Collections.Concurrent;
using System.Text.Json;
using Tolvo.Engine.Json;

namespace Project.Networking;

/// <summary>
/// The socket.io connection to the game server (engine.io 4 over WebSocket). Events are received on
/// the library's threads and queued; <see cref="Dispatch"/>, called on the frame thread, hands them
/// to the handlers one at a time in arrival order, so handlers never run on another thread.
/// </summary>
/// <remarks>
/// It reconnects by itself, without a limit, after any loss: a library disconnect, a close frame, a
/// receive error, or a server that sends no ping within its ping interval plus timeout (checked on
/// each <see cref="Dispatch"/> against the injected clock). Each connection raises "open" before any
/// of its events. An emit while not connected is logged and dropped, never thrown.
/// </remarks>
public sealed class SocketConnection : IDisposable
{
    private readonly ConcurrentQueue<Inbound> inbox = new();
    private readonly Dictionary<string, Action<SocketIOEvent>[]> handlers = new(StringComparer.Ordinal);
    private readonly IConnectionLog log;
    private readonly TimeProvider clock;
    private readonly CancellationTokenSource lifetime = new();
    private ConnectionLink? link;
    private Task? supervisor;
    private TaskCompletionSource? inboxWaiter;
    private int connections;
    private int failedAttempts;
    private bool disposed;

    /// <param name="settings">Endpoint and timings.</param>
    /// <param name="log">Where diagnostics go; called on the frame thread only.</param>
    /// <param name="clock">The clock of the ping watchdog; the system's by default.</param>
    public SocketConnection(ConnectionSettings settings, IConnectionLog log, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        Settings = settings;
        this.log = log;
#pragma warning disable RS0030 // The connection's own default: the real clock, unless the game or a test passes its own.
        this.clock = clock ?? TimeProvider.System;
#pragma warning restore RS0030
    }

    public ConnectionSettings Settings { get; }

    /// <summary>Whether the server has accepted the current connection (emits are sent).</summary>
    public bool IsConnected => Volatile.Read(ref link)?.IsOpen == true;

    /// <summary>How many connections the server has accepted so far.</summary>
    public int Connections => Volatile.Read(ref connections);

    /// <summary>How many connection attempts have failed so far.</summary>
    public int FailedAttempts => Volatile.Read(ref failedAttempts);

    /// <summary>Adds a handler for an event name; handlers of one name run in the order added. Frame thread.</summary>
    public void On(string eventName, Action<SocketIOEvent> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        handlers[eventName] = handlers.TryGetValue(eventName, out var list) ? [.. list, handler] : [handler];
    }

    /// <summary>Removes a handler added with <see cref="On"/>. Frame thread.</summary>
    public void Off(string eventName, Action<SocketIOEvent> handler)
    {
        if (!handlers.TryGetValue(eventName, out var list))
            return;
        var index = Array.IndexOf(list, handler);
        if (index < 0)
            return;
        Action<SocketIOEvent>[] rest = [.. list[..index], .. list[(index + 1)..]];
        if (rest.Length == 0)
            handlers.Remove(eventName);
        else
            handlers[eventName] = rest;
    }

    /// <summary>Starts connecting (and reconnecting) in the background; returns at once. Later calls do nothing.</summary>
    public void Connect()
    {
        if (disposed || supervisor is not null)
            return;
        if (!ServerAddress.TryParse(Settings.Url, out var address, out var problem))
        {
            log.LogError($"Cannot connect to \"{Settings.Url}\": {problem}");
            return;
        }
        var stop = lifetime.Token;
        supervisor = Task.Run(() => SuperviseAsync(address, stop));
    }

    /// <summary>Sends an event without a payload.</summary>
    public void Emit(string eventName) => Send(eventName, null);

    /// <summary>Sends an event with a JSON payload, keys exactly as they stand in it.</summary>
    public void Emit(string eventName, JsonValue payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        Send(eventName, payload.Element);
    }

    /// <summary>
    /// Checks the ping watchdog, then hands every event queued before this call to its handlers, in
    /// arrival order, on the calling (frame) thread. A handler that throws is logged and the next
    /// event is delivered. Returns the number of queued items handled.
    /// </summary>
    public int Dispatch() => Dispatch(int.MaxValue);

    /// <summary>As <see cref="Dispatch()"/>, handing over at most <paramref name="max"/> items.</summary>
    public int Dispatch(int max)
    {
        Volatile.Read(ref link)?.CheckWatchdog();
        var pending = Math.Min(inbox.Count, max);
        var handled = 0;
        while (handled < pending && inbox.TryDequeue(out var item))
        {
            handled++;
            if (item.Event is { } received)
                Deliver(received);
            else if (item.IsError)
                log.LogError(item.Line!);
            else
                log.Log(item.Line!);
        }
        return handled;
    }

    /// <summary>Drops the link under way as a lost line would; the connection reconnects by itself.</summary>
    public void Reconnect(string reason) => Volatile.Read(ref link)?.Drop(reason);

    /// <summary>Closes the connection and stops reconnecting; waits briefly for the goodbye.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        lifetime.Cancel();
        Volatile.Read(ref link)?.Drop("closed");
        try
        {
            supervisor?.Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException)
        {
            // The supervisor swallows its own faults; nothing is left to clean up here.
        }
    }

    /// <summary>A connection has been accepted; its "open" follows. Receive loop.</summary>
    internal void Opened()
    {
        Interlocked.Increment(ref connections);
        Receive("open", JsonValue.Null);
    }

    /// <summary>Queues a received event for the frame thread. Any thread.</summary>
    internal void Receive(string eventName, JsonValue data)
    {
        inbox.Enqueue(Inbound.Of(new SocketIOEvent(eventName, data)));
        Interlocked.Exchange(ref inboxWaiter, null)?.TrySetResult();
    }

    /// <summary>Queues a log line for the frame thread. Any thread.</summary>
    internal void PostLog(string line, bool isError)
    {
        inbox.Enqueue(Inbound.LogLine(line, isError));
        Interlocked.Exchange(ref inboxWaiter, null)?.TrySetResult();
    }

    /// <summary>Pings the server has sent on the current connection.</summary>
    internal int PingsOnCurrentConnection => Volatile.Read(ref link)?.Pings ?? 0;

    /// <summary>Items waiting for the next <see cref="Dispatch"/>.</summary>
    internal int QueuedCountForTests() => inbox.Count;

    /// <summary>Completes when something is queued after the call, or at once when the queue holds anything.</summary>
    internal Task WhenQueuedAsync()
    {
        var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref inboxWaiter, waiter);
        if (!inbox.IsEmpty)
            waiter.TrySetResult();
        return waiter.Task;
    }

    private void Send(string eventName, JsonElement? payload)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        if (Volatile.Read(ref link)?.TryEmit(eventName, payload) != true)
            log.Log($"Not connected to the server: \"{eventName}\" dropped");
    }

    private void Deliver(SocketIOEvent received)
    {
        if (!handlers.TryGetValue(received.name, out var list))
            return;
        foreach (var handler in list)
        {
            try
            {
                handler(received);
            }
            catch (PayloadException e)
            {
                log.LogError($"Event \"{received.name}\" aborted: {e.Message}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.LogError($"Event \"{received.name}\" aborted: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private async Task SuperviseAsync(ServerAddress address, CancellationToken stop)
    {
        if (Settings.ConnectAfter is { } starting)
        {
            // Whatever became of that start, the attempts below report what they find.
            await Task.WhenAny(starting, Task.Delay(Timeout.Infinite, stop)).ConfigureAwait(false);
        }
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            var current = new ConnectionLink(this, address, Settings, clock);
            Volatile.Write(ref link, current);
            string reason;
            try
            {
                reason = await current.RunAsync(stop).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                reason = e.Message;
            }
            if (stop.IsCancellationRequested)
                break;
            if (current.WasOpen)
            {
                failures = 0;
                PostLog($"Connection to the server lost ({reason}); reconnecting", isError: false);
            }
            else
            {
                failures++;
                Interlocked.Increment(ref failedAttempts);
                // A long outage would otherwise write a line every few seconds.
                if (failures == 1 || failures % 10 == 0)
                    PostLog($"Could not connect to {Settings.Url} ({reason}); {failures} attempt{(failures == 1 ? "" : "s")}, retrying", isError: false);
            }
            try
            {
                await Task.Delay(Backoff(failures), stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    /// <summary>Doubles from the first delay up to the maximum; the random half spreads clients after a server restart.</summary>
    private TimeSpan Backoff(int failures)
    {
        var doubled = Settings.ReconnectDelay.TotalMilliseconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 16));
        var capped = Math.Min(doubled, Settings.ReconnectDelayMax.TotalMilliseconds);
        return TimeSpan.FromMilliseconds(capped * (0.5 + (Random.Shared.NextDouble() * 0.5)));
    }
}
