using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Tolvo.Client.Tests.net.Peer;

/// <summary>
/// A minimal socket.io server (engine.io 4, WebSocket only) on a loopback port of its own, driven by
/// the test: it answers the handshake and the connect, then sends and records what the test says.
/// </summary>
internal sealed class ScriptedPeer : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly WebApplication app;
    private readonly Channel<PeerSession> sessions = Channel.CreateUnbounded<PeerSession>();
    private readonly CancellationTokenSource stopping = new();
    private int sessionCount;

    private ScriptedPeer(WebApplication app, int pingInterval, int pingTimeout)
    {
        this.app = app;
        app.UseWebSockets();
        app.Map("/socket.io/", context => AcceptAsync(context, pingInterval, pingTimeout));
    }

    /// <summary>The endpoint setting a client uses to reach this peer.</summary>
    public string Url { get; private set; } = "";

    public int SessionCount => Volatile.Read(ref sessionCount);

    public static async Task<ScriptedPeer> StartAsync(int pingInterval = 25000, int pingTimeout = 20000, int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(1));
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var peer = new ScriptedPeer(builder.Build(), pingInterval, pingTimeout);
        await peer.app.StartAsync();
        var root = new Uri(peer.app.Urls.First());
        peer.Url = $"http://127.0.0.1:{root.Port}/socket.io/?EIO=4&transport=websocket";
        return peer;
    }

    /// <summary>The next client that has completed the socket.io connect.</summary>
    public async Task<PeerSession> NextSessionAsync() => await sessions.Reader.ReadAsync().AsTask().WaitAsync(Patience);

    public async ValueTask DisposeAsync()
    {
        // Open sockets would hold the host's stop until its timeout; end them first.
        await stopping.CancelAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        stopping.Dispose();
    }

    private async Task AcceptAsync(HttpContext context, int pingInterval, int pingTimeout)
    {
        if (!context.WebSockets.IsWebSocketRequest || context.Request.Query["EIO"] != "4" || context.Request.Query["transport"] != "websocket")
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var number = Interlocked.Increment(ref sessionCount);
        var session = new PeerSession(socket);
        await session.SendAsync($$"""0{"sid":"e{{number}}","upgrades":[],"pingInterval":{{pingInterval}},"pingTimeout":{{pingTimeout}},"maxPayload":1000000}""");
        using var ending = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        var receiving = session.ReceiveLoopAsync(ending.Token);
        var connect = await session.NextPacketAsync();
        if (connect.StartsWith("40", StringComparison.Ordinal))
        {
            await session.SendAsync($$"""40{"sid":"s{{number}}"}""");
            sessions.Writer.TryWrite(session);
        }
        await receiving;
    }
}
