using System.Diagnostics.Metrics;

namespace Tolvo.Server.Wire;

/// <summary>
/// The server's own instruments (meter "Tolvo.Server"): events taken in, refusals by reason and
/// peers dropped for a full send queue, plus gauges of connections, lobbies and matches that are
/// read when a collector asks. Adding to an instrument nobody listens to costs next to nothing.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    /// <summary>Name of the meter, for exporters to subscribe to.</summary>
    public const string MeterName = "Tolvo.Server";

    private readonly Meter meter;
    private readonly Counter<long> events;
    private readonly Counter<long> refusals;
    private readonly Counter<long> sendQueueDrops;

    public ServerMetrics(IMeterFactory? factory = null)
    {
        meter = factory?.Create(MeterName) ?? new Meter(MeterName);
        events = meter.CreateCounter<long>("tolvo.events", "{event}", "socket.io events taken in for handling");
        refusals = meter.CreateCounter<long>("tolvo.refusals", "{refusal}", "connections, messages and requests refused, by reason");
        sendQueueDrops = meter.CreateCounter<long>("tolvo.send_queue.drops", "{connection}", "peers cut off because their send queue was full");
    }

    /// <summary>One event accepted for its handler.</summary>
    public void Event() => events.Add(1);

    /// <summary>One refusal; <paramref name="reason"/> is one of a few fixed words, never client text.</summary>
    public void Refused(string reason) => refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    /// <summary>A peer dropped because it stopped reading.</summary>
    public void SendQueueDropped() => sendQueueDrops.Add(1);

    /// <summary>Publishes the gauges; each callback is read at collection time.</summary>
    public void Observe(Func<int> connections, Func<int> lobbies, Func<int> matches)
    {
        meter.CreateObservableGauge("tolvo.connections", connections, "{connection}", "open socket.io sessions");
        meter.CreateObservableGauge("tolvo.lobbies", lobbies, "{lobby}", "open lobbies, with or without a match");
        meter.CreateObservableGauge("tolvo.matches", matches, "{match}", "lobbies whose match is under way");
    }

    public void Dispose() => meter.Dispose();
}
