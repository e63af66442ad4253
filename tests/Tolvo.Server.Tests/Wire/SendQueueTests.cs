/*
 * Runs SocketConnection over two fake WebSockets to test its send queue without a network.
 * StalledSocket never finishes a send, so the queue fills until the connection drops the peer;
 * RecordingSocket takes every frame and notes whether two sends were ever in progress together.
 * Each test starts RunAsync first, emits, and then awaits the run with a time limit, so a
 * connection that fails to end fails the test instead of hanging it.
 */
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
        var run = connection.RunAsync();
        // Waits until a send is stuck in the socket, so that nothing emitted from here on can
        // drain and make room in the queue.
        await socket.FirstSend.Task.WaitAsync(TimeSpan.FromSeconds(10));

        int accepted = 0;
        // The bound of 1000 only stops the loop if the limit of 16 is not applied.
        while (accepted < 1000 && connection.Emit("playerMove", new JsonObject { ["move"] = "0" }))
            accepted++;

        // Either 16 or 17 passes, so the test pins the limit to within one frame.
        Assert.InRange(accepted, 16, 17);
        Assert.False(connection.IsOpen);
        // Emitting on a dropped connection reports false; it does not throw.
        Assert.False(connection.Emit("playerMove", null));
        // The run can end because Abort releases the stuck send and the waiting receive, which
        // then both throw.
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(socket.Aborted);
    }

    [Fact]
    public async Task Frames_emitted_from_several_threads_all_go_out_one_at_a_time_in_each_threads_order()
    {
        var socket = new RecordingSocket();
        // The limit is far above the 4 × 2000 = 8000 frames sent, so no emit is refused for a full
        // queue.
        var connection = new SocketConnection(socket, new TolvoServerOptions { SendQueueLimit = 100_000 }, new NoHandler(), NullLogger.Instance);
        var run = connection.RunAsync();
        const int Threads = 4, Each = 2000;

        await Task.WhenAll(Enumerable.Range(0, Threads).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < Each; i++)
                Assert.True(connection.EmitEncoded("m", System.Text.Encoding.UTF8.GetBytes($"{{\"t\":{t},\"i\":{i}}}")));
        })));
        // Called once all threads have finished. Frames still queued at this point must go out
        // before the closing one, as the count and the last frame below show.
        connection.Close("done");
        await run.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(0, socket.Overlaps);
        var frames = socket.Frames.ToList();
        // The Engine.IO open packet comes first and the Socket.IO disconnect "41" last, with all
        // events between them.
        Assert.StartsWith("0{", frames[0]);
        Assert.Equal("41", frames[^1]);
        // Dropping the leading "42" leaves an array such as ["m",{"t":0,"i":5}], whose second
        // element is the payload.
        var moves = frames.Where(f => f.StartsWith("42", StringComparison.Ordinal)).Select(f => JsonNode.Parse(f[2..])![1]!).ToList();
        Assert.Equal(Threads * Each, moves.Count);
        // Picking out one thread's frames keeps the order they were sent in, so each thread must
        // show 0 to 1999 in turn. How the threads mix is left open.
        for (int t = 0; t < Threads; t++)
            Assert.Equal(Enumerable.Range(0, Each), moves.Where(m => (int)m["t"]! == t).Select(m => (int)m["i"]!));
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

    /// <summary>A peer that reads everything, every third send completing later; it counts sends that overlap.</summary>
    private sealed class RecordingSocket : WebSocket
    {
        /// <summary>
        /// Completed by Abort or CloseOutputAsync. The receive loop's continuation runs elsewhere,
        /// not inside the call that closes.
        /// </summary>
        private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int inFlight;
        private int sends;

        public System.Collections.Concurrent.ConcurrentQueue<string> Frames { get; } = new();

        public int Overlaps { get; private set; }

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => closed.Task.IsCompleted ? WebSocketState.CloseSent : WebSocketState.Open;

        public override string? SubProtocol => null;

        public override void Abort() => closed.TrySetResult();

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken)
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        }

        public override void Dispose()
        {
        }

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            // Stays silent until the socket is closed from this side, then answers with a close
            // message as a peer would.
            await closed.Task.WaitAsync(cancellationToken);
            return new WebSocketReceiveResult(0, WebSocketMessageType.Close, true);
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // The count goes up on entry and down only after the possible yield, so a send that
            // starts before the last one finished sees 2.
            if (Interlocked.Increment(ref inFlight) > 1)
                Overlaps++;
            Frames.Enqueue(System.Text.Encoding.UTF8.GetString(buffer));
            // Every third send completes asynchronously and the others synchronously, so the
            // sender meets both cases. The yield also holds the send open long enough for an
            // overlap to show.
            if (Interlocked.Increment(ref sends) % 3 == 0)
                await Task.Yield();
            Interlocked.Decrement(ref inFlight);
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

        /// <summary>
        /// Neither close method completes gone, so closing politely does not free the stuck send;
        /// Abort or cancellation must.
        /// </summary>
        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override void Dispose()
        {
        }

        public override async Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken)
        {
            await gone.Task.WaitAsync(cancellationToken);
            // Reached only after Abort, when a pending receive fails with an exception instead of
            // returning a result.
            throw new WebSocketException("aborted");
        }

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            // Signals the test that a send has begun before it stalls. Later calls change nothing,
            // as the source is already completed.
            FirstSend.TrySetResult();
            await gone.Task.WaitAsync(cancellationToken);
            throw new WebSocketException("aborted");
        }
    }
}
