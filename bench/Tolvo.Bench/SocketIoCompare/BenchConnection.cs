using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>
/// One socket.io connection of the load generator over a bare WebSocket, light enough that
/// thousands fit in a process and keep up with a server broadcasting flat out: it answers pings,
/// hands each "benchMove" frame's payload to <see cref="OnMove"/> on its receive loop, and keeps
/// every other packet as text for the set-up to wait for.
/// </summary>
internal sealed class BenchConnection : IAsyncDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly SemaphoreSlim sendLock = new(1, 1);
    private readonly Channel<string> packets = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private readonly byte[] receiveBuffer = new byte[2048];
    private readonly byte[] sendBuffer = new byte[512];
    private Task receiving = Task.CompletedTask;

    private BenchConnection()
    {
    }

    /// <summary>Called on the receive loop with the payload of each "benchMove" and the time it arrived.</summary>
    public Action<ReadOnlySpan<byte>, long>? OnMove { get; set; }

    /// <summary>Opens the WebSocket and joins the default namespace.</summary>
    public static async Task<BenchConnection> OpenAsync(Uri server, CancellationToken cancellation)
    {
        var connection = new BenchConnection();
        // The engine.io pings keep the connection alive; no WebSocket pings beside them.
        connection.socket.Options.KeepAliveInterval = TimeSpan.Zero;
        var url = new UriBuilder(server) { Scheme = "ws", Path = "/socket.io/", Query = "EIO=4&transport=websocket" }.Uri;
        await connection.socket.ConnectAsync(url, cancellation);
        connection.receiving = connection.ReceiveLoopAsync();
        await connection.WaitForAsync("0", cancellation);
        await connection.SendTextAsync("40");
        await connection.WaitForAsync("40", cancellation);
        return connection;
    }

    /// <summary>The next packet that starts with <paramref name="prefix"/>; the ones before it are passed over.</summary>
    public async Task<string> WaitForAsync(string prefix, CancellationToken cancellation)
    {
        while (true)
        {
            var packet = await packets.Reader.ReadAsync(cancellation);
            if (packet.StartsWith(prefix, StringComparison.Ordinal))
                return packet;
        }
    }

    /// <summary>The next event named <paramref name="eventName"/>, as its whole packet.</summary>
    public Task<string> WaitForEventAsync(string eventName, CancellationToken cancellation) =>
        WaitForAsync("42[\"" + eventName + "\"", cancellation);

    public Task EmitAsync(string eventName, string payloadJson) => SendTextAsync($"42[\"{eventName}\",{payloadJson}]");

    /// <summary>Sends one move, stamped with the time it goes out.</summary>
    public async Task SendMoveAsync(int room, int seat, int number)
    {
        await sendLock.WaitAsync();
        try
        {
            int length = MovePayload.WriteFrame(sendBuffer, room, seat, number, Stopwatch.GetTimestamp());
            await socket.SendAsync(sendBuffer.AsMemory(0, length), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException)
        {
            // the run is ending
        }
        finally
        {
            sendLock.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await sendLock.WaitAsync(timeout.Token);
            if (socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // already gone
        }
        socket.Abort();
        await receiving;
        socket.Dispose();
    }

    private async Task SendTextAsync(string text)
    {
        await sendLock.WaitAsync();
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or IOException)
        {
            // the run is ending
        }
        finally
        {
            sendLock.Release();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var prefix = MovePayload.FramePrefix.ToArray();
        var buffer = receiveBuffer;
        try
        {
            while (true)
            {
                int length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                        Array.Resize(ref buffer, buffer.Length * 2);
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    length += result.Count;
                }
                while (!result.EndOfMessage);

                var packet = buffer.AsSpan(0, length);
                if (packet.StartsWith(prefix))
                    OnMove?.Invoke(packet[prefix.Length..], Stopwatch.GetTimestamp());
                else if (packet.SequenceEqual("2"u8))
                    _ = SendTextAsync("3");
                else
                    packets.Writer.TryWrite(Encoding.UTF8.GetString(packet));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // the connection is over
        }
        finally
        {
            packets.Writer.TryComplete();
        }
    }
}
