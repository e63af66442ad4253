using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// Follows a process's runtime counters (what dotnet-counters shows) over the diagnostics
/// port: bytes allocated and collections per generation while recording, and each collection's
/// pause from the GC events (<see cref="GcPauses"/>).
/// </summary>
internal sealed class GcWatch : IDisposable
{
    private readonly EventPipeSession session;
    private readonly Task pump;
    private readonly Lock gate = new();
    private readonly GcPauses pauses = new();
    private volatile bool recording;
    // Counter figures come in blocks, a second or more late: one stamped before the recording
    // started (a collection just before it, say) is not counted in it.
    private DateTime since = DateTime.MaxValue;
    private double allocated;
    private double gen0;
    private double gen1;
    private double gen2;
    private double pausedMs;
    private double contentions;
    private double workItems;

    private GcWatch(int pid)
    {
        var provider = new EventPipeProvider("System.Runtime", EventLevel.Informational, 0,
            new Dictionary<string, string> { ["EventCounterIntervalSec"] = "1" });
        session = new DiagnosticsClient(pid).StartEventPipeSession([provider, GcPauses.Provider], requestRundown: false);
        pump = Task.Run(Pump);
    }

    /// <summary>A watch on the process, or null when its diagnostics port does not answer.</summary>
    public static GcWatch? TryStart(int pid)
    {
        try
        {
            return new GcWatch(pid);
        }
        catch (Exception e) when (e is ServerNotAvailableException or UnsupportedCommandException or IOException or TimeoutException)
        {
            Console.WriteLine($"(GC counters of process {pid} unavailable: {e.Message})");
            return null;
        }
    }

    public bool Recording
    {
        get => recording;
        set
        {
            if (value)
                since = DateTime.Now;
            recording = pauses.Recording = value;
        }
    }

    public string Summary(string who, double seconds, long moves)
    {
        lock (gate)
        {
            var perMove = moves > 0 ? allocated / moves / 1024 : 0;
            return pauses.Summary(who) + Environment.NewLine + FormattableString.Invariant(
                $"{who} GC: {allocated / seconds / 1e6:F1} MB/s allocated ({perMove:F2} KiB a move), collections gen0 {gen0 / seconds:F1}/s, gen1 {gen1:F0}, gen2 {gen2:F0} in {seconds:F0} s, paused {pausedMs:F0} ms ({pausedMs / Math.Max(1, gen0 + gen1 + gen2):F1} ms a collection), {contentions / seconds:F0} lock contentions/s, {(moves > 0 ? workItems / moves : 0):F1} thread-pool work items a move");
        }
    }

    public void Dispose()
    {
        try
        {
            session.Stop();
        }
        catch (Exception e) when (e is ServerNotAvailableException or IOException or TimeoutException)
        {
            // the server is gone already
        }
        pump.Wait(TimeSpan.FromSeconds(5));
        session.Dispose();
    }

    private void Pump()
    {
        try
        {
            using var source = new EventPipeEventSource(session.EventStream);
            pauses.Attach(source);
            source.Dynamic.All += OnEvent;
            source.Process();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or EndOfStreamException or NotImplementedException)
        {
            // The session ended; the parser throws NotImplementedException on a stream cut off mid-block.
        }
    }

    private void OnEvent(TraceEvent e)
    {
        if (!recording || e.TimeStamp < since || e.EventName != "EventCounters" || e.PayloadValue(0) is not IDictionary<string, object> outer
            || outer.TryGetValue("Payload", out var inner) is false || inner is not IDictionary<string, object> counter)
            return;
        var name = counter.TryGetValue("Name", out var n) ? n as string : null;
        double Value(string key) => counter.TryGetValue(key, out var v) ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
        lock (gate)
        {
            switch (name)
            {
                case "alloc-rate": allocated += Value("Increment"); break;
                case "gen-0-gc-count": gen0 += Value("Increment"); break;
                case "gen-1-gc-count": gen1 += Value("Increment"); break;
                case "gen-2-gc-count": gen2 += Value("Increment"); break;
                case "total-pause-time-by-gc": pausedMs += Value("Increment"); break;
                case "monitor-lock-contention-count": contentions += Value("Increment"); break;
                case "threadpool-completed-items-count": workItems += Value("Increment"); break;
            }
        }
    }
}
