using StackExchange.Redis;
using Tolvo.Server.Options;

namespace Tolvo.Server.Storage;

/// <summary>How the server talks to the Redis of <see cref="TolvoServerOptions.Redis"/>.</summary>
internal static class RedisSettings
{
    /// <summary>
    /// The connection settings. A silo starts even while Redis is away and reconnects by itself;
    /// while the line is down a command fails at once instead of waiting out its timeout in a
    /// lobby's turn, so commands are refused until Redis is back.
    /// </summary>
    public static ConfigurationOptions For(TolvoServerOptions options)
    {
        var config = ConfigurationOptions.Parse(options.Redis);
        config.AbortOnConnectFail = false;
        var timeout = (int)options.RedisTimeout.TotalMilliseconds;
        config.ConnectTimeout = timeout;
        config.SyncTimeout = timeout;
        config.AsyncTimeout = timeout;
        config.ReconnectRetryPolicy = new LinearRetry(500);
        config.BacklogPolicy = BacklogPolicy.FailFast;
        return config;
    }

    /// <summary>The key of the stored lobby or player <paramref name="kind"/> with <paramref name="key"/>.</summary>
    public static RedisKey Key(TolvoServerOptions options, string kind, string key) => options.RedisKeyPrefix + kind + ":" + key;
}
