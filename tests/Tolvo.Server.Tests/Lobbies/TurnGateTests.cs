using Tolvo.Server.Lobbies;

namespace Tolvo.Server.Tests.Lobbies;

/// <summary>One turn of a lobby at a time, whether it came as a call of its grain or was taken on the spot.</summary>
public sealed class TurnGateTests
{
    [Fact]
    public async Task A_turn_on_the_spot_is_refused_while_a_call_holds_the_gate_and_while_the_gate_passes_to_the_next_call()
    {
        var gate = new TurnGate();
        Assert.True(gate.EnterAsync().IsCompletedSuccessfully);
        var next = gate.EnterAsync();
        Assert.False(next.IsCompleted);
        Assert.False(gate.TryEnter());

        gate.Exit();
        await next.WaitAsync(TimeSpan.FromSeconds(5));
        // Handed straight to the waiting call: nothing slips in between.
        Assert.False(gate.TryEnter());

        gate.Exit();
        Assert.True(gate.TryEnter());
    }

    [Fact]
    public async Task A_call_waits_for_a_turn_on_the_spot_to_end()
    {
        var gate = new TurnGate();
        Assert.True(gate.TryEnter());
        Assert.False(gate.TryEnter());
        var call = gate.EnterAsync();
        Assert.False(call.IsCompleted);

        gate.Exit();
        await call.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_shut_gate_takes_no_turn_on_the_spot_but_still_lets_calls_through()
    {
        var gate = new TurnGate();
        gate.Shut();
        Assert.False(gate.TryEnter());
        Assert.True(gate.EnterAsync().IsCompletedSuccessfully);
        gate.Exit();
        Assert.False(gate.TryEnter());
    }
}
