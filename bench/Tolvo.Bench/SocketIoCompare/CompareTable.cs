/*
 * Turns the figures collected by a comparison run into Markdown, with invariant number formatting
 * throughout. Row writes one server's result in one round, both for the run's progress lines and
 * for the first table of Render, whose header and cell order must stay in step with it. Render
 * then adds a second table through Summary, which takes medians across rounds per server and the
 * median of per-round ratios. Missing or non-finite figures pass through as null, NaN or infinity
 * until Format shows a dash.
 */
using System.Globalization;
using System.Text;

namespace Tolvo.Bench.SocketIoCompare;

/// <summary>The comparison's figures as Markdown tables: a row per round and server, then the medians and the ratios.</summary>
internal static class CompareTable
{
    /// <summary>
    /// Key under which CompareRun stores the flat-out phase; the fixed-rate phases use their rate's
    /// digits, so the two kinds cannot collide.
    /// </summary>
    public const string Flat = "flat";

    public static string Row(ServerFigures f, CompareSettings settings)
    {
        var row = new StringBuilder();
        row.Append(CultureInfo.InvariantCulture, $"| {f.Round} | {f.Name} | {f.LoadAverage:F1} | {Get(f, Flat, p => p.MovesPerSecond, "N0")} | {Get(f, Flat, p => p.Cores, "F2")} | {Get(f, Flat, p => p.GeneratorCores, "F2")} |");
        foreach (int rate in settings.Rates)
        {
            var key = Key(rate);
            // Three cells per rate, matching the three headings and three alignment marks Render
            // adds for the same rate.
            row.Append(CultureInfo.InvariantCulture,
                $" {Get(f, key, p => p.MovesPerSecond, "N0")} | {Get(f, key, p => p.P50, "F2")} / {Get(f, key, p => p.P99, "F2")} | {Get(f, key, p => p.CpuMicrosPerMove, "F0")} ({Get(f, key, p => p.Cores, "F2")}) |");
        }
        row.Append(CultureInfo.InvariantCulture, $" {Format(f.IdleBytesPerConnection / 1024, "F1")} |");
        return row.ToString();
    }

    public static string Render(List<ServerFigures> results, CompareSettings settings)
    {
        var text = new StringBuilder();
        text.Append("| round | server | load | flat out: moves/s | flat out: cores | flat out: generator cores |");
        foreach (int rate in settings.Rates)
            text.Append(CultureInfo.InvariantCulture, $" {rate}/s a room: moves/s delivered | {rate}/s: p50 / p99 ms | {rate}/s: CPU µs a move (cores) |");
        text.AppendLine(" KiB an idle connection |");
        text.Append("|---:|---|---:|---:|---:|---:|");
        foreach (int _ in settings.Rates)
            text.Append("---:|---:|---:|");
        text.AppendLine("---:|");
        foreach (var f in results)
            text.AppendLine(Row(f, settings));

        text.AppendLine();
        // Names keep the order of their first result, which sets the column order below.
        var names = results.Select(r => r.Name).Distinct().ToList();
        // Every other server against the Node one (or the last named).
        var against = names.Contains("node") ? "node" : names[^1];
        // With a single server this is empty, so the ratio columns disappear from heading,
        // alignment row and body alike.
        var others = names.Where(n => n != against).ToList();
        text.AppendLine("| figure (median of the rounds) | " + string.Join(" | ", names) + " |"
            + string.Concat(others.Select(o => $" {o} / {against} (median of the rounds' ratios) |")));
        text.AppendLine("|---|" + string.Concat(names.Concat(others).Select(_ => "---:|")));
        Summary(text, results, names, others, against, "moves/s flat out", f => Phase(f, Flat)?.MovesPerSecond, "N0");
        foreach (int rate in settings.Rates)
        {
            Summary(text, results, names, others, against, $"p50 ms at {rate}/s a room", f => Phase(f, Key(rate))?.P50, "F2");
            Summary(text, results, names, others, against, $"p99 ms at {rate}/s a room", f => Phase(f, Key(rate))?.P99, "F2");
            Summary(text, results, names, others, against, $"CPU µs a move at {rate}/s a room", f => Phase(f, Key(rate))?.CpuMicrosPerMove, "F0");
        }
        Summary(text, results, names, others, against, "KiB an idle connection", f => f.IdleBytesPerConnection / 1024, "F1");
        return text.ToString();
    }

    private static void Summary(
        StringBuilder text, List<ServerFigures> results, List<string> names, List<string> others, string against, string name, Func<ServerFigures, double?> figure, string format)
    {
        text.Append("| ").Append(name).Append(" |");
        foreach (var server in names)
            text.Append(' ').Append(Format(Median(results.Where(r => r.Name == server).Select(figure)), format)).Append(" |");
        foreach (var other in others)
        {
            // The servers of a round ran one after the other, so the ratio within a round is the fairer figure on a shared machine.
            var ratios = results.GroupBy(r => r.Round).Select(g =>
            {
                var a = g.FirstOrDefault(r => r.Name == other);
                var b = g.FirstOrDefault(r => r.Name == against);
                // Null if either server has no result in this round; a zero divisor gives infinity
                // or NaN, which Median drops along with the nulls.
                return a is null || b is null ? null : figure(a) / figure(b);
            });
            var ratio = Median(ratios);
            // Small ratios get a third decimal, so 0.034 is not cut to 0.03. A null ratio fails
            // the comparison, takes "F2" and prints as a dash.
            text.Append(' ').Append(Format(ratio, ratio < 0.1 ? "0.00#" : "F2")).Append(" |");
        }
        text.AppendLine();
    }

    private static double? Median(IEnumerable<double?> values)
    {
        // Only finite values count, so a round without a figure shrinks the sample instead of
        // pulling the median down.
        var sorted = values.Where(v => v is { } x && double.IsFinite(x)).Select(v => v!.Value).Order().ToArray();
        if (sorted.Length == 0)
            return null;
        int mid = sorted.Length / 2;
        // For 1, 2, 3, 10 mid is 2 and the result (2 + 3) / 2 = 2.5; for 1, 5, 9 mid is 1 and the
        // result 5.
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>
    /// Must give the same text CompareRun uses when it stores a rate's phase, or the lookup finds
    /// nothing.
    /// </summary>
    private static string Key(int rate) => rate.ToString(CultureInfo.InvariantCulture);

    private static PhaseFigures? Phase(ServerFigures f, string key) => f.Phases.GetValueOrDefault(key);

    private static string Get(ServerFigures f, string key, Func<PhaseFigures, double> figure, string format) =>
        Format(Phase(f, key) is { } p ? figure(p) : null, format);

    /// <summary>
    /// The finite check matters for CPU per move, which is NaN when a phase counted no moves.
    /// </summary>
    private static string Format(double? value, string format) =>
        value is { } v && double.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "-";
}
