using System.Text;
using Microsoft.Extensions.Time.Testing;
using Tolvo.Server.Players;

namespace Tolvo.Server.Tests.Cluster;

/// <summary>
/// Deliveries to another silo go two at a time, numbered, and the receiving silo hands them on in
/// that order whatever order they arrive in: every recipient gets its frames in the order sent.
/// </summary>
public sealed class DeliveryOrderTests
{
    private readonly FakeTimeProvider clock = new();
    private readonly List<long> handedOn = [];

    [Theory]
    [InlineData(new long[] { 0, 1, 2, 3 })]
    [InlineData(new long[] { 1, 0, 3, 2 })]
    [InlineData(new long[] { 3, 2, 1, 0 })]
    [InlineData(new long[] { 2, 0, 3, 1 })]
    public void Deliveries_are_handed_on_in_their_order_and_answered_only_then(long[] arrivals)
    {
        var route = Route();
        var answers = new Dictionary<long, Task>();
        foreach (long sequence in arrivals)
        {
            answers[sequence] = route.Arrive(sequence, Delivery(sequence));
            // Answered exactly when it and every one before it has been handed on.
            foreach (var (number, answer) in answers)
                Assert.Equal(handedOn.Contains(number), answer.IsCompletedSuccessfully);
        }
        Assert.Equal([0, 1, 2, 3], handedOn);
    }

    [Fact]
    public void A_delivery_that_does_not_come_is_given_up_and_refused_if_it_comes_after_those_behind_it()
    {
        var route = Route();
        Assert.True(route.Arrive(0, Delivery(0)).IsCompletedSuccessfully);
        var held = route.Arrive(2, Delivery(2));

        clock.Advance(InboundRoute.HoldLimit - TimeSpan.FromMilliseconds(1));
        Assert.False(held.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(held.IsCompletedSuccessfully);

        // The late one fails, so its sender counts its recipients as dropped; nothing goes out of order.
        Assert.True(route.Arrive(1, Delivery(1)).IsFaulted);
        Assert.True(route.Arrive(3, Delivery(3)).IsCompletedSuccessfully);
        Assert.Equal([0, 2, 3], handedOn);
    }

    [Fact]
    public void A_refused_delivery_keeps_its_place_and_a_number_twice_is_refused()
    {
        var route = Route();
        var behind = route.Arrive(1, Delivery(1));
        route.Arrive(0, null);
        Assert.True(behind.IsCompletedSuccessfully);

        Assert.True(route.Arrive(1, Delivery(1)).IsFaulted);
        Assert.False(route.Arrive(3, Delivery(3)).IsCompleted);
        Assert.True(route.Arrive(3, Delivery(3)).IsFaulted);
        Assert.Equal([1], handedOn);
    }

    [Fact]
    public async Task The_sender_keeps_two_under_way_and_gathers_the_rest_into_the_next_in_order()
    {
        var line = new HeldLine();
        var outbox = new SiloOutbox();
        var sent = Enumerable.Range(0, 5).Select(i => outbox.Send(line, [Frame(i)])).ToList();

        // Two calls out; the frames of the other three wait for a place.
        Assert.Equal(2, line.Calls.Count);
        // The second is answered first: the receiving silo holds it until the first is handed on.
        line.Answer(1);
        line.Answer(0);
        await Task.WhenAll(sent).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal([0, 1, 2], line.Calls.Select(c => c.Sequence));
        Assert.Equal(["0", "1", "2", "3", "4"], line.Calls.SelectMany(c => c.Payloads));
        Assert.Single(line.Calls.Select(c => c.Route).Distinct());
    }

    private InboundRoute Route() => new(clock, frames => handedOn.Add(BitConverter.ToInt64(frames)));

    private static byte[] Delivery(long sequence) => BitConverter.GetBytes(sequence);

    private static RemoteFrame Frame(int i) => new("a1b2c3", "playerMove", Encoding.UTF8.GetBytes(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>A silo whose answers the test gives: the first two calls wait for it, later ones are answered at once.</summary>
    private sealed class HeldLine : ISiloLine
    {
        private readonly List<TaskCompletionSource> answers = [];

        public List<(Guid Route, long Sequence, List<string> Payloads)> Calls { get; } = [];

        public void Answer(int call) => answers[call].SetResult();

        public Task Deliver(Guid route, long sequence, byte[] frames)
        {
            var payloads = new List<string>();
            ReadOnlySpan<byte> rest = frames;
            while (RemoteFrame.TryRead(ref rest, out _, out _, out var payload))
                payloads.Add(Encoding.UTF8.GetString(payload));
            lock (Calls)
                Calls.Add((route, sequence, payloads));
            if (answers.Count == 2)
                return Task.CompletedTask;
            var answer = new TaskCompletionSource();
            answers.Add(answer);
            return answer.Task;
        }

        public Task<string[]> Holding(string[] gids) => Task.FromResult(Array.Empty<string>());

        public Task Close(string gid, string reason) => Task.CompletedTask;
    }
}
