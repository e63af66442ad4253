using System.Diagnostics;

namespace Tolvo.Bench.ServerLoad;

/// <summary>
/// The bots' pauses of one client process on one thread: each pause is an entry in a queue by
/// due time rather than a timer of its own, and a due seat is handed to the thread pool as the
/// work item it is (nothing allocated per pause). It looks about once a millisecond, well below
/// the pauses it keeps and outside every latency the clients time.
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

    /// <summary>Runs <paramref name="item"/> on the thread pool once <paramref name="pause"/> has passed.</summary>
    public void After(TimeSpan pause, IThreadPoolWorkItem item)
    {
        long at = Stopwatch.GetTimestamp() + (long)(pause.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
            due.Enqueue(item, at);
    }

    private void Run()
    {
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            lock (gate)
            {
                while (due.TryPeek(out var item, out long at) && at <= now)
                {
                    due.Dequeue();
                    ThreadPool.UnsafeQueueUserWorkItem(item, preferLocal: false);
                }
            }
            Thread.Sleep(1);
        }
    }
}
