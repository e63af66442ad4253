using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;

namespace Tolvo.Server.Storage;

/// <summary>
/// Wakes, at start-up, the grain of every lobby stored in Redis, so that their timers run (computer
/// players, the turn clock, grace periods) before anyone comes back. Each lobby is active on one
/// silo of the cluster only, so every silo may do this (and one does it again after a silo is lost).
/// </summary>
internal sealed class StoredLobbies(TolvoServerOptions options, IGrainFactory grains, ILogger<StoredLobbies> log) : IHostedService
{
    /// <summary>
    /// When Redis cannot be read at start-up, start-up fails: starting empty would let new
    /// lobbies take the codes of stored ones.
    /// </summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (!options.KeepsStateInRedis)
            return;
        var codes = await CodesAsync().ConfigureAwait(false);
        await Task.WhenAll(codes.Select(code => grains.GetGrain<ILobbyGrain>(code).Wake())).ConfigureAwait(false);
        log.LogInformation("Woke {Count} stored lobbies", codes.Count);
    }

    /// <summary>The room codes of every lobby stored in Redis (none without Redis).</summary>
    public async Task<List<string>> CodesAsync()
    {
        var codes = new List<string>();
        if (!options.KeepsStateInRedis)
            return codes;
        var config = ConfigurationOptions.Parse(options.Redis);
        config.ConnectTimeout = (int)options.RedisTimeout.TotalMilliseconds;
        await using var redis = await ConnectionMultiplexer.ConnectAsync(config).ConfigureAwait(false);
        string pattern = RedisSettings.Key(options, "lobby", "*")!;
        foreach (var endpoint in redis.GetEndPoints())
        {
            var server = redis.GetServer(endpoint);
            if (server.IsReplica)
                continue;
            await foreach (var key in server.KeysAsync(pattern: pattern).ConfigureAwait(false))
                codes.Add(((string)key!)[(pattern.Length - 1)..]);
        }
        return codes;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
