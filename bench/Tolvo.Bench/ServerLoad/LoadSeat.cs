using System.Buffers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvo.Protocol;
using Tolvo.Server.Bots;
using Tolvo.Server.Game;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// One seat of a load table: a bare WebSocket socket.io connection whose events go to the rules
/// core's bot straight from the received bytes, answering as a client would. Thousands of these
/// share a client process, so a move costs it little: no text or node tree per frame, answers
/// written into one reused buffer, the bot's pause a queue entry (<see cref="ThinkClock"/>)
/// rather than a timer. While the table is set up its events are kept for <see cref="WaitForAsync"/>;
/// once <see cref="Play"/> hands the seat to its bot nothing is kept. Its awaits that wait for the
/// socket reuse their state from a pool.
/// </summary>
internal sealed class LoadSeat : IThreadPoolWorkItem
{
    private static readonly byte[] Pong = "3"u8.ToArray();

    // A received event's name is looked up among the wire's names rather than made into a new string.
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> WireNames =
        typeof(Events).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)
            .Distinct().ToDictionary(n => n).GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly ClientWebSocket socket = new();
    private readonly ArrayBufferWriter<byte> frame = new(256);
    private readonly Utf8JsonWriter writer;
    // Held while the bot observes and decides and while its answers go out, as one player's turn of mind.
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly Lock inboxLock = new();
    private byte[] receiveBuffer = new byte[4096];
    private volatile List<(string Event, byte[] Payload)>? setupInbox = [];
    private readonly Dictionary<string, int> cursors = [];
    private TaskCompletionSource arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task receiveLoop = Task.CompletedTask;
    private volatile bool closing;
    private TolvoBot? bot;
    private MoveLatency? latency;
    private TimeSpan think;
    private int seat = -1;
    private bool thinking;
    private BotAction? pending;

    private LoadSeat()
    {
        writer = new Utf8JsonWriter(frame);
    }

    /// <summary>Whether the connection ended before <see cref="CloseAsync"/>.</summary>
    public bool ClosedEarly => !closing && receiveLoop.IsCompleted;

    /// <summary>Opens a connection to <paramref name="server"/> and joins the default namespace.</summary>
    public static async Task<LoadSeat> ConnectAsync(Uri server)
    {
        var seat = new LoadSeat();
        var ws = new UriBuilder(server) { Scheme = "ws", Path = "/socket.io/", Query = "EIO=4&transport=websocket" }.Uri;
        await seat.socket.ConnectAsync(ws, CancellationToken.None).ConfigureAwait(false);
        if (!seat.Text(await seat.ReceiveAsync().ConfigureAwait(false)).StartsWith('0'))
            throw new InvalidOperationException("no engine.io open packet");
        await seat.socket.SendAsync("40"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        string connect;
        while ((connect = seat.Text(await seat.ReceiveAsync().ConfigureAwait(false))) == "2")
            await seat.socket.SendAsync(Pong, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        if (!connect.StartsWith("40", StringComparison.Ordinal))
            throw new InvalidOperationException("namespace connect refused: " + connect);
        seat.receiveLoop = Task.Run(seat.ReceiveLoopAsync);
        return seat;
    }

    /// <summary>Sends an event as a client does (for setting a table up).</summary>
    public async Task EmitAsync(string eventName, JsonObject? payload = null)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            StartFrame(eventName);
            payload?.WriteTo(writer);
            await SendFrameAsync().ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The next not yet awaited event named <paramref name="eventName"/> of the set-up, within 10 s.</summary>
    public async Task<JsonNode?> WaitForAsync(string eventName)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            Task signal;
            lock (inboxLock)
            {
                var inbox = setupInbox ?? throw new InvalidOperationException("the seat is playing");
                signal = arrived.Task;
                for (int i = cursors.GetValueOrDefault(eventName); i < inbox.Count; i++)
                {
                    if (inbox[i].Event == eventName)
                    {
                        cursors[eventName] = i + 1;
                        return inbox[i].Payload.Length == 0 ? null : JsonNode.Parse(inbox[i].Payload);
                    }
                }
                cursors[eventName] = inbox.Count;
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || receiveLoop.IsCompleted)
                throw new TimeoutException($"no \"{eventName}\" arrived");
            await Task.WhenAny(signal, Task.Delay(left)).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// From now on the rules core's bot (seeded with <paramref name="seed"/>) answers every event,
    /// pausing <paramref name="pause"/> before each action it decides on (zero: at once), and
    /// each move is timed on <paramref name="moves"/>.
    /// </summary>
    public void Play(int seed, TimeSpan pause, MoveLatency moves)
    {
        bot = new TolvoBot(seed);
        think = pause;
        latency = moves;
        lock (inboxLock)
            setupInbox = null;
    }

    /// <summary>Closes the connection as a client leaving does.</summary>
    public async Task CloseAsync()
    {
        closing = true;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            if (socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token).ConfigureAwait(false);
            await receiveLoop.WaitAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or TimeoutException)
        {
            socket.Abort();
        }
        socket.Dispose();
    }

    /// <summary>The bot's pause is over: its action goes out, then whatever it may do at once after it.</summary>
    void IThreadPoolWorkItem.Execute() => _ = AfterPauseAsync();

    private async Task AfterPauseAsync()
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            thinking = false;
            var action = pending!;
            pending = null;
            await SendAsync(action).ConfigureAwait(false);
            await ActAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // the connection is gone; nothing to answer
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        try
        {
            while (await ReceiveAsync().ConfigureAwait(false) is var length and >= 0)
            {
                var message = receiveBuffer.AsMemory(0, length);
                if (message.Span.SequenceEqual("2"u8))
                    await SendPongAsync().ConfigureAwait(false);
                else if (message.Span.StartsWith("42"u8))
                    await OnEventAsync(message[2..]).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // the connection is over
        }
        lock (inboxLock)
            arrived.TrySetResult();
    }

    /// <summary>An event frame's array, <c>["name",payload]</c>, read in place.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask OnEventAsync(ReadOnlyMemory<byte> array)
    {
        var (name, payload) = Split(array);
        if (setupInbox is { } inbox)
        {
            lock (inboxLock)
            {
                inbox.Add((name, payload.ToArray()));
                arrived.TrySetResult();
                arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            return;
        }
        if (name == Events.PlayerMove)
            latency!.Received(seat);
        // The bot keeps the message's text for as long as it reads it; the receive buffer is reused.
        var json = payload.ToArray();
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            // A client knows its seat from what it was told; the bot checks messages are for its seat.
            if (name is Events.StartGame or Events.RestoreGame && Int(json, "playerIndex") is { } index)
                seat = index;
            else if (name == Events.PlayerLeft && Int(json, "newIndex") is { } renumbered)
                seat = renumbered;
            bot!.Observe(new Outgoing(seat, name, json));
            if (thinking)
                return;
            if (think <= TimeSpan.Zero)
            {
                await ActAsync().ConfigureAwait(false);
            }
            else if (bot.NextAction() is { } action)
            {
                // Only a bot with something to do waits out its pause; the others stay idle.
                thinking = true;
                pending = action;
                ThinkClock.Shared.After(think, this);
            }
        }
        finally
        {
            gate.Release();
        }
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask ActAsync()
    {
        while (bot!.NextAction() is { } action)
            await SendAsync(action).ConfigureAwait(false);
    }

    /// <summary>Writes the event a client sends for the bot's action and sends it; a move is timed from here.</summary>
    private ValueTask SendAsync(BotAction action)
    {
        if (action is MoveAction timed)
            latency!.Emitted(seat, timed.Move == "1x");
        switch (action)
        {
            case ReadyAction:
                StartFrame(Events.CardsSeenReadyPlay);
                break;
            case PlayAgainAction:
                StartFrame(Events.PlayAgain);
                break;
            case MoveAction move:
                StartFrame(Events.PlayerMove);
                writer.WriteStartObject();
                writer.WriteString("move", move.Move);
                writer.WriteStartArray("cardValue");
                foreach (var card in move.CardValue)
                    writer.WriteNumberValue(card);
                writer.WriteEndArray();
                writer.WriteNumber("turnPointer", move.TurnPointer);
                writer.WriteEndObject();
                break;
            case LookAction look:
                StartFrame(Events.NeedCardInfo);
                writer.WriteStartObject();
                writer.WriteNumber("playerIndex", look.PlayerIndex);
                writer.WriteNumber("cardIndex", look.CardIndex);
                writer.WriteNumber("cardValue", 0);
                writer.WriteEndObject();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, "unknown bot action");
        }
        return SendFrameAsync();
    }

    private void StartFrame(string eventName)
    {
        frame.ResetWrittenCount();
        frame.Write("42"u8);
        writer.Reset(frame);
        writer.WriteStartArray();
        writer.WriteStringValue(eventName);
    }

    private ValueTask SendFrameAsync()
    {
        writer.WriteEndArray();
        writer.Flush();
        return socket.SendAsync(frame.WrittenMemory, WebSocketMessageType.Text, true, CancellationToken.None);
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private async ValueTask SendPongAsync()
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            await socket.SendAsync(Pong, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>The next whole message into the receive buffer (grown as needed): its length, or −1 once the server closed.</summary>
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<int> ReceiveAsync()
    {
        int length = 0;
        while (true)
        {
            if (length == receiveBuffer.Length)
                Array.Resize(ref receiveBuffer, length * 2);
            var result = await socket.ReceiveAsync(receiveBuffer.AsMemory(length), CancellationToken.None).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                if (socket.State == WebSocketState.CloseReceived)
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).ConfigureAwait(false);
                return -1;
            }
            length += result.Count;
            if (result.EndOfMessage)
                return length;
        }
    }

    private string Text(int length) => length < 0 ? "" : Encoding.UTF8.GetString(receiveBuffer, 0, length);

    /// <summary>The event's name (one of the wire's own strings when it is one) and its payload's text, empty unless an object.</summary>
    private static (string Name, ReadOnlyMemory<byte> Payload) Split(ReadOnlyMemory<byte> frame)
    {
        var array = frame.Span;
        var reader = new Utf8JsonReader(array);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray || !reader.Read() || reader.TokenType != JsonTokenType.String)
            throw new InvalidDataException("not an event frame: " + Encoding.UTF8.GetString(array));
        Span<char> chars = stackalloc char[64];
        var raw = reader.ValueSpan;
        string name = raw.Length <= chars.Length && WireNames.TryGetValue(chars[..Encoding.UTF8.GetChars(raw, chars)], out var known)
            ? known
            : reader.GetString()!;
        int start = (int)reader.BytesConsumed, end = array.LastIndexOf((byte)']');
        while (start < end && array[start] is (byte)',' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            start++;
        return (name, start < end && array[start] == '{' ? frame[start..end] : ReadOnlyMemory<byte>.Empty);
    }

    private static int? Int(byte[] json, string field)
    {
        if (json.Length == 0)
            return null;
        using var document = JsonDocument.Parse(json);
        return document.RootElement.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetInt32() : null;
    }
}
