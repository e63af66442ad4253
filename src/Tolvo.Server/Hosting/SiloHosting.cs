using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Runtime;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;
using Tolvo.Server.Players;
using Tolvo.Server.Storage;

namespace Tolvo.Server.Hosting;

/// <summary>
/// The Orleans silo every server process runs beside its Kestrel endpoint. By default a single
/// silo on this machine with its grains' state in memory; with <see cref="TolvoServerOptions.Redis"/>
/// the state is kept in Redis, and with <see cref="TolvoServerOptions.Cluster"/> too the silos
/// find each other through Redis and share one set of lobbies and players.
/// </summary>
internal static class SiloHosting
{
    private const string ServiceId = "tolvo";

    // Free silo ports are drawn from here: below the usual range of outgoing ports (32768 up).
    private const int FreePortsFrom = 20000;
    private const int FreePortsTo = 32768;

    /// <summary>Adds the silo to <paramref name="builder"/>; answers the silo's name.</summary>
    public static string AddSilo(WebApplicationBuilder builder, TolvoServerOptions options, out string description)
    {
        if (options.Cluster && !options.KeepsStateInRedis)
            throw new InvalidOperationException("a cluster needs the Redis setting: its silos find each other there");
        var address = IPAddress.Parse(options.SiloAddress);
        int siloPort = options.SiloPort > 0 ? options.SiloPort : FreePort(address);
        int gatewayPort = options.GatewayPort > 0 ? options.GatewayPort : FreePort(address);
        var name = options.SiloName.Length > 0 ? options.SiloName : $"{Environment.MachineName}-{siloPort}";
        var json = new JsonStateSerializer();
        builder.UseOrleans(silo =>
        {
            silo.Configure<SiloOptions>(o => o.SiloName = name);
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = options.ClusterId;
                o.ServiceId = ServiceId;
            });
            if (options.Cluster)
            {
                silo.UseRedisClustering(o => o.ConfigurationOptions = RedisSettings.For(options));
                silo.Configure<EndpointOptions>(o =>
                {
                    o.AdvertisedIPAddress = address;
                    o.SiloPort = siloPort;
                    o.GatewayPort = gatewayPort;
                    o.SiloListeningEndpoint = new IPEndPoint(address, siloPort);
                    o.GatewayListeningEndpoint = new IPEndPoint(address, gatewayPort);
                });
                // A killed silo's lobbies move once it is declared dead: in a few seconds, not the
                // default's fifteen or more. A silo that starts while a killed one is still listed
                // as alive waits until that entry's heartbeat is stale: ten seconds, not minutes.
                silo.Configure<ClusterMembershipOptions>(o =>
                {
                    o.ProbeTimeout = TimeSpan.FromSeconds(2);
                    o.NumMissedProbesLimit = 2;
                    o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(5);
                    o.NumMissedTableIAmAliveLimit = 2;
                });
                // When a silo dies, the directory entries it kept are rebuilt from the silos that
                // hold the activations, before anyone looks them up: a lobby active on a live silo
                // is never opened a second time on another one (the default directory forgets such
                // entries, and the second copy took the players' seats while the first still held
                // some of their sessions).
#pragma warning disable ORLEANSEXP003 // the strongly consistent directory is marked experimental
                silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
                // Without a lease after a crash: its hold on the dead silo's part of the directory
                // stalled every lobby there, live ones included, for about fifteen seconds. A copy
                // of a lobby opened while the old one still lived cannot send anything stale: its
                // write finds the newer state in the store and it stops.
                silo.Configure<GrainDirectoryOptions>(o => o.RangeLeaseDuration = TimeSpan.Zero);
            }
            else
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort, null, ServiceId, options.ClusterId);
            }
            if (options.KeepsStateInRedis)
            {
                AddRedisStorage(silo, options, LobbyGrain.StorageName, "lobby", json);
                AddRedisStorage(silo, options, PlayerGrain.StorageName, "player", json);
            }
            else
            {
                silo.AddMemoryGrainStorage(LobbyGrain.StorageName, o => o.GrainStorageSerializer = json);
                silo.AddMemoryGrainStorage(PlayerGrain.StorageName, o => o.GrainStorageSerializer = json);
            }
        });
        description = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"cluster {options.ClusterId} ({(options.Cluster ? "membership in Redis" : "this machine only")}), state in {(options.KeepsStateInRedis ? "Redis" : "memory")}, silo port {siloPort}, gateway port {gatewayPort}");
        // The runtime's own information lines come by the hundred; its warnings and errors still show.
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        // Every console line names the silo, so the logs of several silos can be read together.
        builder.Services.Configure<ConsoleLoggerOptions>(o =>
            o.FormatterName ??= ConsoleFormatterNames.Simple);
        builder.Services.Configure<SimpleConsoleFormatterOptions>(o =>
            o.TimestampFormat ??= $"'[{name.Replace("'", "", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal)}]' ");
        builder.Services.AddSingleton<IFatalErrorHandler, StopOnFatalError>();
        builder.Services.AddSingleton<SiloLines>();
        builder.Services.AddSingleton<SiloOutbox>();
        builder.Services.AddHostedService<SiloWarmUp>();
        builder.Services.AddSingleton<StoredLobbies>();
        builder.Services.AddHostedService(services => services.GetRequiredService<StoredLobbies>());
        if (options.Cluster)
            builder.Services.AddHostedService<SiloLossWatch>();
        return name;
    }

    private static void AddRedisStorage(ISiloBuilder silo, TolvoServerOptions options, string storage, string kind, JsonStateSerializer json) =>
        silo.AddRedisGrainStorage(storage, o =>
        {
            o.ConfigurationOptions = RedisSettings.For(options);
            o.GrainStorageSerializer = json;
            o.GetStorageKey = (_, grain) => RedisSettings.Key(options, kind, grain.Key.ToString());
            // A closed lobby or a forgotten id leaves nothing behind (by default its key stayed, emptied).
            o.DeleteStateOnClear = true;
        });

    /// <summary>
    /// A port nothing listens on now (the silo takes it a moment later), drawn below the range the
    /// system hands out to outgoing connections: a port from that range, free when probed, is often
    /// taken by a connection before the silo binds it (thousands of sockets on a busy machine).
    /// </summary>
    private static int FreePort(IPAddress address)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            int port = Random.Shared.Next(FreePortsFrom, FreePortsTo);
            if (TryListen(address, port) is { } found)
                return found;
        }
        return TryListen(address, 0) ?? throw new InvalidOperationException("no free port for the silo");
    }

    private static int? TryListen(IPAddress address, int port)
    {
        var listener = new TcpListener(address, port);
        try
        {
            listener.Start();
            return ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        catch (SocketException)
        {
            return null;
        }
        finally
        {
            listener.Stop();
        }
    }
}
