using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using OpenTelemetry.Metrics;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// What the wire adds to the web host: the connection ceiling and request timeouts of Kestrel,
/// the per-address budgets, WebSocket upgrades taken below the HTTP layer, the forwarding header
/// of a trusted proxy and the metrics endpoint.
/// </summary>
internal static class WireHosting
{
    /// <summary>Nothing reads a request body; a larger one is refused before it is read.</summary>
    private const long MaxRequestBodyBytes = 64 * 1024;

    /// <summary>Registers the wire's services and sets Kestrel's limits from <paramref name="options"/>.</summary>
    public static void AddWire(WebApplicationBuilder builder, TolvoServerOptions options)
    {
        var ceiling = ConnectionCeiling.For(options, DescriptorLimit.Current());
        builder.Services.AddSingleton(ceiling);
        builder.Services.AddSingleton(sp => new ServerMetrics(sp.GetService<System.Diagnostics.Metrics.IMeterFactory>()));
        builder.Services.AddSingleton<AddressBook>();
        builder.Services.AddSingleton<ConnectionRegistry>();
        builder.Services.AddSingleton<EngineIoEndpoint>();
        builder.Services.AddSingleton(sp => new DirectUpgrade(
            options,
            sp.GetRequiredService<EngineIoEndpoint>(),
            sp.GetRequiredService<ConnectionRegistry>(),
            sp.GetRequiredService<AddressBook>(),
            options.TrustedProxies.Count > 0
                ? new ForwardedHeadersMiddleware(_ => Task.CompletedTask, sp.GetRequiredService<ILoggerFactory>(), sp.GetRequiredService<IOptions<ForwardedHeadersOptions>>())
                : null));
        // Kestrel's socket transport hands each read and each flushed write to an I/O queue of its
        // own before the session or the socket sees it, and at a few moves a second a table each
        // hand-over woke a parked thread. Inline, a read goes on on the thread its completion came
        // on (a pool thread, or one of the socket engine's, one a core, with its completions
        // inline: reads of many sockets still run side by side) and a send reaches the socket on
        // the sender's thread. Nothing on those threads blocks. The cost: flat out, frames that
        // the queue wrote to a socket together now go in a write each. Not for lobbies kept in
        // Redis: a silo answers another's delivery only once its frames are handed on, and inline
        // that meant written to every socket first, which held up the next delivery behind it.
        // Figures: docs/bench.md.
        builder.Services.Configure<SocketTransportOptions>(sockets => sockets.UnsafePreferInlineScheduling = !options.KeepsStateInRedis);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxConcurrentConnections = ceiling.Plain;
            // The endpoint refuses upgrades beyond this with a 503 first; this is the backstop.
            kestrel.Limits.MaxConcurrentUpgradedConnections = ceiling.Sessions;
            // A connection that sends nothing, or never finishes its request, holds a descriptor
            // for as long as Kestrel waits: 130 s by default. Ours waits seconds.
            kestrel.Limits.KeepAliveTimeout = options.HttpRequestTimeout;
            kestrel.Limits.RequestHeadersTimeout = options.HttpRequestTimeout;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            // Counts every connection against its address, then takes its WebSocket upgrade.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(kestrel.ApplicationServices.GetRequiredService<DirectUpgrade>().Wrap));
        });

        var proxies = AddressBook.Parse(options.TrustedProxies, nameof(options.TrustedProxies));
        if (proxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Only the configured proxies are believed (the defaults would trust loopback),
                // and only the address the nearest one saw.
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                forwarded.ForwardLimit = 1;
                foreach (var proxy in proxies)
                    forwarded.KnownProxies.Add(proxy);
            });
        }

        if (options.MetricsEnabled)
        {
            builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
                .AddMeter(ServerMetrics.MeterName, "System.Runtime", "Microsoft.AspNetCore.Server.Kestrel")
                .AddPrometheusExporter());
        }
    }

    /// <summary>Puts the forwarding header and the metrics endpoint in the pipeline; call before the endpoints are mapped.</summary>
    public static void UseWire(WebApplication app, TolvoServerOptions options, Func<int> lobbies, Func<int> matches)
    {
        var ceiling = app.Services.GetRequiredService<ConnectionCeiling>();
        var connections = app.Services.GetRequiredService<ConnectionRegistry>();
        app.Services.GetRequiredService<ServerMetrics>().Observe(() => connections.Count, lobbies, matches);
        app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(WireHosting).FullName!).LogInformation(
            "Connection ceiling {Connections} ({Sessions} game sessions, {Plain} other connections); descriptor limit {Limit}",
            ceiling.Connections, ceiling.Sessions, ceiling.Plain, ceiling.DescriptorLimit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none");

        if (options.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        if (options.MetricsEnabled)
        {
            var allowed = AddressBook.Parse(options.MetricsAllowedFrom, nameof(options.MetricsAllowedFrom));
            // Behind a trusted proxy this is the forwarded address, so a proxy on this machine
            // does not open the endpoint to everyone it forwards.
            app.UseOpenTelemetryPrometheusScrapingEndpoint(context =>
                context.Request.Path == "/metrics" && context.Connection.RemoteIpAddress is { } remote
                && (IPAddress.IsLoopback(remote) || allowed.Contains(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote)));
        }
    }
}
