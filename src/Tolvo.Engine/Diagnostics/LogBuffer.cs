namespace Tolvo.Engine;

/// <summary>
/// The debug log of one game: kept in memory (bounded) so tests can read it, and
/// optionally echoed to a sink such as the console.
/// </summary>
public sealed class LogBuffer
{
    private const int Capacity = 20_000;
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    /// <summary>Receives every line as it is written (for example to echo it to the console).</summary>
    public Action<LogEntry>? Sink { get; set; }

    internal Func<long>? FrameSource { get; set; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string text, bool isPrivate = false)
    {
        var entry = new LogEntry(level, text, FrameSource?.Invoke() ?? 0, isPrivate);
        lock (gate)
        {
            if (entries.Count == Capacity)
            {
                entries.RemoveRange(0, Capacity / 10);
            }

            entries.Add(entry);
        }

        Sink?.Invoke(entry);
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            return entries.Exists(e => e.Text.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));
        }
    }

    public int Count(string text)
    {
        lock (gate)
        {
            return entries.Count(e => e.Text.Contains(text, StringComparison.Ordinal));
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
