using System.Diagnostics;
using Project.Networking;

namespace Tolvo.Client.Tests.net;

/// <summary>Collects the connection's log lines (written on the dispatching thread).</summary>
internal sealed class ListLog : IConnectionLog
{
    public List<string> Lines { get; } = [];

    public List<string> Errors { get; } = [];

    public void Log(string message) => Lines.Add(message);

    public void LogError(string message) => Errors.Add(message);

    public bool Has(string part) => Lines.Concat(Errors).Any(l => l.Contains(part, StringComparison.Ordinal));
}

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualClock : TimeProvider
{
    private long now;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref now);

    public void Advance(TimeSpan by) => Interlocked.Add(ref now, by.Ticks);
}

internal static class Dispatching
{
    /// <summary>
    /// Dispatches on the calling thread until <paramref name="done"/> holds, waiting for the network
    /// between rounds (never a fixed sleep); fails after a generous bound.
    /// </summary>
    public static async Task UntilAsync(this SocketConnection connection, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var queued = connection.WhenQueuedAsync();
            connection.Dispatch();
            if (done())
                return;
            var left = Peer.ScriptedPeer.Patience - watch.Elapsed;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException("The awaited condition did not come about.");
            try
            {
                await queued.WaitAsync(left);
            }
            catch (TimeoutException)
            {
                // Looped once more: the condition is checked a last time before failing.
            }
        }
    }

    public static ConnectionSettings Quick(string url) => new()
    {
        Url = url,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        ReconnectDelay = TimeSpan.FromMilliseconds(5),
        ReconnectDelayMax = TimeSpan.FromMilliseconds(20),
    };
}
