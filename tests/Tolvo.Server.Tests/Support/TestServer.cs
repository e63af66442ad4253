using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tolvo.Server.Hosting;
using Tolvo.Server.Options;
using Tolvo.Testing;

namespace Tolvo.Server.Tests.Support;

/// <summary>A real server on a loopback port of its own, with a fake clock for grace periods and captured logs.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly List<RawSocketIoClient> clients = [];

    private TestServer(TolvoServerHost host, TolvoServerOptions options, FakeTimeProvider clock, LogCollector logs)
    {
        Host = host;
        Options = options;
        Clock = clock;
        Logs = logs;
    }

    public TolvoServerHost Host { get; }

    public TolvoServerOptions Options { get; }

    public FakeTimeProvider Clock { get; }

    public LogCollector Logs { get; }

    public Uri Address => Host.BaseAddress;

    internal GameServer Game => Host.Server;

    public static async Task<TestServer> StartAsync(Action<TolvoServerOptions>? configure = null, string url = "http://127.0.0.1:0")
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UnixEpoch);
        // The turn clock is off unless a test turns it on, so that moving the clock for grace periods plays nobody's turn.
        var options = new TolvoServerOptions { TimeProvider = clock, BotThinkDelay = TimeSpan.Zero, TurnTime = TimeSpan.Zero, ReadyTime = TimeSpan.Zero };
        configure?.Invoke(options);
        var logs = new LogCollector();
        var host = await TolvoServerHost.StartAsync(options, url, b =>
        {
            b.AddProvider(logs);
            b.SetMinimumLevel(LogLevel.Debug);
        });
        return new TestServer(host, options, clock, logs);
    }

    /// <summary>A raw client that has joined the namespace; closed with the server.</summary>
    public async Task<RawSocketIoClient> ConnectAsync(string? forwardedFor = null)
    {
        var client = await RawSocketIoClient.ConnectAsync(Address, forwardedFor: forwardedFor);
        lock (clients)
            clients.Add(client);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        List<RawSocketIoClient> open;
        lock (clients)
            open = [.. clients];
        foreach (var client in open)
            await client.DisposeAsync();
        await Host.DisposeAsync();
    }
}
