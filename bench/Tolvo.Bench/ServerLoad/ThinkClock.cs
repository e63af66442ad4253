using System.Diagnostics;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// The bots' pauses of one client process on one thread: each pause is an entry in a queue by
/// due time rather than a timer of its own, and a due seat's action runs on this thread (it only
/// writes a frame into the socket, never waits), which spares the thread pool a hand-over a move.
/// It looks about once a millisecond, well below the pauses it keeps and outside every latency
/// the clients time (a move is timed from its send).
/// </summary>
internal sealed class ThinkClock
{
    private readonly PriorityQueue<IThreadPoolWorkItem, long> due = new();
    private readonly Lock gate = new();

    private ThinkClock()
    {
        new Thread(Run) { IsBackground = true, Name = "think clock" }.Start();
    }

    /// <summary>The process's clock, started on first use.</summary>
    public static ThinkClock Shared { get; } = new();

    /// <summary>Runs <paramref name="item"/> once <paramref name="pause"/> has passed.</summary>
    public void After(TimeSpan pause, IThreadPoolWorkItem item)
    {
        long at = Stopwatch.GetTimestamp() + (long)(pause.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
            due.Enqueue(item, at);
    }

    private void Run()
    {
        var ready = new List<IThreadPoolWorkItem>();
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            lock (gate)
            {
                while (due.TryPeek(out var item, out long at) && at <= now)
                    ready.Add(due.Dequeue());
            }
            // Outside the lock: the seats' next pauses are queued meanwhile without waiting.
            foreach (var item in ready)
                item.Execute();
            ready.Clear();
            Thread.Sleep(1);
        }
    }
}
