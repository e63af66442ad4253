using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Tolvo.Client.Tests.net.Peer;

/// <summary>One client connection as the scripted peer sees it.</summary>
internal sealed class PeerSession(WebSocket socket)
{
    private readonly Channel<string> received = Channel.CreateUnbounded<string>();
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when the client's side of the connection is gone.</summary>
    public Task Ended => ended.Task;

    public async Task SendAsync(string packet)
    {
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(Encoding.UTF8.GetBytes(packet), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            sending.Release();
        }
    }

    public Task SendEventAsync(string name, string? json = null) =>
        SendAsync(json is null ? $"42[\"{name}\"]" : $"42[\"{name}\",{json}]");

    public Task PingAsync() => SendAsync("2");

    /// <summary>Sends a bare WebSocket close frame, without the socket.io goodbye.</summary>
    public Task CloseAsync() => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);

    /// <summary>The next text packet from the client, pongs included.</summary>
    public async Task<string> NextPacketAsync() => await received.Reader.ReadAsync().AsTask().WaitAsync(ScriptedPeer.Patience);

    /// <summary>The next socket.io event packet ("42…") from the client.</summary>
    public async Task<string> NextEventAsync()
    {
        while (true)
        {
            var packet = await NextPacketAsync();
            if (packet.StartsWith("42", StringComparison.Ordinal))
                return packet;
        }
    }

    public async Task ReceiveLoopAsync(CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseSent)
            {
                using var message = new MemoryStream();
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer, stop);
                    message.Write(buffer, 0, result.Count);
                }
                while (!result.EndOfMessage);
                if (result.MessageType == WebSocketMessageType.Close)
                    break;
                received.Writer.TryWrite(Encoding.UTF8.GetString(message.ToArray()));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client went away; the session simply ends.
        }
        finally
        {
            ended.TrySetResult();
        }
    }
}
