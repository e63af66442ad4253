using System.Globalization;
using Microsoft.Diagnostics.Runtime;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// "heap-types PID [ROWS] [PER]": what a process's managed heap holds, by type (objects and bytes,
/// most bytes first), read with ClrMD while the process is stopped. With PER (say, the number of
/// idle connections it holds) each row also shows bytes and objects per one of them. With
/// "--live" only the objects reachable from the roots count, as a collection would leave them;
/// with "--young" only those in generations 0 and 1 (with both: what a young collection keeps).
/// </summary>
internal static class HeapTypes
{
    public static int Run(string[] args)
    {
        bool liveOnly = args.Contains("--live");
        bool young = args.Contains("--young");
        args = [.. args.Where(a => a is not "--live" and not "--young")];
        int pid = int.Parse(args[0], CultureInfo.InvariantCulture);
        int rows = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        double per = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        var dac = Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "libmscordaccore.so");
        using var runtime = target.ClrVersions[0].CreateRuntime(dac, ignoreMismatch: true);
        var byType = new Dictionary<string, (long Count, long Bytes)>();
        var strings = new Dictionary<string, long>();
        var live = liveOnly ? Reachable(runtime.Heap) : null;
        foreach (var obj in runtime.Heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.IsFree || (live is not null && !live.Contains(obj.Address)))
                continue;
            if (young && runtime.Heap.GetSegmentByAddress(obj.Address)?.GetGeneration(obj.Address) is not (Generation.Generation0 or Generation.Generation1))
                continue;
            var name = obj.Type?.Name ?? "?";
            if (obj.Type?.IsString == true)
            {
                // Strings by shape (digits and letters of ids blurred), so that each connection's own count as one.
                var text = obj.AsString(64) ?? "";
                var shape = new string([.. text.Select(c => char.IsAsciiLetterOrDigit(c) ? '#' : c)]);
                var key = text.Length <= 12 ? text : shape;
                strings[key] = strings.GetValueOrDefault(key) + 1;
            }
            var (count, bytes) = byType.GetValueOrDefault(name);
            byType[name] = (count + 1, bytes + (long)obj.Size);
        }
        long totalBytes = byType.Values.Sum(v => v.Bytes), totalCount = byType.Values.Sum(v => v.Count);
        Console.WriteLine(Line(totalCount, totalBytes, per, live is null ? "(all live and dead objects on the heap)" : "(the objects reachable from the roots)"));
        foreach (var (name, (count, bytes)) in byType.OrderByDescending(p => p.Value.Bytes).Take(rows))
            Console.WriteLine(Line(count, bytes, per, name));
        Console.WriteLine("strings most often held (longer ones by their shape):");
        foreach (var (text, count) in strings.OrderByDescending(p => p.Value).Take(rows))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count,9}  \"{text}\""));
        return 0;
    }

    // Marks from the roots, as the collector would: what is left is what the process really holds.
    private static HashSet<ulong> Reachable(ClrHeap heap)
    {
        var seen = new HashSet<ulong>();
        var pending = new Stack<ulong>();
        foreach (var root in heap.EnumerateRoots())
            pending.Push(root.Object.Address);
        while (pending.TryPop(out var address))
        {
            if (address == 0 || !seen.Add(address))
                continue;
            var obj = heap.GetObject(address);
            if (!obj.IsValid)
                continue;
            foreach (var child in obj.EnumerateReferenceAddresses(carefully: true))
                pending.Push(child);
        }
        return seen;
    }

    private static string Line(long count, long bytes, double per, string name) => per > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / per,9:F1} B {count / per,6:F2}  {count,9} {bytes,11}  {name}")
        : string.Create(CultureInfo.InvariantCulture, $"{count,9} {bytes,11}  {name}");
}
