/*
 * Speaks engine.io and socket.io text frames by hand over a WebSocket. ConnectAsync reads the
 * handshake answers itself, then starts the receive loop, which from then on is the socket's one
 * reader. The loop answers pings, passes events to OnEvent and stores them under inboxLock, waking
 * callers of WaitForAsync through a signal that is replaced with each stored event. Sends from
 * tests and from the loop take turns on sendLock. DisposeAsync cancels the loop and awaits it
 * before it frees the socket.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvo.Testing;

/// <summary>
/// A minimal socket.io client over a bare WebSocket: lets tests send any frame they like and
/// lets the benchmark hold thousands of connections cheaply. Answers pings unless told not to.
/// </summary>
public sealed class RawSocketIoClient : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly object inboxLock = new();
    private readonly List<(string Event, JsonNode? Payload)> received = [];
    private readonly List<string> rawEvents = [];
    /// <summary>
    /// Per event name, the index in received where the next search starts. Waiting for one name
    /// therefore never uses up events of another that came earlier.
    /// </summary>
    private readonly Dictionary<string, int> cursors = [];
    /// <summary>
    /// Shared by all receives, so two must never overlap; the handshake's reads are over before the
    /// loop starts.
    /// </summary>
    private readonly byte[] receiveBuffer = new byte[4096];
    /// <summary>
    /// Read and replaced only under inboxLock.
    /// </summary>
    private TaskCompletionSource arrived = NewSignal();
    private readonly TaskCompletionSource<string> closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource stop = new();
    private Task? receiveLoop;
    private int disposed;

    private RawSocketIoClient()
    {
    }

    /// <summary>The engine.io open packet's payload.</summary>
    public JsonObject? Handshake { get; private set; }

    /// <summary>The socket.io session id from "40".</summary>
    public string? SessionId { get; private set; }

    /// <summary>When false, server pings go unanswered (a dead peer).</summary>
    public bool AnswerPings { get; set; } = true;

    /// <summary>The status of the server's close frame, once one has come.</summary>
    public WebSocketCloseStatus? CloseStatus { get; private set; }

    /// <summary>Server pings seen so far.</summary>
    public int PingsSeen { get; private set; }

    /// <summary>Awaited on the receive loop for every event, before it is stored; what it sends goes out in order.</summary>
    public Func<string, JsonNode?, Task>? OnEvent { get; set; }

    /// <summary>Whether events are stored for <see cref="WaitForAsync"/>; the benchmark turns it off.</summary>
    public bool Keep { get; set; } = true;

    /// <summary>Completes when the connection ends: "disconnect packet" when the server sent "41" first, else "closed".</summary>
    public Task<string> Closed => closed.Task;

    /// <summary>
    /// With joinNamespace false no "40" is sent and SessionId stays null; the loop ignores a "40"
    /// answer to one the test sends itself.
    /// </summary>
    public static async Task<RawSocketIoClient> ConnectAsync(
        Uri server, bool joinNamespace = true, string query = "EIO=4&transport=websocket", CancellationToken cancellationToken = default, string? forwardedFor = null)
    {
        var client = new RawSocketIoClient();
        if (forwardedFor is not null)
            client.socket.Options.SetRequestHeader("X-Forwarded-For", forwardedFor);
        var ws = new UriBuilder(server) { Scheme = server.Scheme == "https" ? "wss" : "ws", Path = "/socket.io/", Query = query }.Uri;
        await client.socket.ConnectAsync(ws, cancellationToken).ConfigureAwait(false);
        var open = await client.ReceiveTextAsync(cancellationToken).ConfigureAwait(false);
        if (open is null || !open.StartsWith('0'))
            throw new InvalidOperationException("no engine.io open packet: " + open);
        // The packet is the type digit 0 followed by JSON, so the first character is cut off
        // before parsing.
        client.Handshake = JsonNode.Parse(open[1..])!.AsObject();
        if (joinNamespace)
        {
            await client.SendRawAsync("40").ConfigureAwait(false);
            var connect = await client.ReceiveTextAsync(cancellationToken).ConfigureAwait(false);
            // The loop is not running yet, so a ping that overtakes the connect answer is handled
            // here. It is answered whatever AnswerPings says and is not counted in PingsSeen.
            while (connect == "2")
            {
                await client.SendRawAsync("3").ConfigureAwait(false);
                connect = await client.ReceiveTextAsync(cancellationToken).ConfigureAwait(false);
            }
            if (connect is null || !connect.StartsWith("40", StringComparison.Ordinal))
                throw new InvalidOperationException("namespace connect refused: " + connect);
            client.SessionId = JsonNode.Parse(connect[2..])!["sid"]!.GetValue<string>();
        }
        client.receiveLoop = Task.Run(client.ReceiveLoopAsync);
        return client;
    }

    public Task EmitAsync(string eventName, JsonNode? payload = null)
    {
        // Event "x" with payload {"a":1} becomes 42["x",{"a":1}], and without a payload 42["x"].
        // Serializing the name escapes any quotes in it.
        var text = payload is null
            ? "42[" + JsonSerializer.Serialize(eventName) + "]"
            : "42[" + JsonSerializer.Serialize(eventName) + "," + payload.ToJsonString() + "]";
        return SendRawAsync(text);
    }

    public async Task SendRawAsync(string text, WebSocketMessageType type = WebSocketMessageType.Text)
    {
        // A WebSocket allows one outstanding send at a time, and the loop's pongs can coincide
        // with a test's own sends.
        await sendLock.WaitAsync().ConfigureAwait(false);
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), type, true, stop.Token).ConfigureAwait(false);
        }
        finally
        {
            sendLock.Release();
        }
    }

    /// <summary>The next not yet awaited event named <paramref name="eventName"/>, waiting up to <paramref name="timeout"/>.</summary>
    public async Task<JsonNode?> WaitForAsync(string eventName, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(10));
        while (true)
        {
            Task signal;
            lock (inboxLock)
            {
                // Taken under the same lock as the search: an event stored right after the lock is
                // released completes this very signal, so no wake-up is lost.
                signal = arrived.Task;
                int from = cursors.GetValueOrDefault(eventName);
                for (int i = from; i < received.Count; i++)
                {
                    if (received[i].Event == eventName)
                    {
                        // With a, b, a received, the first wait for a returns index 0 and sets the
                        // cursor to 1; the second starts there, returns index 2 and sets it to 3.
                        cursors[eventName] = i + 1;
                        return received[i].Payload;
                    }
                }
                // Nothing matched, so the next pass looks only at events stored from here on.
                cursors[eventName] = received.Count;
            }
            // Checked after the search, so an event already stored is returned even when the
            // timeout is zero or the connection has ended.
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || Closed.IsCompleted)
                throw new TimeoutException($"no \"{eventName}\" arrived; got: {string.Join(", ", Names())}");
            // The signal fires for an event of any name and at the end of the connection, hence
            // another pass rather than a result.
            await Task.WhenAny(signal, Task.Delay(left)).ConfigureAwait(false);
        }
    }

    /// <summary>Names of every event received so far, in order.</summary>
    public IReadOnlyList<string> Names()
    {
        lock (inboxLock)
            return received.Select(r => r.Event).ToList();
    }

    /// <summary>The payload of the latest event named <paramref name="eventName"/>, or null.</summary>
    public JsonNode? Last(string eventName)
    {
        // Null also when the latest such event carried no payload. The cursors of WaitForAsync do
        // not move.
        lock (inboxLock)
            return received.LastOrDefault(r => r.Event == eventName).Payload;
    }

    /// <summary>Every event frame as it came over the wire, while <see cref="Keep"/> is on.</summary>
    public IReadOnlyList<string> RawEvents()
    {
        lock (inboxLock)
            return [.. rawEvents];
    }

    /// <summary>How many events named <paramref name="eventName"/> arrived so far.</summary>
    public int Count(string eventName)
    {
        lock (inboxLock)
            return received.Count(r => r.Event == eventName);
    }

    /// <summary>Drops the TCP connection without a close frame.</summary>
    public void Abort()
    {
        socket.Abort();
        // Cancelling a disposed source throws, and DisposeAsync cancels it anyway.
        if (Volatile.Read(ref disposed) == 0)
            stop.Cancel();
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        try
        {
            if (socket.State == WebSocketState.Open)
            {
                // Only the close frame is sent, without waiting for the server's; the limit keeps
                // an unresponsive peer from holding up disposal.
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cts.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // already gone
        }
        // Cancelling ends a pending receive; the loop must be finished before the socket and token
        // source it uses are disposed.
        await stop.CancelAsync().ConfigureAwait(false);
        if (receiveLoop is not null)
            await receiveLoop.ConfigureAwait(false);
        socket.Dispose();
        stop.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        bool sawDisconnect = false;
        try
        {
            while (true)
            {
                var text = await ReceiveTextAsync(stop.Token).ConfigureAwait(false);
                if (text is null)
                    break;
                if (text == "2")
                {
                    PingsSeen++;
                    if (AnswerPings)
                        await SendRawAsync("3").ConfigureAwait(false);
                }
                else if (text == "41")
                {
                    // Only noted: reading goes on until the connection really ends, and Closed
                    // completes then.
                    sawDisconnect = true;
                }
                else if (text.StartsWith("42", StringComparison.Ordinal))
                {
                    var array = JsonNode.Parse(text[2..])!.AsArray();
                    var name = array[0]!.GetValue<string>();
                    var payload = array.Count > 1 ? array[1] : null;
                    // No further frame is read until the handler finishes, pings included. A
                    // handler that waits for an event not yet stored, this one included, would
                    // only time out.
                    if (OnEvent is { } handler)
                        await handler(name, payload).ConfigureAwait(false);
                    if (Keep)
                        Store(text, name, payload);
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // the connection is over (Abort disposes the socket, which may come between two receives)
        }
        // Set before the last signal, so a woken waiter finds Closed completed and throws at once
        // instead of sitting out its timeout.
        closed.TrySetResult(sawDisconnect ? "disconnect packet" : "closed");
        lock (inboxLock)
            arrived.TrySetResult();
    }

    /// <summary>
    /// Without this option a waiter's code could run inside TrySetResult, on the receive loop
    /// itself.
    /// </summary>
    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void Store(string raw, string name, JsonNode? payload)
    {
        TaskCompletionSource signal;
        lock (inboxLock)
        {
            rawEvents.Add(raw);
            received.Add((name, payload));
            // Swapped together with the add: whoever holds the old signal is woken for this event,
            // and later waiters get a fresh one.
            signal = arrived;
            arrived = NewSignal();
        }
        signal.TrySetResult();
    }

    /// <summary>
    /// Returns one whole message as text, or null once a close frame has come.
    /// </summary>
    private async Task<string?> ReceiveTextAsync(CancellationToken cancellationToken)
    {
        var buffer = receiveBuffer;
        MemoryStream? message = null;
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, cancellationToken).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                CloseStatus = result.CloseStatus;
                // This state means our side has not sent its close frame yet; after DisposeAsync
                // has sent one, no second follows.
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).ConfigureAwait(false);
                return null;
            }
            // A message that arrives in a single read, at most 4096 bytes, is decoded straight
            // from the buffer.
            if (result.EndOfMessage && message is null)
                return Encoding.UTF8.GetString(buffer, 0, result.Count);
            // Longer ones are collected first and decoded once, so a multi-byte character split
            // between two reads stays intact.
            message ??= new MemoryStream();
            message.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
    }
}
