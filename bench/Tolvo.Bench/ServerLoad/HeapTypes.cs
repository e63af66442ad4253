using System.Globalization;
using Microsoft.Diagnostics.Runtime;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// "heap-types PID [ROWS] [PER]": what a process's managed heap holds, by type (objects and bytes,
/// most bytes first), read with ClrMD while the process is stopped. With PER (say, the number of
/// idle connections it holds) each row also shows bytes and objects per one of them. With
/// "--young" only the objects in generations 0 and 1 count: what a young collection has to keep.
/// </summary>
internal static class HeapTypes
{
    public static int Run(string[] args)
    {
        bool young = args.Contains("--young");
        args = [.. args.Where(a => a != "--young")];
        int pid = int.Parse(args[0], CultureInfo.InvariantCulture);
        int rows = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        double per = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0;
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        var dac = Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "libmscordaccore.so");
        using var runtime = target.ClrVersions[0].CreateRuntime(dac, ignoreMismatch: true);
        var byType = new Dictionary<string, (long Count, long Bytes)>();
        var strings = new Dictionary<string, long>();
        foreach (var obj in runtime.Heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.IsFree)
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
        Console.WriteLine(Line(totalCount, totalBytes, per, "(all live and dead objects on the heap)"));
        foreach (var (name, (count, bytes)) in byType.OrderByDescending(p => p.Value.Bytes).Take(rows))
            Console.WriteLine(Line(count, bytes, per, name));
        Console.WriteLine("strings most often held (longer ones by their shape):");
        foreach (var (text, count) in strings.OrderByDescending(p => p.Value).Take(rows))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count,9}  \"{text}\""));
        return 0;
    }

    private static string Line(long count, long bytes, double per, string name) => per > 0
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / per,9:F1} B {count / per,6:F2}  {count,9} {bytes,11}  {name}")
        : string.Create(CultureInfo.InvariantCulture, $"{count,9} {bytes,11}  {name}");
}
