using System.Globalization;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Parsers;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// Each collection of a process as the runtime's GC events tell it: how long the threads were
/// stopped, how much of that was getting them stopped, and what the collection found alive
/// (bytes promoted, and through which roots). The counters only give a sum per second; a
/// pause's length is explained by what one collection had to mark.
/// </summary>
internal sealed class GcPauses
{
    /// <summary>The root kinds of the runtime's "mark with type" event, in its order.</summary>
    private static readonly string[] RootKinds = ["stacks", "finalizer queue", "handles", "older generations", "sized refs", "overflow"];

    private readonly Lock gate = new();
    private readonly List<Collection> done = [];
    private Collection? current;
    private double suspendStarted;
    private double suspendEnded;

    /// <summary>The runtime provider with the GC keyword at the level that carries mark and heap events.</summary>
    public static Microsoft.Diagnostics.NETCore.Client.EventPipeProvider Provider { get; } =
        new(ClrTraceEventParser.ProviderName, System.Diagnostics.Tracing.EventLevel.Informational, (long)ClrTraceEventParser.Keywords.GC);

    public bool Recording { get; set; }

    public void Attach(TraceEventSource source)
    {
        var clr = source.Clr;
        clr.GCSuspendEEStart += e => suspendStarted = e.TimeStampRelativeMSec;
        clr.GCSuspendEEStop += e => suspendEnded = e.TimeStampRelativeMSec;
        clr.GCStart += OnStart;
        clr.GCStop += OnEnd;
        clr.GCMarkWithType += OnMark;
        clr.GCHeapStats += OnHeapStats;
        clr.GCGlobalHeapHistory += OnGlobalHistory;
        clr.GCRestartEEStop += OnRestarted;
    }

    /// <summary>One line a generation: collections, pause and suspension (median and worst), promoted bytes and roots.</summary>
    public string Summary(string who)
    {
        lock (gate)
        {
            var lines = new List<string>();
            foreach (var group in done.GroupBy(c => c.Kind).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                var list = group.ToList();
                var pauses = list.Select(c => c.PauseMs).Order().ToArray();
                var suspends = list.Select(c => c.SuspendMs).Order().ToArray();
                var promoted = list.Select(c => c.PromotedBytes / 1024.0).Order().ToArray();
                var roots = string.Join(", ", Enumerable.Range(0, RootKinds.Length)
                    .Select(k => (k, bytes: list.Average(c => c.MarkedBytes[k])))
                    .Where(r => r.bytes > 0 || list.Average(c => c.MarkMs[r.k]) >= 0.05)
                    .Select(r => string.Create(CultureInfo.InvariantCulture, $"{RootKinds[r.k]} {r.bytes / 1024:F0} KiB in {list.Average(c => c.MarkMs[r.k]):F1} ms")));
                var rest = list.Average(c => c.AfterMarkMs);
                var heaps = string.Join("/", list.Select(c => c.Heaps).Distinct().Order());
                var reasons = string.Join(", ", list.GroupBy(c => c.Reason).Select(r => $"{r.Count()} {r.Key}"));
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{who} {group.Key}: {list.Count} collections ({reasons}) on {heaps} heaps, pause median {Median(pauses):F1} ms max {pauses[^1]:F1} ms (of it suspending the threads: median {Median(suspends):F2} ms, max {suspends[^1]:F2} ms), promoted median {Median(promoted):F0} KiB max {promoted[^1]:F0} KiB; marked a collection through {roots}, then {rest:F1} ms to the end; heap after the last: {list[^1].Heap}"));
            }
            return lines.Count == 0 ? $"{who}: no collection while recording" : string.Join(Environment.NewLine, lines);
        }
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private void OnStart(GCStartTraceData e)
    {
        lock (gate)
            current = Recording ? new Collection(e.Depth, e.Type == GCType.BackgroundGC, e.Reason, suspendEnded - suspendStarted, suspendStarted, e.TimeStampRelativeMSec) : null;
    }

    private void OnEnd(GCEndTraceData e)
    {
        lock (gate)
            current?.Ended(e.TimeStampRelativeMSec);
    }

    private void OnMark(GCMarkWithTypeTraceData e)
    {
        lock (gate)
        {
            if (current is not null && e.Type >= 0 && e.Type < RootKinds.Length)
                current.Marked(e.HeapNum, e.Type, e.Promoted, e.TimeStampRelativeMSec);
        }
    }

    private void OnHeapStats(GCHeapStatsTraceData e)
    {
        lock (gate)
        {
            if (current is null)
                return;
            current.PromotedBytes = current.Generation == 0 ? e.TotalPromotedSize0 : e.TotalPromotedSize0 + e.TotalPromotedSize1;
            current.Heap = new HeapAfter(e.GenerationSize0, e.GenerationSize1, e.GenerationSize2, e.GenerationSize3 + e.GenerationSize4, e.GCHandleCount, e.PinnedObjectCount);
        }
    }

    private void OnGlobalHistory(GCGlobalHeapHistoryTraceData e)
    {
        lock (gate)
        {
            if (current is not null)
                current.Heaps = e.NumHeaps;
        }
    }

    private void OnRestarted(GCNoUserDataTraceData e)
    {
        lock (gate)
        {
            if (current is null)
                return;
            current.PauseMs = e.TimeStampRelativeMSec - current.SuspendStartedMs;
            done.Add(current);
            current = null;
        }
    }

    private sealed class Collection(int generation, bool background, GCReason reason, double suspendMs, double suspendStartedMs, double startedMs)
    {
        // Each GC thread reports a kind of root when it has marked through it, so the time since
        // its previous report is what that kind cost it; the slowest thread sets the pause.
        private readonly Dictionary<int, double> lastReport = [];

        public int Generation { get; } = generation;

        public GCReason Reason { get; } = reason;

        /// <summary>"gen0", or "gen2 background": a background collection marks while the program runs, so its pause is only the stop at its start.</summary>
        public string Kind { get; } = background ? $"gen{generation} background" : $"gen{generation}";

        public double SuspendMs { get; } = suspendMs;

        public double SuspendStartedMs { get; } = suspendStartedMs;

        public double PauseMs { get; set; }

        public long PromotedBytes { get; set; }

        public long[] MarkedBytes { get; } = new long[RootKinds.Length];

        /// <summary>The longest time a GC thread spent on each kind of root.</summary>
        public double[] MarkMs { get; } = new double[RootKinds.Length];

        /// <summary>From the last thread's end of marking to the collection's end: planning, moving or sweeping the young objects.</summary>
        public double AfterMarkMs { get; private set; }

        public void Marked(int heap, int kind, long bytes, double at)
        {
            MarkedBytes[kind] += bytes;
            MarkMs[kind] = Math.Max(MarkMs[kind], at - lastReport.GetValueOrDefault(heap, startedMs));
            lastReport[heap] = at;
        }

        public void Ended(double at) => AfterMarkMs = at - (lastReport.Count == 0 ? startedMs : lastReport.Values.Max());

        public HeapAfter? Heap { get; set; }

        public int Heaps { get; set; }
    }

    /// <summary>The heap as a collection left it: generation sizes (large and pinned object heaps together), handles, pinned objects.</summary>
    private sealed record HeapAfter(long Gen0, long Gen1, long Gen2, long LargeAndPinned, long Handles, long Pinned)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"gen0 {Gen0 / 1048576.0:F1} MiB, gen1 {Gen1 / 1048576.0:F1} MiB, gen2 {Gen2 / 1048576.0:F1} MiB, large+pinned {LargeAndPinned / 1048576.0:F1} MiB, {Handles} handles, {Pinned} pinned objects");
    }
}
