using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// How many connections the server takes at once. Each one holds a file descriptor, and running
/// out of descriptors takes the whole process down, so the ceiling stays below the process's
/// limit with room for files, Redis and the cluster. Kestrel counts a connection as plain until
/// it upgrades to a WebSocket and as upgraded after, so the ceiling is split: game sessions may
/// take <see cref="Sessions"/>, and <see cref="Plain"/> is left for connections that have not
/// upgraded (a handshake under way, health checks, metrics, the 503 for a newcomer).
/// </summary>
internal sealed record ConnectionCeiling(int Connections, int Sessions, int Plain, long? DescriptorLimit)
{
    /// <summary>The ceiling where the system sets no descriptor limit (or it cannot be read).</summary>
    public const int WithoutLimit = 100_000;

    // Descriptors kept free below the limit: a tenth of it, and at least this many.
    private const int MinimumHeadroom = 256;

    // Plain connections: one in twenty, and at least this many.
    private const int MinimumPlain = 4;

    /// <summary>The ceiling from <see cref="TolvoServerOptions.MaxConnections"/>, or from the descriptor limit when that is 0.</summary>
    public static ConnectionCeiling For(TolvoServerOptions options, long? descriptorLimit)
    {
        int connections = options.MaxConnections > 0 ? options.MaxConnections : FromDescriptors(descriptorLimit);
        int plain = Math.Max(MinimumPlain, connections / 20);
        return new ConnectionCeiling(connections, Math.Max(1, connections - plain), plain, descriptorLimit);
    }

    /// <summary>Connections allowed under a descriptor limit: the limit less its headroom, at least 16.</summary>
    public static int FromDescriptors(long? limit)
    {
        if (limit is null)
            return WithoutLimit;
        long headroom = Math.Max(MinimumHeadroom, limit.Value / 10);
        return (int)Math.Clamp(limit.Value - headroom, 16, int.MaxValue);
    }
}
