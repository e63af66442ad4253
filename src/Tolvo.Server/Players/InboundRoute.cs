namespace Tolvo.Server.Players;

/// <summary>
/// The deliveries one other silo's <see cref="SiloOutbox"/> route sends to this silo, handed on in
/// the order they were numbered. A route has more than one delivery under way at a time, and the
/// runtime does not promise that calls arrive in the order they were made, so one that comes
/// before its predecessor is held until that one has been handed on; its call is answered then.
/// A predecessor that has not come within <see cref="HoldLimit"/> is given up: the held ones go
/// on, and should it come after all it is refused, so its sender counts its recipients as
/// dropped (and puts them back) rather than their frames arriving out of order.
/// </summary>
internal sealed class InboundRoute(TimeProvider clock, Action<byte[]> handOn)
{
    /// <summary>How long a delivery waits for the one numbered before it.</summary>
    public static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(1);

    private readonly Lock gate = new();
    private readonly SortedDictionary<long, Held> held = [];
    private long next;
    private ITimer? giveUp;

    /// <summary>
    /// Takes delivery <paramref name="sequence"/>; null <paramref name="frames"/> takes its place in
    /// the order without handing anything on (a delivery refused). The task ends once it has been
    /// handed on, and fails for a number already handed on, given up or held.
    /// </summary>
    public Task Arrive(long sequence, byte[]? frames)
    {
        List<Held>? done;
        lock (gate)
        {
            if (sequence < next || held.ContainsKey(sequence))
                return Task.FromException(new InvalidOperationException($"delivery {sequence} came after one numbered later was handed on"));
            if (sequence > next)
            {
                var waiting = new Held(frames);
                held.Add(sequence, waiting);
                giveUp ??= clock.CreateTimer(_ => GiveUpGap(), null, HoldLimit, Timeout.InfiniteTimeSpan);
                return waiting.Sent.Task;
            }
            HandOn(frames);
            next++;
            done = Drain();
        }
        Complete(done);
        return Task.CompletedTask;
    }

    private void GiveUpGap()
    {
        List<Held>? done;
        lock (gate)
        {
            giveUp?.Dispose();
            giveUp = null;
            if (held.Count == 0)
                return;
            next = held.Keys.First();
            done = Drain();
            if (held.Count > 0)
                giveUp = clock.CreateTimer(_ => GiveUpGap(), null, HoldLimit, Timeout.InfiniteTimeSpan);
        }
        Complete(done);
    }

    // Under the lock: those held go on while they are next in line.
    private List<Held>? Drain()
    {
        List<Held>? done = null;
        while (held.Remove(next, out var waiting))
        {
            HandOn(waiting.Frames);
            (done ??= []).Add(waiting);
            next++;
        }
        if (held.Count == 0 && giveUp is not null)
        {
            giveUp.Dispose();
            giveUp = null;
        }
        return done;
    }

    private void HandOn(byte[]? frames)
    {
        if (frames is not null)
            handOn(frames);
    }

    // Outside the lock: a held call's answer runs its sender's continuations.
    private static void Complete(List<Held>? done)
    {
        if (done is null)
            return;
        foreach (var waiting in done)
            waiting.Sent.TrySetResult();
    }

    private sealed class Held(byte[]? frames)
    {
        public byte[]? Frames { get; } = frames;

        public TaskCompletionSource Sent { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
