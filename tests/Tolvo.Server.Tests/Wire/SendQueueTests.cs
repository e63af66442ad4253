using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Tolvo.Server.Options;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Tests.Wire;

public sealed class SendQueueTests
{
    [Fact]
    public async Task A_peer_that_stops_reading_is_dropped_once_its_queue_is_full()
    {
        var socket = new StalledSocket();
        var options = new TolvoServerOptions { SendQueueLimit = 16 };
        var connection = new SocketConnection(socket, options, new NoHandler(), NullLogger.Instance);
        var run = connection.RunAsync(CancellationToken.None);
        await socket.FirstSend.Task.WaitAsync(TimeSpan.FromSeconds(10));

        int accepted = 0;
        while (accepted < 1000 && connection.Emit("playerMove", new JsonObject { ["move"] = "0" }))
            accepted++;

        Assert.InRange(accepted, 16, 17);
        Assert.False(connection.IsOpen);
        Assert.False(connection.Emit("playerMove", null));
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(socket.Aborted);
    }

    private sealed class NoHandler : IConnectionHandler
    {
        public void OnConnected(SocketConnection connection)
        {
        }

        public void OnEvent(SocketConnection connection, string eventName, System.Text.Json.JsonElement payload)
        {
        }

        public void OnDisconnected(SocketConnection connection, string reason)
        {
        }
    }

    /// <summary>A peer whose first send never completes (it stopped reading) and that never sends.</summary>
    private sealed class StalledSocket : WebSocket
    {
        private readonly TaskCompletionSource gone = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource FirstSend { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Aborted { get; private set; }

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => Aborted ? WebSocketState.Aborted : WebSocketState.Open;

        public override string? SubProtocol => null;

        public override void Abort()
        {
            Aborted = true;
            gone.TrySetResult();
        }

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override void Dispose()
        {
        }

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await gone.Task.WaitAsync(cancellationToken);
            throw new WebSocketException("aborted");
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            FirstSend.TrySetResult();
            await gone.Task.WaitAsync(cancellationToken);
            throw new WebSocketException("aborted");
        }
    }
}
