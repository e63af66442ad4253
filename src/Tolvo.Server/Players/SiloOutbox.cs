using System.Buffers;
using System.Collections.Concurrent;

namespace Tolvo.Server.Players;

/// <summary>
/// Frames this silo's lobbies send to sessions on other silos, one line of them per silo: while a
/// delivery to a silo is under way, the frames of every lobby for that silo gather and go together
/// in the next one. At a few moves a second a table, a silo's lobbies send thousands of deliveries
/// a second to each other silo; sent one call each, the calls and their answers cost more than the
/// frames. One delivery at a time a silo keeps every recipient's frames in the order they were sent.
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
        private readonly Lock gate = new();
        private readonly ArrayBufferWriter<byte> gathering = new(4096);
        private TaskCompletionSource? taken;
        private bool sending;

        public Task Add(IReadOnlyList<RemoteFrame> frames)
        {
            Task done;
            lock (gate)
            {
                foreach (var frame in frames)
                    frame.WriteTo(gathering);
                taken ??= new TaskCompletionSource();
                done = taken.Task;
                if (sending)
                    return done;
                sending = true;
            }
            _ = SendAsync();
            return done;
        }

        private async Task SendAsync()
        {
            while (true)
            {
                byte[] batch;
                TaskCompletionSource waiting;
                lock (gate)
                {
                    if (gathering.WrittenCount == 0)
                    {
                        sending = false;
                        return;
                    }
                    batch = gathering.WrittenSpan.ToArray();
                    gathering.ResetWrittenCount();
                    waiting = taken!;
                    taken = null;
                }
                try
                {
                    await line.Deliver(batch).ConfigureAwait(false);
                    waiting.SetResult();
                }
                catch (Exception e)
                {
                    waiting.SetException(e);
                }
            }
        }
    }
}
