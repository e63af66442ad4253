using System.Collections.Concurrent;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>The live sessions, so that a shutdown can say goodbye to every peer, and the slots they may take.</summary>
internal sealed class ConnectionRegistry : IDisposable
{
    private readonly ConcurrentDictionary<SocketConnection, byte> live = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly TimeProvider clock;
    private const string ShuttingDown = "server shutting down";
    private int reserved;

    public ConnectionRegistry(ConnectionCeiling ceiling, TolvoServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Ceiling = ceiling;
        clock = options.WireTimeProvider;
    }

    /// <summary>The ceiling the slots are counted against.</summary>
    public ConnectionCeiling Ceiling { get; }

    public int Count => live.Count;

    public IEnumerable<SocketConnection> All => live.Keys;

    /// <summary>Takes one session slot; false at the ceiling (or once the server is stopping).</summary>
    public bool TryReserve()
    {
        if (stopping.IsCancellationRequested)
            return false;
        if (Interlocked.Increment(ref reserved) <= Ceiling.Sessions)
            return true;
        Interlocked.Decrement(ref reserved);
        return false;
    }

    /// <summary>Gives back a slot taken with <see cref="TryReserve"/>.</summary>
    public void Release() => Interlocked.Decrement(ref reserved);

    /// <summary>Adds a session; one added once the server is stopping is closed at once.</summary>
    public void Add(SocketConnection connection)
    {
        live.TryAdd(connection, 0);
        if (stopping.IsCancellationRequested)
            connection.CloseGoingAway(ShuttingDown);
    }

    public void Remove(SocketConnection connection) => live.TryRemove(connection, out _);

    /// <summary>Closes every session as going away and waits (bounded) until they end.</summary>
    public async Task CloseAllAsync(TimeSpan wait)
    {
        if (!stopping.IsCancellationRequested)
            await stopping.CancelAsync().ConfigureAwait(false);
        // Each is told here rather than through a registration on the token: one per session, held for its life.
        foreach (var connection in live.Keys)
            connection.CloseGoingAway(ShuttingDown);
        var started = clock.GetTimestamp();
        while (!live.IsEmpty && clock.GetElapsedTime(started) < wait)
            await Task.Delay(TimeSpan.FromMilliseconds(20), clock).ConfigureAwait(false);
    }

    public void Dispose() => stopping.Dispose();
}
