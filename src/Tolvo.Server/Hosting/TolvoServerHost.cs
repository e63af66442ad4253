using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;
using Tolvo.Server.Players;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Hosting;

/// <summary>
/// The game server on Kestrel: socket.io at "/socket.io/" and a health check at "/health".
/// Run it in-process with <see cref="StartAsync(TolvoServerOptions, string, Action{ILoggingBuilder}?, CancellationToken)"/>,
/// or as a program with <see cref="RunAsync"/>.
/// </summary>
public sealed class TolvoServerHost : IAsyncDisposable
{
    /// <summary>Where the server listens when no address is configured; the client's default endpoint.</summary>
    public const string DefaultUrl = "http://127.0.0.1:4567";

    private static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(10);

    /// <summary>How often an in-process server picks free silo ports again when they were taken meanwhile.</summary>
    private const int PortAttempts = 5;

    private readonly WebApplication app;
    private int stopped;

    private TolvoServerHost(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The address the server is bound to, with the real port when port 0 was asked for.</summary>
    public Uri BaseAddress { get; }

    internal GameServer Server => app.Services.GetRequiredService<GameServer>();

    internal Players.SiloLines Lines => app.Services.GetRequiredService<Players.SiloLines>();

    internal ConnectionRegistry Connections => app.Services.GetRequiredService<ConnectionRegistry>();

    /// <summary>
    /// Starts a server in this process on <paramref name="url"/> (port 0 picks a free port).
    /// Logging goes nowhere unless <paramref name="configureLogging"/> adds a provider; stop signals
    /// are the hosting program's to handle (it calls <see cref="StopAsync"/>).
    /// Throws <see cref="IOException"/> when the address is already in use.
    /// </summary>
    public static async Task<TolvoServerHost> StartAsync(
        TolvoServerOptions options,
        string url = "http://127.0.0.1:0",
        Action<ILoggingBuilder>? configureLogging = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        for (int attempt = 1; ; attempt++)
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            configureLogging?.Invoke(builder.Logging);
            builder.WebHost.UseUrls(url);
            builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
            var app = Build(builder, options);
            try
            {
                await app.StartAsync(cancellationToken).ConfigureAwait(false);
                return Started(app, url);
            }
            catch (AddressInUseException) when (attempt < PortAttempts && options.SiloPort == 0 && options.GatewayPort == 0)
            {
                // The free ports picked for the silo were taken before it bound them (another server
                // starting at the same moment): pick again. Kestrel's own address reports as an IOException.
                await app.DisposeAsync().ConfigureAwait(false);
            }
            catch
            {
                // Typically the address is taken; the caller decides what to do, we leave nothing behind.
                await app.DisposeAsync().ConfigureAwait(false);
                throw;
            }
        }
    }

    private static TolvoServerHost Started(WebApplication app, string url)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? url;
        return new TolvoServerHost(app, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
    }

    /// <summary>Runs the server as a program: settings from appsettings.json, the environment and <paramref name="args"/>.</summary>
    public static async Task RunAsync(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);
        var options = new TolvoServerOptions();
        builder.Configuration.GetSection(TolvoServerOptions.SectionName).Bind(options);
        if (!options.KeepsStateInRedis)
            RunSocketCompletionsInline();
        var app = Build(builder, options);
        await app.RunAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The runtime's socket engine hands each completion to the thread pool, and at a few moves a
    /// second a table that woke a parked pool thread for nearly every message read. Run inline, a
    /// move is read, played and sent on the engine's own thread (one a core then); nothing of the
    /// server blocks there. It pays where moves take their turn on the spot, so only for lobbies
    /// kept in memory; a server with Redis (and so every silo of a cluster) is left as it was. The
    /// engine reads this from the environment when the first socket opens, so it is set before the
    /// host is built, and only where the operator has not set it. A server hosted in another
    /// program leaves that program's sockets as they are. The engine keeps its own thread count:
    /// fewer threads, woken less often, spent less a move at light load only when so few that they
    /// could no longer carry a full load of matches (docs/bench.md).
    /// </summary>
    private static void RunSocketCompletionsInline()
    {
        const string InlineCompletions = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
        if (Environment.GetEnvironmentVariable(InlineCompletions) is null)
            Environment.SetEnvironmentVariable(InlineCompletions, "1");
    }

    /// <summary>Says goodbye to every peer (the socket.io disconnect packet) and stops listening.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        await app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Stops the server if needed and releases it.</summary>
    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    private static WebApplication Build(WebApplicationBuilder builder, TolvoServerOptions options)
    {
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<PlayerDirectory>();
        builder.Services.AddSingleton<LobbyRegistry>();
        var silo = SiloHosting.AddSilo(builder, options, out var siloDescription);
        builder.Services.AddSingleton<GameServer>();
        builder.Services.AddSingleton<IConnectionHandler>(sp => sp.GetRequiredService<GameServer>());
        WireHosting.AddWire(builder, options);

        var app = builder.Build();
        var connections = app.Services.GetRequiredService<ConnectionRegistry>();
        var directory = app.Services.GetRequiredService<PlayerDirectory>();
        var grains = app.Services.GetRequiredService<IGrainFactory>();
        directory.Forgot += gid => PlayerGrains.For(grains, gid).Forget().Ignore();
        directory.StartSweeping();
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        // Kestrel waits for open requests on shutdown; each session ends itself with a disconnect packet.
        lifetime.ApplicationStopping.Register(() => connections.CloseAllAsync(ShutdownTimeout).GetAwaiter().GetResult());

        var lobbies = app.Services.GetRequiredService<LobbyRegistry>();
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(SiloHosting).FullName!).LogInformation("Silo {Silo}: {Description}", silo, siloDescription);
        WireHosting.UseWire(app, options, () => lobbies.Count, () => lobbies.All.Count(l => l.InMatch));
        app.UseWebSockets();
        var endpoint = app.Services.GetRequiredService<EngineIoEndpoint>();
        app.Map("/socket.io", branch => branch.Run(endpoint.HandleAsync));
        var server = app.Services.GetRequiredService<GameServer>();
        app.MapGet("/health", () => Results.Text(
            new JsonObject
            {
                ["status"] = "ok",
                ["silo"] = silo,
                ["connections"] = connections.Count,
                ["lobbies"] = server.Lobbies.Count,
            }.ToJsonString(),
            "application/json"));
        return app;
    }
}
