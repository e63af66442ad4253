using System.Buffers;
using System.Collections.Concurrent;

namespace Tolvo.Server.Players;

/// <summary>
/// Frames this silo's lobbies send to sessions on other silos, one line of them per silo: while
/// deliveries to a silo are under way, the frames of every lobby for that silo gather and go
/// together in the next one. At a few moves a second a table, a silo's lobbies send thousands of
/// deliveries a second to each other silo; sent one call each, the calls and their answers cost
/// more than the frames. Two go at a time, so a batch need not wait for the answer to the one
/// before; they are numbered, and the receiving silo hands them on in that order
/// (<see cref="InboundRoute"/>), which keeps every recipient's frames in the order they were sent.
/// </summary>
internal sealed class SiloOutbox
{
    private readonly ConcurrentDictionary<ISiloLine, Route> routes = new();

    /// <summary>
    /// Sends <paramref name="frames"/> to the silo of <paramref name="line"/> behind every frame
    /// sent there before. The task ends when that silo has taken them, and fails when it did not
    /// (with the frames of the other lobbies that went with them).
    /// </summary>
    public Task Send(ISiloLine line, IReadOnlyList<RemoteFrame> frames) => routes.GetOrAdd(line, l => new Route(l)).Add(frames);

    private sealed class Route(ISiloLine line)
    {
        // One more would cut a batch's wait further, but each takes a call and an answer of its own.
        private const int UnderWay = 2;

        private readonly Guid id = Guid.NewGuid();
        private readonly Lock gate = new();
        private readonly ArrayBufferWriter<byte> gathering = new(4096);
        private TaskCompletionSource? taken;
        private long sequence;
        private int sending;

        public Task Add(IReadOnlyList<RemoteFrame> frames)
        {
            Task done, call;
            TaskCompletionSource waiting;
            lock (gate)
            {
                foreach (var frame in frames)
                    frame.WriteTo(gathering);
                taken ??= new TaskCompletionSource();
                done = taken.Task;
                if (sending == UnderWay)
                    return done;
                call = Start(out waiting);
            }
            _ = FinishAsync(call, waiting);
            return done;
        }

        // Under the lock, so that the calls leave in the order they are numbered (the receiving
        // silo would put them back in order anyway, but holding one there delays it).
        private Task Start(out TaskCompletionSource waiting)
        {
            var batch = gathering.WrittenSpan.ToArray();
            gathering.ResetWrittenCount();
            waiting = taken!;
            taken = null;
            sending++;
            try
            {
                return line.Deliver(id, sequence++, batch);
            }
            catch (Exception e)
            {
                return Task.FromException(e);
            }
        }

        private async Task FinishAsync(Task call, TaskCompletionSource waiting)
        {
            while (true)
            {
                try
                {
                    await call.ConfigureAwait(false);
                    waiting.SetResult();
                }
                catch (Exception e)
                {
                    waiting.SetException(e);
                }
                lock (gate)
                {
                    sending--;
                    if (gathering.WrittenCount == 0)
                        return;
                    call = Start(out waiting);
                }
            }
        }
    }
}
