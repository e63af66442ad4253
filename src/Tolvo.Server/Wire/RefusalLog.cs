using Microsoft.Extensions.Logging;

namespace Tolvo.Server.Wire;

/// <summary>
/// Logs the refusals of one connection or one address at a bounded rate: the first few of each
/// interval one by one, the rest as one summary line with a count per reason, so a peer that
/// sends nothing but bad frames costs a few lines every ten seconds, not one per frame. Every
/// refusal is counted in the metrics. The intervals follow the server's clock
/// (<see cref="Options.TolvoServerOptions.TimeProvider"/>), which tests can move.
/// </summary>
internal sealed class RefusalLog(ILogger log, string subject, TimeProvider clock, ServerMetrics metrics)
{
    /// <summary>Refusals logged one by one in each interval.</summary>
    public const int LinesPerInterval = 5;

    /// <summary>Length of an interval.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private readonly Lock gate = new();
    private readonly Dictionary<string, int> unlogged = new(StringComparer.Ordinal);
    private long intervalStart = clock.GetTimestamp();
    private int logged;

    /// <summary>
    /// Counts a refusal and logs <paramref name="message"/> unless this interval's lines are used up.
    /// <paramref name="reason"/> is a fixed word (it becomes a metric label); any client text in
    /// <paramref name="message"/> must already be escaped with <see cref="LogText.Escape"/>.
    /// </summary>
    public void Refuse(string reason, string message, LogLevel level = LogLevel.Warning)
    {
        metrics.Refused(reason);
        lock (gate)
        {
            if (clock.GetElapsedTime(intervalStart) >= Interval)
            {
                FlushLocked();
                intervalStart = clock.GetTimestamp();
            }
            if (logged >= LinesPerInterval)
            {
                unlogged[reason] = unlogged.GetValueOrDefault(reason) + 1;
                return;
            }
            logged++;
        }
        if (log.IsEnabled(level))
            log.Log(level, "{Subject}: {Message}", subject, message);
    }

    /// <summary>Writes the summary of what was not logged one by one (at the end of a connection).</summary>
    public void Flush()
    {
        lock (gate)
            FlushLocked();
    }

    private void FlushLocked()
    {
        logged = 0;
        if (unlogged.Count == 0)
            return;
        int total = unlogged.Values.Sum();
        var byReason = string.Join(", ", unlogged.Select(r => $"{r.Key} {r.Value}"));
        unlogged.Clear();
        log.LogWarning("{Subject}: {Count} more refusals not logged one by one ({Reasons})", subject, total, byReason);
    }
}
