using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>
/// How many connections the server takes at once. Each one holds a file descriptor, and running
/// out of descriptors takes the whole process down, so the ceiling stays below the process's
/// limit with room for files, Redis and the cluster. Kestrel closes connections beyond
/// <see cref="Connections"/> at once; game sessions stop a little earlier, at <see cref="Sessions"/>,
/// so that health checks, metrics and the 503 for a newcomer still get through at the ceiling.
/// </summary>
internal sealed record ConnectionCeiling(int Connections, int Sessions, long? DescriptorLimit)
{
    /// <summary>The ceiling where the system sets no descriptor limit (or it cannot be read).</summary>
    public const int WithoutLimit = 100_000;

    // Descriptors kept free below the limit: a tenth of it, and at least this many.
    private const int MinimumHeadroom = 256;

    /// <summary>The ceiling from <see cref="TolvoServerOptions.MaxConnections"/>, or from the descriptor limit when that is 0.</summary>
    public static ConnectionCeiling For(TolvoServerOptions options, long? descriptorLimit)
    {
        int connections = options.MaxConnections > 0 ? options.MaxConnections : FromDescriptors(descriptorLimit);
        return new ConnectionCeiling(connections, connections - Reserve(connections), descriptorLimit);
    }

    /// <summary>Connections allowed under a descriptor limit: the limit less its headroom, at least 16.</summary>
    public static int FromDescriptors(long? limit)
    {
        if (limit is null)
            return WithoutLimit;
        long headroom = Math.Max(MinimumHeadroom, limit.Value / 10);
        return (int)Math.Clamp(limit.Value - headroom, 16, int.MaxValue);
    }

    // One in twenty, at least one, is kept for requests that are not game sessions.
    private static int Reserve(int connections) => Math.Max(1, connections / 20);
}
