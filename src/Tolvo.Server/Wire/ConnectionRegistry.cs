using System.Collections.Concurrent;
using Tolvo.Server.Options;

namespace Tolvo.Server.Wire;

/// <summary>The live sessions, so that a shutdown can say goodbye to every peer, and the slots they may take.</summary>
internal sealed class ConnectionRegistry : IDisposable
{
    private readonly ConcurrentDictionary<SocketConnection, byte> live = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly TimeProvider clock;
    private int reserved;

    public ConnectionRegistry(ConnectionCeiling ceiling, TolvoServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Ceiling = ceiling;
        clock = options.WireTimeProvider;
    }

    /// <summary>Cancelled when the server shuts down; each session then closes itself.</summary>
    public CancellationToken Stopping => stopping.Token;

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

    public void Add(SocketConnection connection) => live.TryAdd(connection, 0);

    public void Remove(SocketConnection connection) => live.TryRemove(connection, out _);

    /// <summary>Sends the disconnect packet to every peer and waits (bounded) until their sessions end.</summary>
    public async Task CloseAllAsync(TimeSpan wait)
    {
        if (!stopping.IsCancellationRequested)
            await stopping.CancelAsync().ConfigureAwait(false);
        var started = clock.GetTimestamp();
        while (!live.IsEmpty && clock.GetElapsedTime(started) < wait)
            await Task.Delay(TimeSpan.FromMilliseconds(20), clock).ConfigureAwait(false);
    }

    public void Dispose() => stopping.Dispose();
}
