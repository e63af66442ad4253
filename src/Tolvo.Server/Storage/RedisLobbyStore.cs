using System.Text.Json;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;
using Tolvo.Server.Lobbies;
using Tolvo.Server.Options;

namespace Tolvo.Server.Storage;

/// <summary>
/// Keeps each lobby as one JSON string in Redis under its prefix and room code. Writes wait for
/// Redis's answer, so a lobby's frames go out only once Redis holds the state they show.
/// </summary>
internal sealed class RedisLobbyStore : ILobbyStore, IDisposable
{
    private readonly ConnectionMultiplexer redis;
    private readonly string prefix;
    private readonly ILogger log;

    private RedisLobbyStore(ConnectionMultiplexer redis, string prefix, ILogger log)
    {
        this.redis = redis;
        this.prefix = prefix + "lobby:";
        this.log = log;
    }

    /// <summary>Threads the pool keeps ready while lobbies are stored (see <see cref="Connect"/>).</summary>
    private const int ReadyThreads = 2048;

    /// <summary>Connects to the Redis of <paramref name="options"/>; it keeps reconnecting by itself after a loss.</summary>
    public static RedisLobbyStore Connect(TolvoServerOptions options, ILogger log)
    {
        // Each write waits for Redis's answer on the thread of its command, and the answers arrive
        // through socket completions on the same thread pool: with only a core's worth of threads
        // ready, a burst of commands took them all and every write timed out waiting for an answer
        // that sat in the pool's queue (in the load run, from 20 tables up; 256 ready threads carried
        // 100 tables, 2,048 carry 1,000). Blocked threads cost little; a pool that grows a thread a
        // second cannot keep up. Writes that do not hold a thread are the lasting cure.
        ThreadPool.GetMinThreads(out var workers, out var completions);
        ThreadPool.SetMinThreads(Math.Max(workers, ReadyThreads), completions);
        var config = ConfigurationOptions.Parse(options.Redis);
        // Start even while Redis is away: commands are refused until it is back, then it serves again.
        config.AbortOnConnectFail = false;
        var timeout = (int)options.RedisTimeout.TotalMilliseconds;
        config.ConnectTimeout = timeout;
        config.SyncTimeout = timeout;
        config.AsyncTimeout = timeout;
        config.ReconnectRetryPolicy = new LinearRetry(500);
        return new RedisLobbyStore(ConnectionMultiplexer.Connect(config), options.RedisKeyPrefix, log);
    }

    public void Save(LobbyState state) =>
        Connected().StringSet(prefix + state.Code, JsonSerializer.SerializeToUtf8Bytes(state));

    public void Remove(string code) => Connected().KeyDelete(prefix + code);

    public IReadOnlyList<LobbyState> LoadAll()
    {
        var database = redis.GetDatabase();
        var found = new List<LobbyState>();
        foreach (var endpoint in redis.GetEndPoints())
        {
            var server = redis.GetServer(endpoint);
            if (server.IsReplica)
                continue;
            foreach (var key in server.Keys(database.Database, prefix + "*"))
            {
                try
                {
                    var stored = database.StringGet(key);
                    if (!stored.IsNull && JsonSerializer.Deserialize<LobbyState>((byte[])stored!) is { } state)
                        found.Add(state);
                }
                catch (JsonException e)
                {
                    log.LogError("Stored lobby {Key} cannot be read and is left as it is: {Reason}", (string?)key, e.Message);
                }
            }
        }
        return found;
    }

    public void Dispose() => redis.Dispose();

    /// <summary>The database; while the line to Redis is down a write fails at once instead of waiting out its timeout under a lobby's lock.</summary>
    private IDatabase Connected() =>
        redis.IsConnected ? redis.GetDatabase() : throw new InvalidOperationException("Redis is not connected");
}
