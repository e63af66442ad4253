using System.Globalization;
using Microsoft.Diagnostics.Runtime;
using ClrMdGeneration = Microsoft.Diagnostics.Runtime.Generation;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// Which long-lived objects of a process point at young ones, read from its heap with ClrMD.
/// A young collection must scan every card (256 bytes of an older generation) written with a
/// young reference since the last one, so these are the objects that make it long however
/// little survives. The process is stopped while it is read.
/// </summary>
internal static class OldToYoung
{
    private const int CardBytes = 256;

    /// <summary>The older objects' types by the cards they dirty, most first, with the young types they hold.</summary>
    public static string Report(int pid, int rows)
    {
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        // The DAC beside this process's own runtime: the server runs on the same one.
        var dac = Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "libmscordaccore.so");
        using var runtime = target.ClrVersions[0].CreateRuntime(dac, ignoreMismatch: true);
        var heap = runtime.Heap;
        var byType = new Dictionary<string, Holder>();
        var allCards = new HashSet<ulong>();
        long objects = 0;
        foreach (var obj in heap.EnumerateObjects())
        {
            if (!obj.IsValid || Generation(heap, obj.Address) is ClrMdGeneration.Generation0 or null)
                continue;
            objects++;
            Holder? holder = null;
            foreach (var reference in obj.EnumerateReferencesWithFields(carefully: false, considerDependantHandles: false))
            {
                if (Generation(heap, reference.Object.Address) != ClrMdGeneration.Generation0)
                    continue;
                var name = obj.Type?.Name ?? "?";
                holder ??= byType.TryGetValue(name, out var known) ? known : byType[name] = new Holder();
                ulong card = (obj.Address + (ulong)reference.Offset) / CardBytes;
                holder.Cards.Add(card);
                allCards.Add(card);
                var young = reference.Object.Type?.Name ?? "?";
                holder.Young[young] = holder.Young.GetValueOrDefault(young) + 1;
            }
            if (holder is not null)
                holder.Objects++;
        }
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture,
                $"old objects pointing at young ones: {byType.Values.Sum(h => h.Objects)} of {objects} older objects, {allCards.Count} cards ({allCards.Count * (long)CardBytes / 1024} KiB to scan at the least)"),
        };
        foreach (var (name, holder) in byType.OrderByDescending(p => p.Value.Cards.Count).Take(rows))
        {
            var young = string.Join(", ", holder.Young.OrderByDescending(p => p.Value).Take(3).Select(p => $"{p.Key} {p.Value}"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  {holder.Cards.Count,7} cards {holder.Objects,7} objects  {name}  -> {young}"));
        }
        return string.Join(Environment.NewLine, lines);
    }

    private static ClrMdGeneration? Generation(ClrHeap heap, ulong address) =>
        heap.GetSegmentByAddress(address) is { } segment ? segment.GetGeneration(address) : null;

    private sealed class Holder
    {
        public HashSet<ulong> Cards { get; } = [];

        public Dictionary<string, int> Young { get; } = [];

        public long Objects { get; set; }
    }
}
